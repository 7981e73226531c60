using Gunfray.State;
using System.Collections;
using Gunfray.Engine;

namespace Gunfray.Shell;

/// <summary>
/// The game's one entry point for adverts. It owns the network adapter, keeps the state of the banner,
/// the interstitial and the rewarded video, and turns a request into a short flow: waiting screen, fetch
/// when nothing is loaded, show, wait for the close, report. Every request's callback runs exactly once,
/// whether it was refused, timed out, failed, closed early or watched to the end. The stored no-ads flag
/// switches banners and interstitials off, never rewarded videos.
/// </summary>
public sealed class AdsManager : Component
{
    public const float MAXFLOWCALLTIME = 60f;
    public const float MAXINTERSTITIALFETCHTIME = 10f;
    public const float MAXREWARDEDFETCHTIME = 30f;

    /// <summary>The engine's live AdsManager, or null before start-up.</summary>
    public static AdsManager? Of(GameEngine engine) => EngineInstance.Of<AdsManager>(engine);

    /// <summary>The engine's live AdsManager; throws when it has not been created.</summary>
    public static AdsManager Require(GameEngine engine) =>
        Of(engine) ?? throw new InvalidOperationException("The AdsManager has not been created yet.");

    /// <summary>The class-wide notifications of the advert banner.</summary>
    public sealed class BannerEvents
    {
        public event Action? onBannerShown;
        public event Action? onBannerHidden;

        internal void RaiseBannerShown() => onBannerShown?.Invoke();

        internal void RaiseBannerHidden() => onBannerHidden?.Invoke();
    }

    /// <summary>The class-wide notifications as one engine raises them.</summary>
    public static BannerEvents EventsOf(GameEngine engine) => engine.Singletons.Of<BannerEvents>();

    BannerEvents Here => EventsOf(Engine);

    public bool InitializeNetworkOnAwake = true;
    public bool InterstitialsEnabled = true;
    public bool BannersEnabled = true;

    /// <summary>F8 opens the advert test panel; on in development builds, or where a host turns it on.</summary>
#if DEBUG
    public bool DevKeysEnabled = true;
#else
    public bool DevKeysEnabled;
#endif

    NetworkAdapter _adapter = null!;
    bool _interstitialLoaded;
    bool _interstitialHidden;
    bool _interstitialStarted;
    bool _rewardedLoaded;
    bool _rewardedCompleted;
    bool _rewardedHidden;
    bool _rewardedStarted;
    bool _bannerLoaded;
    bool _showBannerOnFetch;
    bool _bannerEventsSet;
    GameManager? _gameManager;
    AdFlow? runningFlow;
    double _lastFlowCallTime;
    double _waitFetchTime;
    TestUIController? _testPanel;

    public bool IsBannerOnScreen { get; private set; }

    public NetworkAdapter Adapter => _adapter;

    public bool FlowRunning => runningFlow != null;

    public bool InterstitialLoaded => _interstitialLoaded;

    public bool RewardedLoaded => _rewardedLoaded;

    public bool BannerLoaded => _bannerLoaded;

    public bool ShowBannerOnFetch => _showBannerOnFetch;

    double Now => Time.RealTimeSinceStartup;

    protected internal override void Awake()
    {
        if (!EngineInstance.Claim(this)) return;
        runningFlow = null;
        _adapter = CreateAdapter();
        if (InitializeNetworkOnAwake)
        {
            InitializeNetwork();
            SetNetworkEvents();
        }
        _gameManager = GameManager.Of(Engine);
        if (_gameManager != null) _gameManager.onUpdateData += UpdateNoAds;
        else Engine.Log.Error("AdsManager woke before the GameManager: the no-ads flag will not be followed.");
    }

    protected internal override void OnDestroy()
    {
        if (!EngineInstance.Release(this)) return;
        if (_gameManager != null) _gameManager.onUpdateData -= UpdateNoAds;
        _adapter.Dispose();
    }

