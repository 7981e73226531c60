using Gunfray.Engine;

namespace Gunfray.Shell;

/// <summary>
/// Runs a full-window house advert: an interstitial's close button appears after
/// <see cref="InterstitialCloseDelay"/> seconds; a rewarded video counts down <see cref="RewardSeconds"/>
/// seconds on screen and is watched to the end when the count reaches zero. Closing it before that
/// leaves it not completed. Counted in real time, so a slowed or paused game does not stretch it.
/// </summary>
public sealed class HouseAdCard : Component
{
    public const float InterstitialCloseDelay = 3f;
    public const float RewardSeconds = 5f;

    public HouseAd ad = null!;
    public HouseAdNetwork network = null!;
    public SceneObject closeButton = null!;
    public UiText? countdownText;
    public UiImage? countdownRing;
    public UiText? statusText;
    public string rewardInText = "Reward in {0} s";
    public string rewardEarnedText = "Reward earned!";

    float _elapsed;
    bool _closed;

    public bool Completed { get; private set; }

    public float Elapsed => _elapsed;

    public bool CloseButtonShown => closeButton.ActiveSelf;

    protected internal override void Start() => Refresh();

    protected internal override void Update()
    {
        _elapsed += Time.UnscaledDeltaTime;
        Refresh();
    }

    void Refresh()
    {
        if (ad.Kind == HouseAdKind.Interstitial)
        {
            bool show = _elapsed >= InterstitialCloseDelay - 1e-4f;
            if (closeButton.ActiveSelf != show) closeButton.SetActive(show);
            if (countdownText != null) countdownText.Text = show ? "" : Seconds(InterstitialCloseDelay - _elapsed);
            if (countdownRing != null) countdownRing.FillAmount = show ? 0f : 1f - _elapsed / InterstitialCloseDelay;
            return;
        }
        float left = MathF.Max(0f, RewardSeconds - _elapsed);
        if (countdownRing != null) countdownRing.FillAmount = left / RewardSeconds;
        if (!Completed && left <= 1e-4f)
        {
            Completed = true;
            ad.RaiseCompleted();
        }
        if (countdownText != null) countdownText.Text = Completed ? "✓" : Seconds(left);
        if (statusText != null) statusText.Text = Completed ? rewardEarnedText : string.Format(System.Globalization.CultureInfo.InvariantCulture, rewardInText, Seconds(left));
    }

    static string Seconds(float s) => ((int)MathF.Ceiling(s - 1e-4f)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The close button: once only, whatever presses it.</summary>
    public void Close()
    {
        if (_closed) return;
        _closed = true;
        network.Close(ad);
    }
}
