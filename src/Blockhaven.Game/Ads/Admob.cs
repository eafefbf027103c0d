using Blockhaven.Platform.Ads;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>The ads manager, one for the run, found by the tag "ADMOB".</summary>
public sealed class Admob : Behaviour
{
    public IInterstitialAd? interstital;
    public IBannerView? banner;
    public IRewardedAd? rewarded;
    public bool next;
    public bool bannerHide;
    public bool rewardedLoaded;
    public bool timer = true;
    public static Admob? instance;

    public void ShowInterstitial() { }
    public void ShowInterstitialTimer() { }
    public void ShowRewarded() { }
}

public sealed class NextButton : Behaviour
{
    public void ButtonNext() { }
}

public sealed class WatchAdButton : Behaviour
{
    public void WatchAd() { }
}
