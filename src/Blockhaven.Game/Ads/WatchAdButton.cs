/*
 * Asks the ads manager for a rewarded ad; without one, nothing happens.
 */
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

public sealed class WatchAdButton : Behaviour
{
    public void WatchAd() => Admob.Find()?.ShowRewarded();
}
