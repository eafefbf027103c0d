/*
 * Simulates ads with timers that move only when Update is called. The Create methods put each ad
 * into one list, and Update first ticks every ad's load delay, then counts down the single
 * full-screen overlay. Showing a loaded interstitial or rewarded ad spends its load and writes the
 * overlay state on the owning service. When a rewarded overlay runs out, Update clears that state
 * and then raises the ad's reward event.
 */
namespace Blockhaven.Platform.Ads;

/// <summary>
/// Stands in for the real ad network: ads load after a short delay, a shown interstitial covers the
/// screen for a moment, a rewarded ad plays a little longer and then reports the reward.
/// Hosts draw <see cref="overlay"/> and <see cref="bannerVisible"/> as placeholders.
/// </summary>
public sealed class SimulatedAdService : IAdService
{
    public const float LoadDelay = 1.0f;
    public const float InterstitialLength = 1.5f;
    public const float RewardedLength = 3.0f;

    private readonly List<SimAd> _ads = new();

    public AdOverlay overlay { get; private set; }
    public float overlayRemaining { get; private set; }
    /// <summary>
    /// A banner needs both flags, and visible starts true, so a loaded banner appears without a
    /// Show call unless it was hidden.
    /// </summary>
    public bool bannerVisible => _ads.OfType<SimBanner>().Any(b => b.visible && b.loaded);
    public int interstitialsShown { get; private set; }
    public int rewardedShown { get; private set; }
    /// <summary>
    /// The ad to reward when the overlay ends; set by its Show and cleared before its event is
    /// raised.
    /// </summary>
    private SimRewarded? _showingRewarded;

    public IInterstitialAd CreateInterstitial(string unitId) => Add(new SimInterstitial(this));
    public IRewardedAd CreateRewarded(string unitId) => Add(new SimRewarded(this));
    public IBannerView CreateBanner(string unitId) => Add(new SimBanner());

    private T Add<T>(T ad) where T : SimAd
    {
        _ads.Add(ad);
        return ad;
    }

    public void Update(float dt)
    {
        // Iterates over a copy because a tick can raise OnAdLoaded, and a handler that creates
        // another ad would change the list during the loop.
        foreach (var ad in _ads.ToArray()) ad.Tick(dt);
        if (overlay == AdOverlay.None) return;
        // With a length of 1.5 and a dt of 0.5, the overlay ends on the third countdown, when the
        // remainder reaches 0.
        overlayRemaining -= dt;
        if (overlayRemaining > 0) return;
        // The kind is remembered and the state cleared before the reward is raised, so a handler
        // that shows another ad does not get its new overlay wiped here.
        var finished = overlay;
        overlay = AdOverlay.None;
        if (finished == AdOverlay.Rewarded && _showingRewarded != null)
        {
            var r = _showingRewarded;
            _showingRewarded = null;
            r.Earned();
        }
    }

    /// <summary>Closes a full-screen ad now, as the player's close button would.</summary>
    public void Close() => overlayRemaining = 0;

    private void ShowOverlay(AdOverlay kind, float length)
    {
        overlay = kind;
        overlayRemaining = length;
    }

    private abstract class SimAd
    {
        public bool loaded;
        /// <summary>
        /// Seconds left to load; negative means no load is running.
        /// </summary>
        private float _loading = -1;

        public void StartLoading()
        {
            // A call during loading starts the full delay again; a call on a loaded ad does
            // nothing.
            if (!loaded) _loading = LoadDelay;
        }

        public void Tick(float dt)
        {
            if (_loading < 0) return;
            _loading -= dt;
            if (_loading > 0) return;
            // Reset before Loaded runs, so a handler that shows the ad and loads it again keeps
            // its new delay.
            _loading = -1;
            loaded = true;
            Loaded();
        }

        protected virtual void Loaded() { }
    }

    private sealed class SimInterstitial(SimulatedAdService owner) : SimAd, IInterstitialAd
    {
        public void Load() => StartLoading();
        public bool IsLoaded() => loaded;

        public void Show()
        {
            if (!loaded) return;
            // One load pays for one show; the ad must be loaded again before the next.
            loaded = false;
            owner.interstitialsShown++;
            owner.ShowOverlay(AdOverlay.Interstitial, InterstitialLength);
        }
    }

    private sealed class SimRewarded(SimulatedAdService owner) : SimAd, IRewardedAd
    {
        public event Action? OnAdLoaded;
        public event Action? OnUserEarnedReward;

        public void Load() => StartLoading();
        public bool IsLoaded() => loaded;

        public void Show()
        {
            if (!loaded) return;
            loaded = false;
            owner.rewardedShown++;
            owner._showingRewarded = this;
            owner.ShowOverlay(AdOverlay.Rewarded, RewardedLength);
        }

        protected override void Loaded() => OnAdLoaded?.Invoke();

        public void Earned() => OnUserEarnedReward?.Invoke();
    }

    private sealed class SimBanner : SimAd, IBannerView
    {
        public bool visible = true;

        public void Load() => StartLoading();
        public void Show() => visible = true;
        public void Hide() => visible = false;
    }
}
