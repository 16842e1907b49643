/*
 * Simulates ad loading and showing as small state machines driven by the real-time clock. Requests
 * only check state, set a due time or start the overlay, and queue events; BeginFrame later
 * finishes due loads, advances the overlay countdown and delivers the queue. Interstitials and
 * banners load on request, while rewarded videos are fetched by the system itself after Init and
 * after each one closes. Both full-screen kinds share one AdOverlay, so only one can be up at a
 * time. AdCanvas mirrors this state on screen and sends its close taps back to CloseAd.
 */
using Zolta.Engine;

namespace Zolta.AdsSdk;

/// <summary>
/// The simulated networks of one runtime: load timers, readiness, pacing, the ad on show and the banner.
/// Events are queued and delivered at the start of the next frame, the way a real SDK calls back later.
/// Reached through <see cref="Mediation"/>.
/// </summary>
public sealed class MediationSystem : EngineSystem
{
    enum EventKind
    {
        InterstitialReady, InterstitialLoadFailed, InterstitialOpened, InterstitialShowSucceeded,
        InterstitialShowFailed, InterstitialClosed,
        RewardedOpened, RewardedClosed, RewardedAvailability, RewardedStarted, RewardedEnded,
        RewardedRewarded, RewardedShowFailed,
        BannerLoaded, BannerLoadFailed,
    }

    /// <summary>
    /// Kind decides which other field counts: Flag for availability, Error for the failures,
    /// Placement for the reward. The rest stay at their defaults.
    /// </summary>
    struct PendingEvent
    {
        public EventKind Kind;
        public bool Flag;
        public AdError Error;
        public Placement Placement;
    }

    /// <summary>
    /// A failed load goes back to Idle, which is what permits another request. Loaded lasts until
    /// an interstitial is shown or a banner is destroyed.
    /// </summary>
    enum LoadState { Idle, Loading, Loaded }

    public readonly MediationSettings Settings = new();
    public readonly AdOverlay Overlay = new();

    /// <summary>
    /// Two lists that trade places in Deliver: one collects new events while the other is being
    /// read out.
    /// </summary>
    List<PendingEvent> _queue = new(), _delivering = new();

    string _appKey;
    AdUnits _units;
    bool _initialised;
    bool _reportedAgain;

    LoadState _interstitial;
    double _interstitialDue;
    /// <summary>
    /// Negative infinity lets the first interstitial through, as no earlier one has closed.
    /// </summary>
    double _pacedUntil = double.NegativeInfinity;

    bool _rewardedAvailable;
    /// <summary>
    /// Stays true through failed tries, which is how BeginFrame knows to try again; only a
    /// successful load clears it.
    /// </summary>
    bool _rewardedFetching;
    double _rewardedDue;

    LoadState _banner;
    double _bannerDue;
    /// <summary>
    /// Whether the game wants the banner seen, kept apart from its load state so that hiding it
    /// during a load is respected when the load finishes.
    /// </summary>
    bool _bannerDisplayed;
    BannerSize _bannerSize;
    BannerPosition _bannerPosition;

    /// <summary>
    /// One rotation for interstitials and rewarded videos together, so consecutive ads of either
    /// kind use different cards.
    /// </summary>
    int _nextCard;
    AdCanvas _canvas;

    /// <summary>
    /// Plain delegate fields, not events: Mediation.ValidateIntegration reads an invocation list
    /// from outside this class, which an event would not allow.
    /// </summary>
    public Action InterstitialReady, InterstitialOpened, InterstitialShowSucceeded, InterstitialClosed;
    public Action<AdError> InterstitialLoadFailed, InterstitialShowFailed;
    public Action RewardedVideoAdOpened, RewardedVideoAdClosed, RewardedVideoAdStarted, RewardedVideoAdEnded;
    public Action<bool> RewardedVideoAvailabilityChanged;
    public Action<Placement> RewardedVideoAdRewarded;
    public Action<AdError> RewardedVideoAdShowFailed;
    public Action BannerLoaded;
    public Action<AdError> BannerLoadFailed;