    /// <summary>The house network in the window, or the editor adapter when the options ask for it.</summary>
    NetworkAdapter CreateAdapter()
    {
        var options = Engine.Services.Get<AdNetworkOptions>()
                      ?? (GameManager.Of(Engine) is { } gm ? AdNetworkOptions.From(gm.buildSettings) : new AdNetworkOptions());
        if (options.UseEditorAdapter) return new EditorAdapter(Engine.Log);
        var network = SceneObject.CreateChild("HouseAdNetwork").AddComponent<HouseAdNetwork>();
        network.FetchDelay = MathF.Max(0f, options.FetchDelay);
        network.FailureRate = Math.Clamp(options.FailureRate, 0f, 1f);
        return new AdServiceAdapter(network, options, Engine.Log);
    }

    protected internal override void Update()
    {
        // The flag can be switched on between data loads (a purchase): the banner goes at once.
        if ((BannersEnabled || InterstitialsEnabled) && _gameManager != null && _gameManager.GetNoAds()) UpdateNoAds();
        if (DevKeysEnabled && Engine.Input.GetKeyDown(Key.F8)) ToggleTestPanel();
    }

    /// <summary>Opens or closes the advert test panel.</summary>
    public void ToggleTestPanel()
    {
        if (_testPanel == null || _testPanel.IsDestroyed) _testPanel = TestUIController.Build(SceneObject, this);
        else _testPanel.SceneObject.SetActive(!_testPanel.SceneObject.ActiveSelf);
    }

    public TestUIController? TestPanel => _testPanel;

    public void InitNetwork()
    {
        InitializeNetwork();
        SetNetworkEvents();
    }

    public void InitializeNetwork()
    {
        _interstitialLoaded = false;
        _interstitialHidden = false;
        _rewardedLoaded = false;
        _rewardedCompleted = false;
        _rewardedHidden = false;
        _bannerLoaded = false;
        _showBannerOnFetch = false;
        IsBannerOnScreen = false;
        _adapter.Initialize();
    }

    public void SetNetworkEvents()
    {
        // Handlers come off first, so initializing twice never doubles them.
        _adapter.OnInterstitialFetched -= OnInterstitialFetched;
        _adapter.OnInterstitialStarted -= OnInterstitialStarted;
        _adapter.OnInterstitialError -= OnInterstitialError;
        _adapter.OnInterstitialHidden -= OnInterstitialHidden;
        _adapter.OnRewardedFetched -= OnRewardedFetched;
        _adapter.OnRewardedStarted -= OnRewardedStarted;
        _adapter.OnRewardedHidden -= OnRewardedHidden;
        _adapter.OnRewardedCompleted -= OnRewardedCompleted;
        _adapter.OnRewardedError -= OnRewardedError;
        _adapter.OnInterstitialFetched += OnInterstitialFetched;
        _adapter.OnInterstitialStarted += OnInterstitialStarted;
        _adapter.OnInterstitialError += OnInterstitialError;
        _adapter.OnInterstitialHidden += OnInterstitialHidden;
        _adapter.OnRewardedFetched += OnRewardedFetched;
        _adapter.OnRewardedStarted += OnRewardedStarted;
        _adapter.OnRewardedHidden += OnRewardedHidden;
        _adapter.OnRewardedCompleted += OnRewardedCompleted;
        _adapter.OnRewardedError += OnRewardedError;
        if (!BannersEnabled || _bannerEventsSet) return;
        _bannerEventsSet = true;
        _adapter.OnBannerFetched += OnBannerFetched;
        _adapter.OnBannerError += OnBannerError;
        _adapter.OnBannerHidden += OnBannerHidden;
        _adapter.OnBannerShown += OnBannerShown;
    }

