namespace Blockhaven.Platform.Ads;

/// <summary>What the simulated service has on screen now, for the host to draw.</summary>
public enum AdOverlay
{
    None,
    Interstitial,
    Rewarded,
}