    /// <summary>
    /// Due times and the pacing limit are absolute seconds on this clock and are compared with it
    /// directly.
    /// </summary>
    double Now => Runtime.TimeState.RealTime;

    public bool IsInitialised => _initialised;
    public AdUnits Units => _units;
    public string MaskedAppKey => Mask(_appKey);
    public bool IsBannerLoaded => _banner == LoadState.Loaded;
    public bool IsBannerVisible => _banner == LoadState.Loaded && _bannerDisplayed;
    public BannerSize BannerSize => _bannerSize;
    public BannerPosition BannerPosition => _bannerPosition;

    /// <summary>Where the banner is on screen, in window pixels; empty while none is shown.</summary>
    public Rect BannerScreenRect
    {
        get
        {
            // Comes out empty before the canvas is first built, after it was destroyed, and while
            // the banner is inactive.
            var b = _canvas?.Banner;
            return b.IsAlive() && b.ActiveInHierarchy ? b.GetComponent<UIRect>().ScreenRect : default;
        }
    }
    public bool IsInterstitialLoading => _interstitial == LoadState.Loading;
    /// <summary>How many interstitial loads were asked for, counted or not (the integration check prints it).</summary>
    public int InterstitialLoadRequests { get; private set; }
    /// <summary>Real-time second until which no interstitial is ready after the last one closed.</summary>
    public double PacedUntil => _pacedUntil;

    // ---- set-up ----

    public void Init(string appKey, AdUnits units)
    {
        // Repeated calls are checked too, but a later key is never stored: the first accepted one
        // stays.
        if (!IsWellFormedKey(appKey))
        {
            Log.Warning("Mediation: initialisation refused, the app key is missing or malformed");
            return;
        }
        if (_initialised)
        {
            // Keeps only the units not yet set up. With Interstitial (1) active, a request for All
            // (7) adds 6, RewardedVideo and Banner; asking for Interstitial again adds nothing.
            var added = units & ~_units;
            if (added == AdUnits.None)
            {
                // Every scene's controller initialises again; saying so once is enough.
                if (!_reportedAgain) Log.Debug($"Mediation: already initialised (app key {Mask(_appKey)})");
                _reportedAgain = true;
                return;
            }
            _units |= added;
            Log.Debug($"Mediation: added ad units {added}");
            // Only a newly added rewarded unit starts a fetch, so initialising again does not
            // restart one already under way.
            if ((added & AdUnits.RewardedVideo) != 0) BeginRewardedFetch(Settings.RewardedLoadSeconds);
            return;
        }
        _appKey = appKey;
        _units = units;
        _initialised = true;
        Log.Debug($"Mediation: initialised with app key {Mask(appKey)}, ad units {units}");
        // Rewarded videos are fetched by the SDK on its own, as soon as their unit exists.
        if ((units & AdUnits.RewardedVideo) != 0) BeginRewardedFetch(Settings.RewardedLoadSeconds);
    }

    static bool IsWellFormedKey(string key)
    {
        // Accepts 1 to 64 ASCII letters, digits, hyphens or underscores; a space or an accented
        // letter refuses the whole key.
        if (string.IsNullOrEmpty(key) || key.Length > 64) return false;
        foreach (char c in key)
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_') return false;
        return true;
    }

    /// <summary>Shows at most the first four characters: keys are not written to logs in full.</summary>
    public static string Mask(string key)
    {
        if (string.IsNullOrEmpty(key)) return "(none)";
        // Never more than half the key, so short ones are not given away: "abcdef" becomes
        // "abc***", a ten-character key shows four, and a single character shows none.
        int shown = Math.Min(4, key.Length / 2);
        return key.Substring(0, shown) + new string('*', key.Length - shown);
    }

    bool Has(AdUnits unit) => _initialised && (_units & unit) != 0;

