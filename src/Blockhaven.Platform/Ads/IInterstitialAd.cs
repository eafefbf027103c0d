/*
 * Loading and showing are separate steps, so a caller can poll IsLoaded before Show.
 */
namespace Blockhaven.Platform.Ads;

public interface IInterstitialAd
{
    void Load();
    bool IsLoaded();
    void Show();
}
