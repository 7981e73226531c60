namespace Gunfray.Shell;

/// <summary>
/// One advert of the house network, as an ad SDK hands them out: loaded with a request, asked whether it
/// is loaded, shown, hidden and destroyed, and reporting through its notices. Notices are raised on the
/// main thread, from the network's frame.
/// </summary>
public sealed class HouseAd
{
    readonly HouseAdNetwork _network;

    internal HouseAd(HouseAdNetwork network, HouseAdKind kind, string unitId, BANNERPOSITION position)
    {
        _network = network;
        Kind = kind;
        UnitId = unitId;
        Position = position;
    }

    public HouseAdKind Kind { get; }

    public string UnitId { get; }

    public BANNERPOSITION Position { get; }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdStarted;
    public event Action? OnAdCompleted;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;

    public bool IsDestroyed { get; private set; }

    public bool IsLoading { get; internal set; }

    internal HouseAdCreative? Creative { get; set; }

    /// <summary>The advert on screen, while it is shown.</summary>
    internal Engine.SceneObject? View { get; set; }

    public bool IsLoaded() => Creative != null && !IsDestroyed;

    public bool IsShowing => View is { IsDestroyed: false } v && v.ActiveSelf;

    /// <summary>What the loaded advert shows, or null.</summary>
    public HouseAdCreative? Loaded => Creative;

    /// <summary>Starts a load; it ends after the network's fetch delay with a loaded or a failed notice.</summary>
    public void LoadAd() => _network.Load(this);

    public void Show() => _network.Show(this);

    public void Hide() => _network.Hide(this);

    public void Destroy()
    {
        if (IsDestroyed) return;
        _network.Discard(this);
        IsDestroyed = true;
    }

    internal void RaiseLoaded() => OnAdLoaded?.Invoke();
    internal void RaiseFailed(string message) => OnAdFailedToLoad?.Invoke(message);
    internal void RaiseOpening() => OnAdOpening?.Invoke();
    internal void RaiseStarted() => OnAdStarted?.Invoke();
    internal void RaiseCompleted() => OnAdCompleted?.Invoke();
    internal void RaiseClosed() => OnAdClosed?.Invoke();
    internal void RaiseLeavingApplication() => OnAdLeavingApplication?.Invoke();
}
