using System.Numerics;
using Blockhaven.Platform.Ads;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>The ads manager, one for the run, found by the tag "ADMOB".</summary>
public sealed class Admob : Behaviour
{
    public const string Tag = "ADMOB";
    public const float TimerLock = 45f;
    public const float ReloadDelay = 2f;

    public IInterstitialAd? interstital;
    public IBannerView? banner;
    public IRewardedAd? rewarded;
    public bool next;
    public bool bannerHide;
    public bool rewardedLoaded;
    public bool timer = true;

    private Engine? _engine;
    private Scene? _firstScene;

    /// <summary>The running manager, or null.</summary>
    public static Admob? Find() => GameObject.FindWithTag(Tag)?.GetComponent<Admob>();

    /// <summary>Makes the manager unless the run already has one; a scene builder calls it.</summary>
    public static void EnsureExists()
    {
        if (Find() is { gameObject.destroyed: false }) return;
        Create();
    }

    public static GameObject Create()
    {
        var o = new GameObject("Admob") { tag = Tag };
        o.AddComponent(new Admob());
        return o;
    }

    // Searched in the running engine's scenes only, so a manager of an earlier engine (tests build many) does not count.
    private bool AnotherLives()
    {
        foreach (var o in GameObject.FindGameObjectsWithTag(Tag))
            if (o != gameObject && !o.destroyed && o.GetComponent<Admob>() != null) return true;
        return false;
    }

    protected override void Awake()
    {
        if (AnotherLives())
        {
            // Untagged at once, so nothing finds it in the frame before it goes.
            gameObject.tag = "Untagged";
            enabled = false;
            GameObject.Destroy(gameObject);
            return;
        }
        _engine = Engine.current;
        _firstScene = _engine?.activeScene;
        GameObject.DontDestroyOnLoad(gameObject);
        if (_engine != null) _engine.sceneLoaded += OnSceneLoaded;
    }

    protected override void Start()
    {
        next = false;
        var ads = Engine.current?.ads;
        if (ads == null) return;
        switch (Application.platform)
        {
            case PlatformIdentity.Android:
                interstital = ads.CreateInterstitial(AdUnits.androidInterstitial);
                rewarded = ads.CreateRewarded(AdUnits.androidRewarded);
                next = true;
                break;
            case PlatformIdentity.Ios:
                interstital = ads.CreateInterstitial("");
                next = true;
                break;
            default:
                return;
        }
        LoadNewAd();
        LoadNewAdRewarded();
        RequestBanner();
        if (rewarded != null)
        {
            rewarded.OnAdLoaded += () => HandleRewardedAdLoaded(this, EventArgs.Empty);
            rewarded.OnUserEarnedReward += () => HandleUserEarnedReward(this, EventArgs.Empty);
        }
        // A run that starts in the level keeps the banner off the play screen.
        if (SceneManager.activeSceneName != Controller.MenuSceneName) HideBanner();
    }

    protected override void OnDestroy()
    {
        if (_engine != null) _engine.sceneLoaded -= OnSceneLoaded;
    }

    private void OnSceneLoaded(string scene)
    {
        if (_engine?.activeScene == _firstScene) return;
        if (scene == Controller.MenuSceneName) ShowBanner();
        else if (scene == Controller.LevelSceneName)
        {
            HideBanner();
            timer = true;
        }
    }

    public void ShowBanner()
    {
        if (next) banner?.Show();
        bannerHide = false;
    }

    public void HideBanner()
    {
        if (next) banner?.Hide();
        bannerHide = true;
    }

    public void LoadNewAd()
    {
        if (next) interstital?.Load();
    }

    public void LoadNewAdRewarded()
    {
        if (next) rewarded?.Load();
    }

    public void ShowInterstitial()
    {
        if (!next || interstital == null || !interstital.IsLoaded()) return;
        interstital.Show();
        StartRoutine(After(ReloadDelay, LoadNewAd));
    }

    public void ShowInterstitialTimer()
    {
        if (!next || !timer || interstital == null || !interstital.IsLoaded()) return;
        interstital.Show();
        timer = false;
        StartRoutine(After(TimerLock, () => timer = true));
        StartRoutine(After(ReloadDelay, LoadNewAd));
    }

    public void ShowRewarded()
    {
        if (!next || rewarded == null || !rewarded.IsLoaded()) return;
        rewarded.Show();
        StartRoutine(After(ReloadDelay, LoadNewAdRewarded));
    }

    /// <summary>The banner for the platform's identifier: the rewarded unit on Android, none elsewhere.</summary>
    public void RequestBanner()
    {
        var ads = Engine.current?.ads;
        string id = Application.platform == PlatformIdentity.Android ? AdUnits.androidRewarded : "";
        if (!next || ads == null || id == "") return;
        banner = ads.CreateBanner(id);
        banner.Load();
    }

    private static IEnumerable<object?> After(float seconds, Action then)
    {
        yield return new Wait(seconds);
        then();
    }

    public void HandleRewardedAdLoaded(object? sender, EventArgs args)
    {
        rewardedLoaded = true;
        if (SceneManager.activeSceneName == Controller.LevelSceneName) Controller.main?.hud.reviveButton?.SetActive(true);
    }

    /// <summary>The revival: the player back with full health on a clear spot, and the game saved again.</summary>
    public void HandleUserEarnedReward(object? sender, EventArgs args)
    {
        rewardedLoaded = false;
        Controller.globalFinish = false;
        var c = Controller.main;
        if (c?.playerScript is { } p)
        {
            p.Revive(c);
            if (c.gameEndUI is { } panel)
            {
                panel.SetActive(false);
                c.hud.reviveButton?.SetActive(false);
            }
            c.SaveGame();
        }
        LoadNewAdRewarded();
        // The reload 2 s after the show may already have finished while the ad played; that ad raises no second
        // load event, so without this the revival would never be offered again in this run.
        if (next && rewarded != null && rewarded.IsLoaded()) HandleRewardedAdLoaded(this, EventArgs.Empty);
    }
}
