namespace Blockhaven.Game;

/// <summary>The ad unit identifiers: settings of the build, overridable by environment variables.</summary>
public static class AdUnits
{
    public const string AndroidInterstitialVariable = "BLOCKHAVEN_ANDROID_INTERSTITIAL_ID";
    public const string AndroidRewardedVariable = "BLOCKHAVEN_ANDROID_REWARDED_ID";

    // The ad network's public test units, so a build without settings never serves live ads.
    public const string DefaultAndroidInterstitial = "ca-app-pub-3940256099942544/1033173712";
    public const string DefaultAndroidRewarded = "ca-app-pub-3940256099942544/5224354917";

    public static string androidInterstitial => Setting(AndroidInterstitialVariable, DefaultAndroidInterstitial);
    public static string androidRewarded => Setting(AndroidRewardedVariable, DefaultAndroidRewarded);

    private static string Setting(string variable, string fallback)
    {
        string? value = Environment.GetEnvironmentVariable(variable);
        return string.IsNullOrWhiteSpace(value) ? fallback : value.Trim();
    }
}