    /// <summary>
    /// Called only once Has has failed, so an initialised system means that this particular unit is
    /// missing.
    /// </summary>
    static AdError MissingUnitError(bool initialised) => initialised ? AdError.UnitNotInitialised : AdError.NotInitialised;

    // ---- interstitials ----

    public void LoadInterstitial()
    {
        // Counted before any check, so refused and repeated requests are included.
        InterstitialLoadRequests++;
        if (!Has(AdUnits.Interstitial))
        {
            Queue(EventKind.InterstitialLoadFailed, error: MissingUnitError(_initialised));
            return;
        }
        if (_interstitial != LoadState.Idle) return; // one load at a time; a loaded ad stays until shown
        _interstitial = LoadState.Loading;
        _interstitialDue = Now + Settings.InterstitialLoadSeconds;
    }

    /// <summary>
    /// A loaded ad can still be not ready. With a pacing of 45 s, an interstitial closed at second
    /// 100 keeps this false until 145, even if the next one has loaded by then.
    /// </summary>
    public bool IsInterstitialReady() =>
        _interstitial == LoadState.Loaded && Now >= _pacedUntil && !Overlay.IsShowing;

    public void ShowInterstitial(string placement)
    {
        // The first failed check names the error, so the order matters: with nothing loaded during
        // the pacing time, the caller hears NoFill, not CappedByPacing.
        if (!Has(AdUnits.Interstitial)) { Queue(EventKind.InterstitialShowFailed, error: MissingUnitError(_initialised)); return; }
        if (Overlay.IsShowing) { Queue(EventKind.InterstitialShowFailed, error: AdError.AlreadyShowing); return; }
        if (_interstitial != LoadState.Loaded) { Queue(EventKind.InterstitialShowFailed, error: AdError.NoFill); return; }
        if (Now < _pacedUntil) { Queue(EventKind.InterstitialShowFailed, error: AdError.CappedByPacing); return; }
        _interstitial = LoadState.Idle; // shown ads are spent; the game loads the next one
        BeginOverlay(AdKind.Interstitial, placement ?? "DefaultInterstitial", Settings.InterstitialCloseSeconds);
        Queue(EventKind.InterstitialOpened);
        Queue(EventKind.InterstitialShowSucceeded);
    }

    // ---- rewarded videos ----

    public bool IsRewardedVideoAvailable() => _rewardedAvailable && !Overlay.IsShowing;

    public void ShowRewardedVideo(string placement)
    {
        if (!Has(AdUnits.RewardedVideo)) { Queue(EventKind.RewardedShowFailed, error: MissingUnitError(_initialised)); return; }
        if (Overlay.IsShowing) { Queue(EventKind.RewardedShowFailed, error: AdError.AlreadyShowing); return; }
        if (!_rewardedAvailable) { Queue(EventKind.RewardedShowFailed, error: AdError.NoFill); return; }
        // Spent as soon as it is shown. The next fetch starts in CloseAd, so no video loads while
        // this one plays.
        _rewardedAvailable = false;
        BeginOverlay(AdKind.RewardedVideo, placement ?? Placement.DefaultRewardedVideo.Name, Settings.RewardedVideoSeconds);
        Queue(EventKind.RewardedOpened);
        Queue(EventKind.RewardedStarted);
        Queue(EventKind.RewardedAvailability, flag: false);
    }

    void BeginRewardedFetch(float delay)
    {
        // Sets only the wish and the time; BeginFrame does the fetch. Calling it during a fetch
        // moves the due time instead of starting a second one.
        _rewardedFetching = true;
        _rewardedDue = Now + delay;
    }

    // ---- the ad on screen ----

    void BeginOverlay(AdKind kind, string placement, float closeAfter)
    {
        int card = _nextCard;
        _nextCard = (_nextCard + 1) % HouseAds.Cards.Length;
        // The overlay is filled before the canvas is told, because ShowAd reads kind, card and
        // countdown from it.
        Overlay.Begin(kind, card, placement, Now, closeAfter);
        Canvas()?.ShowAd(Overlay);
    }