    /// <summary>Follows the stored no-ads flag: banners and interstitials off or on, and the banner shown or taken away.</summary>
    public void UpdateNoAds()
    {
        bool noAds = GameManager.Of(Engine)?.GetNoAds() ?? false;
        BannersEnabled = !noAds;
        InterstitialsEnabled = !noAds;
        if (noAds && IsBannerOnScreen) HideBanner();
        ShowBanner();
    }

    // ---- Adapter notices ----

    void OnInterstitialFetched() => _interstitialLoaded = true;

    void OnInterstitialStarted()
    {
        _interstitialHidden = false;
        _interstitialStarted = true;
    }

    void OnInterstitialError()
    {
        _interstitialLoaded = false;
        _interstitialHidden = true;
    }

    void OnInterstitialHidden()
    {
        _interstitialLoaded = false;
        _interstitialHidden = true;
    }

    void OnRewardedFetched() => _rewardedLoaded = true;

    void OnRewardedStarted()
    {
        _rewardedCompleted = false;
        _rewardedHidden = false;
        _rewardedStarted = true;
    }

    void OnRewardedCompleted() => _rewardedCompleted = true;

    void OnRewardedError()
    {
        _rewardedHidden = true;
        _rewardedLoaded = false;
    }

    void OnRewardedHidden()
    {
        _rewardedHidden = true;
        _rewardedLoaded = false;
    }

    void OnBannerFetched()
    {
        _bannerLoaded = true;
        if (_showBannerOnFetch) ShowBanner();
    }

    void OnBannerError()
    {
        _bannerLoaded = false;
        if (IsBannerOnScreen) HideBanner();
    }

    void OnBannerShown()
    {
        if (IsBannerOnScreen)
        {
            Engine.Log.Info("OnBannerShown received while Banner Still On Screen (maybe a banner update)");
            return;
        }
        IsBannerOnScreen = true;
        Here.RaiseBannerShown();
    }

    void OnBannerHidden()
    {
        IsBannerOnScreen = false;
        Here.RaiseBannerHidden();
    }

    // ---- Fetches and the banner ----

    public void FetchInterstitial()
    {
        _interstitialLoaded = false;
        _interstitialHidden = false;
        _adapter.FetchInterstitial();
    }

    public void FetchRewarded()
    {
        _rewardedLoaded = false;
        _rewardedCompleted = false;
        _rewardedHidden = false;
        _adapter.FetchRewarded();
    }

    public void FetchBanner()
    {
        if (BannersEnabled) _adapter.FetchBanner(BANNERSIZE.AUTO, BANNERPOSITION.BOTTOM);
    }

    public void ShowBanner()
    {
        if (!BannersEnabled) return;
        if (_bannerLoaded)
        {
            _adapter.ShowBanner();
            return;
        }
        Engine.Log.Info("Called Show Banner while !_bannerLoaded");
        _showBannerOnFetch = true;
        FetchBanner();
    }

    public void HideBanner()
    {
        if (IsBannerOnScreen) _adapter.HideBanner();
        else Engine.Log.Info("Called HideBanner while banner on screen not detected");
    }

    // ---- Show flows ----

    /// <summary>Shows an interstitial; <paramref name="onAdFinished"/> runs exactly once, shown or not.</summary>
    public void ShowInterstitial(Action? onAdFinished)
    {
        if (!InterstitialsEnabled || !Engine.Device.InternetReachable)
        {
            Engine.Log.Info("Tried to show interstitial but internet reachability = Not Reachable");
            onAdFinished?.Invoke();
            return;
        }
        if (!MayStartFlow())
        {
            Engine.Log.Info("Called show interstitial while another coroutine is still running");
            onAdFinished?.Invoke();
            return;
        }
        var flow = new AdFlow(false, _ => onAdFinished?.Invoke());
        StartFlow(flow, InterstitialFlow(flow));
    }

