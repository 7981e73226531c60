/*
 * Answers advert requests by logging the call and raising the matching notices of the base adapter
 * before the call returns, with no delay, no failure path and nothing drawn.
 */
namespace Gunfray.Shell;

/// <summary>An adapter without a network: every request succeeds at once, for runs without adverts.</summary>
public sealed class EditorAdapter : NetworkAdapter
{
    public EditorAdapter(EngineLog log) : base(log) { }

    public override void PrintMessage(string message) => Log.Debug("EDITORADAPTER: " + message);

    public override void Initialize() => PrintMessage("Initialize Network called");

    public override void FetchInterstitial()
    {
        // Listeners run inside this call, so a caller must have its state ready before it fetches.
        PrintMessage("Fetch interstitial called.");
        InvokeInterstitialFetched();
    }

    public override void ShowInterstitial()
    {
        PrintMessage("Show Interstitial called");
        InvokeInterstitialStarted();
        InvokeInterstitialHidden();
    }

    public override void FetchRewarded()
    {
        PrintMessage("Fetch Rewarded Called.");
        InvokeRewardedFetched();
    }

    public override void ShowRewarded()
    {
        // Completed is raised last, after hidden, so a listener that settles the reward on hidden
        // would not yet know the video was watched.
        PrintMessage("Show Rewarded called.");
        InvokeRewardedStarted();
        InvokeRewardedHidden();
        InvokeRewardedCompleted();
    }

    /// <summary>
    /// Size and position are ignored, as no banner is laid out.
    /// </summary>
    public override void FetchBanner(BANNERSIZE size, BANNERPOSITION position)
    {
        PrintMessage("Fetch Banner called");
        InvokeBannerFetched();
    }

    public override void ShowBanner()
    {
        PrintMessage("Show Banner called");
        InvokeBannerShown();
    }

    public override void HideBanner()
    {
        PrintMessage("hide Banner called.");
        InvokeBannerHidden();
    }
}
