namespace Blockhaven.Platform.Ads;

public interface IRewardedAd
{
    void Load();
    bool IsLoaded();
    void Show();
    /// <summary>Raised on the main thread when an ad has loaded.</summary>
    event Action? OnAdLoaded;
    /// <summary>Raised on the main thread when the user watched the ad to its end.</summary>
    event Action? OnUserEarnedReward;
}