    /// <summary>Shows a rewarded video; exactly one of the callbacks runs, once: complete only when watched to the end.</summary>
    public void ShowRewarded(Action? onRewardedComplete, Action? onRewardedIncomplete)
    {
        if (!Engine.Device.InternetReachable)
        {
            Engine.Log.Info("Tried to show rewarded but Internet Reachability = Not Reachable");
            onRewardedIncomplete?.Invoke();
            return;
        }
        if (!MayStartFlow())
        {
            Engine.Log.Info("Called ShowRewarded while another coroutine is still running.");
            onRewardedIncomplete?.Invoke();
            return;
        }
        var flow = new AdFlow(true, completed => (completed ? onRewardedComplete : onRewardedIncomplete)?.Invoke());
        StartFlow(flow, RewardedFlow(flow));
    }

    /// <summary>
    /// No flow, or one left running past <see cref="MAXFLOWCALLTIME"/>: that one is stopped and reported as it
    /// stands (completed only if the video was watched to the end), so its caller still hears back once.
    /// </summary>
    bool MayStartFlow()
    {
        if (runningFlow == null) return true;
        if (Now - _lastFlowCallTime <= MAXFLOWCALLTIME) return false;
        var stale = runningFlow;
        Engine.Log.Info("An advert flow ran past its time limit; it is ended as it stands.");
        stale.Routine?.Stop();
        End(stale, completed: stale.Rewarded && _rewardedCompleted);
        return true;
    }

    void StartFlow(AdFlow flow, IEnumerator body)
    {
        _lastFlowCallTime = Now;
        runningFlow = flow;
        flow.Routine = StartRoutine(body);
    }

    IEnumerator InterstitialFlow(AdFlow flow)
    {
        ShowWaitingScreen();
        if (!_interstitialLoaded)
        {
            _waitFetchTime = Now;
            FetchInterstitial();
            yield return Wait.Until(() => _interstitialLoaded || _interstitialHidden || Now - _waitFetchTime > MAXINTERSTITIALFETCHTIME);
        }
        _interstitialStarted = false;
        _adapter.ShowInterstitial();
        if (!_interstitialStarted && !_interstitialHidden)
        {
            // Refused: nothing loaded yet (the wait ran out) or an advert is still up. Nothing would
            // ever close it, so the flow ends here as closed.
            Engine.Log.Info("The interstitial could not be shown; the flow ends as closed.");
            _interstitialHidden = true;
        }
        yield return Wait.Until(() => _interstitialHidden);
        End(flow, completed: false);
    }

    IEnumerator RewardedFlow(AdFlow flow)
    {
        ShowWaitingScreen();
        if (!_rewardedLoaded)
        {
            _waitFetchTime = Now;
            FetchRewarded();
            yield return Wait.Until(() => _rewardedLoaded || _rewardedHidden || Now - _waitFetchTime > MAXREWARDEDFETCHTIME);
        }
        _rewardedStarted = false;
        _rewardedCompleted = false;
        _adapter.ShowRewarded();
        if (!_rewardedStarted && !_rewardedHidden)
        {
            Engine.Log.Info("The rewarded video could not be shown; the flow ends as closed.");
            _rewardedHidden = true;
        }
        yield return Wait.Until(() => _rewardedHidden);
        // Decided at the frame the close is seen: a "completed" notice that came after "closed" counts.
        End(flow, _rewardedCompleted);
    }

    void End(AdFlow flow, bool completed)
    {
        if (flow.Ended) return;
        flow.Ended = true;
        if (runningFlow == flow) runningFlow = null;
        HideWaitingScreen();
        flow.Report(completed);
    }

    public void ShowWaitingScreen() => Engine.Services.Get<IWaitingScreen>()?.ShowLoadingScreen();

    public void HideWaitingScreen() => Engine.Services.Get<IWaitingScreen>()?.HideLoadingScreen();

    /// <summary>One running show request and the callback it owes.</summary>
    sealed class AdFlow(bool rewarded, Action<bool> report)
    {
        public readonly bool Rewarded = rewarded;
        public Routine? Routine;
        public bool Ended;

        public void Report(bool completed) => report(completed);
    }
}