    /// <summary>The close button: ends the ad once its countdown (or its video) is over.</summary>
    public bool CloseAd()
    {
        // Refuses during the countdown, whoever calls. For a rewarded video this also keeps the
        // closed event behind the ended and rewarded ones, which are queued on the step that sets
        // CanClose.
        if (!Overlay.IsShowing || !Overlay.CanClose) return false;
        // Read before End, which resets Kind to None and would send every close down the rewarded
        // branch.
        var kind = Overlay.Kind;
        Overlay.End();
        _canvas?.HideAd();
        if (kind == AdKind.Interstitial)
        {
            // Pacing counts from the close, not from the show, and holds back showing only; a new
            // interstitial may load meanwhile.
            _pacedUntil = Now + Settings.PacingSeconds;
            Queue(EventKind.InterstitialClosed);
        }
        else
        {
            Queue(EventKind.RewardedClosed);
            BeginRewardedFetch(Settings.RewardedLoadSeconds);
        }
        return true;
    }

    // ---- banner ----

    public void LoadBanner(BannerSize size, BannerPosition position)
    {
        if (!Has(AdUnits.Banner)) { Queue(EventKind.BannerLoadFailed, error: MissingUnitError(_initialised)); return; }
        // Has to run before the fields below are set, since DestroyBanner clears _bannerDisplayed.
        // It also cancels a load still under way, which then raises no event.
        if (_banner != LoadState.Idle) DestroyBanner(); // a new request replaces the old banner
        _bannerSize = size;
        _bannerPosition = position;
        _banner = LoadState.Loading;
        _bannerDisplayed = true; // a loaded banner shows itself unless hidden meanwhile
        _bannerDue = Now + Settings.BannerLoadSeconds;
    }

    public void DisplayBanner()
    {
        _bannerDisplayed = true;
        if (_banner == LoadState.Loaded) _canvas?.ShowBanner(_bannerSize, _bannerPosition);
    }

    public void HideBanner()
    {
        // The load state is left alone, so a hidden banner stays loaded and one still loading
        // finishes without appearing.
        _bannerDisplayed = false;
        _canvas?.HideBanner();
    }

    public void DestroyBanner()
    {
        if (_banner == LoadState.Idle) return;
        // Idle also stops a pending load, because BeginFrame looks at the due time only in the
        // Loading state.
        _banner = LoadState.Idle;
        _bannerDisplayed = false;
        _canvas?.HideBanner();
    }

    // ---- diagnostics ----

    public void ValidateIntegration(int rewardedHandlers)
    {
        Log.Debug("Mediation: --- integration check ---");
        Log.Debug(_appKey == null ? "Mediation: app key: none given" : $"Mediation: app key: {Mask(_appKey)}");
        Log.Debug($"Mediation: initialised: {(_initialised ? "yes" : "no")}, ad units: {_units}, interstitial loads asked: {InterstitialLoadRequests}");
        Log.Debug($"Mediation: handlers: interstitial {Count(InterstitialClosed)}, rewarded opened {Count(RewardedVideoAdOpened)}, " +
                  $"closed {Count(RewardedVideoAdClosed)}, availability {Count(RewardedVideoAvailabilityChanged)}, " +
                  $"started {Count(RewardedVideoAdStarted)}, ended {Count(RewardedVideoAdEnded)}, " +
                  $"rewarded {Count(RewardedVideoAdRewarded)}, show failed {Count(RewardedVideoAdShowFailed)}");
        Log.Debug($"Mediation: simulated networks: fill rate {Settings.FillRate:P0}, forced failure {Settings.Failure}, pacing {Settings.PacingSeconds:0.#} s");
        // At most one warning is given: a system that was never initialised is reported first, and
        // handlers matter only when the rewarded unit is active.
        if (!_initialised) Log.Warning("Mediation: integration check: the SDK was never initialised");
        else if ((_units & AdUnits.RewardedVideo) != 0 && rewardedHandlers == 0)
            Log.Warning("Mediation: integration check: no rewarded video handler, rewards will go unnoticed");
        Log.Debug("Mediation: --- end of integration check ---");
    }

