namespace Blockhaven.Platform.Ads;

/// <summary>A mobile advertising service: ads made for a unit identifier and loaded with a plain request.</summary>
public interface IAdService
{
    IInterstitialAd CreateInterstitial(string unitId);
    IRewardedAd CreateRewarded(string unitId);
    /// <summary>A banner of the service's standard size at the bottom of the screen.</summary>
    IBannerView CreateBanner(string unitId);
    /// <summary>Advances loading and showing; called once per frame with real seconds.</summary>
    void Update(float dt);
}
