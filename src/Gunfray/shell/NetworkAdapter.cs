namespace Gunfray.Shell;

/// <summary>
/// What the ads policy talks to instead of an ad network: eight requests, and thirteen notices by which
/// the network says what happened. Every notice starts with an empty handler, so raising one never finds
/// it empty. Requests and notices belong on the main thread.
/// </summary>
public abstract class NetworkAdapter
{
    public event Action OnInterstitialFetched = static () => { };
    public event Action OnInterstitialStarted = static () => { };
    public event Action OnInterstitialHidden = static () => { };
    public event Action OnInterstitialError = static () => { };
    public event Action OnRewardedFetched = static () => { };
    public event Action OnRewardedStarted = static () => { };
    public event Action OnRewardedHidden = static () => { };
    public event Action OnRewardedCompleted = static () => { };
    public event Action OnRewardedError = static () => { };
    public event Action OnBannerFetched = static () => { };
    public event Action OnBannerShown = static () => { };
    public event Action OnBannerHidden = static () => { };
    public event Action OnBannerError = static () => { };

    /// <summary>The network's application identifier (a build setting).</summary>
    public string appKey = "";

    protected bool _waitingForInterstitialFetch;
    protected bool _waitingForRewardedFetch;
    protected bool _waitingForBannerFetch;
    protected bool _adOnScreen;

    public bool WaitingForInterstitialFetch => _waitingForInterstitialFetch;
    public bool WaitingForRewardedFetch => _waitingForRewardedFetch;
    public bool WaitingForBannerFetch => _waitingForBannerFetch;
    public bool AdOnScreen => _adOnScreen;

    protected NetworkAdapter(EngineLog log) => Log = log;

    protected EngineLog Log { get; }

    public abstract void Initialize();
    public abstract void FetchInterstitial();
    public abstract void ShowInterstitial();
    public abstract void FetchRewarded();
    public abstract void ShowRewarded();
    public abstract void FetchBanner(BANNERSIZE size, BANNERPOSITION position);
    public abstract void ShowBanner();
    public abstract void HideBanner();

    /// <summary>Logs the adapter's class name and the message.</summary>
    public virtual void PrintMessage(string message) => Log.Debug(GetType().Name + ": " + message);

    public virtual void InvokeInterstitialFetched() => OnInterstitialFetched();
    public virtual void InvokeInterstitialStarted() => OnInterstitialStarted();
    public virtual void InvokeInterstitialHidden() => OnInterstitialHidden();
    public virtual void InvokeInterstitialError() => OnInterstitialError();
    public virtual void InvokeRewardedFetched() => OnRewardedFetched();
    public virtual void InvokeRewardedStarted() => OnRewardedStarted();
    public virtual void InvokeRewardedHidden() => OnRewardedHidden();
    public virtual void InvokeRewardedCompleted() => OnRewardedCompleted();
    public virtual void InvokeRewardedError() => OnRewardedError();
    public virtual void InvokeBannerFetched() => OnBannerFetched();
    public virtual void InvokeBannerShown() => OnBannerShown();
    public virtual void InvokeBannerHidden() => OnBannerHidden();
    public virtual void InvokeBannerError() => OnBannerError();

    /// <summary>Lets go of what the network made (its advert objects); nothing by default.</summary>
    public virtual void Dispose() { }
}