    static int Count(Delegate d) => d?.GetInvocationList().Length ?? 0;

    // ---- frame ----

    public override void BeginFrame()
    {
        // Read once so that every timer in this frame is judged against the same moment.
        double now = Now;
        if (_interstitial == LoadState.Loading && now >= _interstitialDue)
        {
            var error = LoadOutcome();
            if (error == null) { _interstitial = LoadState.Loaded; Queue(EventKind.InterstitialReady); }
            else { _interstitial = LoadState.Idle; Queue(EventKind.InterstitialLoadFailed, error: error); }
        }
        // A failed try raises no event; it only moves the due time. With the default settings, a
        // failure at second 2 is followed by a try at second 12.
        if (_rewardedFetching && now >= _rewardedDue && Has(AdUnits.RewardedVideo))
        {
            if (LoadOutcome() == null)
            {
                _rewardedFetching = false;
                // Availability is announced only when it changes, so handlers do not hear true
                // twice in a row.
                if (!_rewardedAvailable)
                {
                    _rewardedAvailable = true;
                    Queue(EventKind.RewardedAvailability, flag: true);
                }
            }
            else _rewardedDue = now + Settings.RewardedRetrySeconds;
        }
        if (_banner == LoadState.Loading && now >= _bannerDue)
        {
            var error = LoadOutcome();
            if (error == null)
            {
                _banner = LoadState.Loaded;
                Queue(EventKind.BannerLoaded);
                // Checked when the load ends, not when it was asked for, so a HideBanner call in
                // between is respected.
                if (_bannerDisplayed) Canvas()?.ShowBanner(_bannerSize, _bannerPosition);
            }
            else { _banner = LoadState.Idle; Queue(EventKind.BannerLoadFailed, error: error); }
        }
        if (Overlay.IsShowing)
        {
            // Advance returns true only on the step that unlocks the close button, and Completed
            // guards against a second reward for the same video.
            bool closable = Overlay.Advance(now);
            if (closable && Overlay.Kind == AdKind.RewardedVideo && !Overlay.Completed)
            {
                Overlay.Completed = true;
                Queue(EventKind.RewardedEnded);
                Queue(EventKind.RewardedRewarded, placement: Placement.DefaultRewardedVideo);
            }
            // Called each frame, not just when the countdown moves, because the progress bar and
            // the end of the grace time change in between.
            _canvas?.UpdateAd(Overlay);
        }
        // Comes last, so events queued by the steps above go out in this same frame. Handlers run
        // after all states are updated and see their final values.
        Deliver();
    }

    /// <summary>Null when the load finds an ad. The seeded random source is drawn only for a partial fill rate.</summary>
    AdError LoadOutcome()
    {
        // A forced failure wins over the fill rate, even one of 1.
        switch (Settings.Failure)
        {
            case SimulatedFailure.NoFill: return AdError.NoFill;
            case SimulatedFailure.LoadError: return AdError.LoadError;
        }
        float fill = Settings.FillRate;
        if (fill >= 1f) return null;
        if (fill <= 0f) return AdError.NoFill;
        // With a fill rate of 0.7, a draw of 0.69 finds an ad and a draw of 0.7 does not.
        return Rng.Value < fill ? null : AdError.NoFill;
    }

    void Queue(EventKind kind, bool flag = false, AdError error = null, Placement placement = null) =>
        _queue.Add(new PendingEvent { Kind = kind, Flag = flag, Error = error, Placement = placement });

