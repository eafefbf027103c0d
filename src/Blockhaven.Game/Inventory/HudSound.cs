namespace Blockhaven.Game;

/// <summary>The inventory's sounds go through the camera's third source, and only with sound on.</summary>
internal static class HudSound
{
    public static void Play(Controller c, int sound)
    {
        if (!Controller.globalSound || sound >= c.sounds.Length) return;
        var source = c.sources!.hud;
        source.clip = c.sounds[sound];
        source.Play();
    }

    public static void ShowTimedInterstitial() => Admob.Find()?.ShowInterstitialTimer();
}