    void Deliver()
    {
        if (_queue.Count == 0) return;
        // Handlers may call back into the SDK; what they cause is delivered next frame.
        (_queue, _delivering) = (_delivering, _queue);
        // Runs in queue order, which keeps sequences such as opened, started, availability intact
        // for handlers.
        for (int i = 0; i < _delivering.Count; i++) Dispatch(_delivering[i]);
        // Must be empty before the next swap, when this list becomes the collecting one; otherwise
        // old events would be sent again.
        _delivering.Clear();
    }

    /// <summary>
    /// Maps each kind to its delegate and to the one payload field it uses. A new EventKind needs a
    /// case here, or its events are dropped without a word.
    /// </summary>
    void Dispatch(in PendingEvent e)
    {
        switch (e.Kind)
        {
            case EventKind.InterstitialReady: Raise(InterstitialReady, "InterstitialReady"); break;
            case EventKind.InterstitialLoadFailed: Raise(InterstitialLoadFailed, e.Error, "InterstitialLoadFailed"); break;
            case EventKind.InterstitialOpened: Raise(InterstitialOpened, "InterstitialOpened"); break;
            case EventKind.InterstitialShowSucceeded: Raise(InterstitialShowSucceeded, "InterstitialShowSucceeded"); break;
            case EventKind.InterstitialShowFailed: Raise(InterstitialShowFailed, e.Error, "InterstitialShowFailed"); break;
            case EventKind.InterstitialClosed: Raise(InterstitialClosed, "InterstitialClosed"); break;
            case EventKind.RewardedOpened: Raise(RewardedVideoAdOpened, "RewardedVideoAdOpened"); break;
            case EventKind.RewardedClosed: Raise(RewardedVideoAdClosed, "RewardedVideoAdClosed"); break;
            case EventKind.RewardedAvailability: Raise(RewardedVideoAvailabilityChanged, e.Flag, "RewardedVideoAvailabilityChanged"); break;
            case EventKind.RewardedStarted: Raise(RewardedVideoAdStarted, "RewardedVideoAdStarted"); break;
            case EventKind.RewardedEnded: Raise(RewardedVideoAdEnded, "RewardedVideoAdEnded"); break;
            case EventKind.RewardedRewarded: Raise(RewardedVideoAdRewarded, e.Placement, "RewardedVideoAdRewarded"); break;
            case EventKind.RewardedShowFailed: Raise(RewardedVideoAdShowFailed, e.Error, "RewardedVideoAdShowFailed"); break;
            case EventKind.BannerLoaded: Raise(BannerLoaded, "BannerLoaded"); break;
            case EventKind.BannerLoadFailed: Raise(BannerLoadFailed, e.Error, "BannerLoadFailed"); break;
        }
    }

    // Each handler runs on its own: one that throws is reported and the others still hear the event.
    static void Raise(Action handlers, string name)
    {
        if (handlers == null) return;
        // Delegates are immutable, so a handler that subscribes or unsubscribes during the event
        // changes the next delivery, not this loop.
        foreach (Action h in handlers.GetInvocationList())
        {
            try { h(); }
            catch (Exception ex) { Log.Exception($"mediation event {name} handler", ex); }
        }
    }

    static void Raise<T>(Action<T> handlers, T arg, string name)
    {
        if (handlers == null) return;
        foreach (Action<T> h in handlers.GetInvocationList())
        {
            try { h(arg); }
            catch (Exception ex) { Log.Exception($"mediation event {name} handler", ex); }
        }
    }

    // ---- view ----

    AdCanvas Canvas() => _canvas ??= new AdCanvas(this);

    /// <summary>
    /// Null until something has first been shown, because reading it does not create the canvas as
    /// Canvas does.
    /// </summary>
    internal AdCanvas View => _canvas;

    /// <summary>
    /// Lets the view forget a canvas that did not survive the load, so the next ad or banner builds
    /// a fresh one.
    /// </summary>
    public override void SceneLoaded(string sceneName) => _canvas?.Revive();

    /// <summary>
    /// Without a view, the null-checked calls to it do nothing, and only Canvas would create
    /// another.
    /// </summary>
    public override void Shutdown() => _canvas = null;
}
