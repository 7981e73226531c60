/*
 * Calls the ad network adapters directly and compares the events they raise, in order, with the
 * expected list. AdServiceAdapter finishes a fetch only as frames are stepped, so its tests
 * advance simulated time between fetching and showing. EditorAdapter answers inside the call and
 * needs no stepping. The remaining tests cover where a banner sits, how its texts follow the
 * language, and which addresses count as a way out to a network.
 */
using Gunfray.Shell;
using Gunfray.Services;

namespace Gunfray.Tests.Headless;

public class AdNetworkAdapterTests
{
    /// <summary>An ads manager made without initializing, so the test talks to its adapter alone.</summary>
    static AdsWorld World() => new(new AdNetworkOptions());

    /// <summary>
    /// The handlers keep adding to the returned list, so a test can go on reading it as events
    /// arrive. Attach it before the first request, because earlier events are lost.
    /// </summary>
    static List<string> Record(NetworkAdapter a)
    {
        var events = new List<string>();
        a.OnInterstitialFetched += () => events.Add("InterstitialFetched");
        a.OnInterstitialStarted += () => events.Add("InterstitialStarted");
        a.OnInterstitialHidden += () => events.Add("InterstitialHidden");
        a.OnInterstitialError += () => events.Add("InterstitialError");
        a.OnRewardedFetched += () => events.Add("RewardedFetched");
        a.OnRewardedStarted += () => events.Add("RewardedStarted");
        a.OnRewardedHidden += () => events.Add("RewardedHidden");
        a.OnRewardedCompleted += () => events.Add("RewardedCompleted");
        a.OnRewardedError += () => events.Add("RewardedError");
        a.OnBannerFetched += () => events.Add("BannerFetched");
        a.OnBannerShown += () => events.Add("BannerShown");
        a.OnBannerHidden += () => events.Add("BannerHidden");
        a.OnBannerError += () => events.Add("BannerError");
        return events;
    }

    [Fact]
    public void Refused_calls_only_log_their_line()
    {
        using var w = World();
        var a = (AdServiceAdapter)w.Ads.Adapter;
        var events = Record(a);

        // Nothing has been fetched yet, so all three calls are refused. A refusal raises no event,
        // not even an error, and a caller waiting for one would wait in vain.
        a.ShowInterstitial();
        a.ShowRewarded();
        a.ShowBanner();
        Assert.Empty(events);
        Assert.True(w.Engine.Log.Contains("AdServiceAdapter: Interstitial is not loaded"));
        Assert.True(w.Engine.Log.Contains("AdServiceAdapter: Rewarded is not loaded"));
        Assert.True(w.Engine.Log.Contains("AdServiceAdapter: Called Show Banner and !isBannerReady"));

        a.FetchRewarded();
        // The second fetch is turned down while the first is pending; the single RewardedFetched
        // below shows that it did not start another.
        a.FetchRewarded();
        a.FetchBanner(BANNERSIZE.AUTO, BANNERPOSITION.BOTTOM);
        // A banner fetch marks itself in progress, as the other two kinds do.
        Assert.True(a.WaitingForBannerFetch);
        a.ShowBanner();
        a.ShowRewarded();
        Assert.True(w.Engine.Log.Contains("Called FetchRewarded while _waitingForRewardedFetch"));
        Assert.True(w.Engine.Log.Contains("Called Show Banner while _waitingForBannerFetch"));
        Assert.True(w.Engine.Log.Contains("Called Show Rewarded while _waitingForRewardedFetch"));
        // Half a second is enough for both pending fetches, which complete in the order they were
        // asked for.
        w.StepSeconds(0.5f);
        Assert.Equal(["RewardedFetched", "BannerFetched"], events);

        a.ShowRewarded();
        Assert.True(a.AdOnScreen);
        // The ad now on screen blocks a second show, so RewardedStarted appears just once.
        a.ShowRewarded();
        Assert.True(w.Engine.Log.Contains("Called Show Rewarded while _adOnScreen"));
        Assert.Equal(["RewardedFetched", "BannerFetched", "RewardedStarted"], events);
    }

    [Theory]
    [InlineData(BANNERPOSITION.TOP, BANNERPOSITION.TOP)]
    [InlineData(BANNERPOSITION.BOTTOM, BANNERPOSITION.BOTTOM)]
    [InlineData((BANNERPOSITION)7, BANNERPOSITION.BOTTOM)]
    public void A_banner_is_placed_at_the_top_only_when_asked_for_the_top(BANNERPOSITION asked, BANNERPOSITION placed)
    {
        using var w = World();
        var a = (AdServiceAdapter)w.Ads.Adapter;
        a.FetchBanner(BANNERSIZE.AUTO, asked);
        w.StepSeconds(0.5f);
        a.ShowBanner();
        Assert.Equal(placed, a.BannerPosition);
        var strip = w.Network!.BannerOnScreen!.GetComponent<Gunfray.Engine.UiRect>()!.GetScreenRect();
        // Screen Y grows upwards: a top banner must end at 1080 and a bottom one must start at 0,
        // compared to two decimals.
        Assert.Equal(placed == BANNERPOSITION.TOP ? 1080f : 0f, placed == BANNERPOSITION.TOP ? strip.YMax : strip.Y, 2);
    }

    [Fact]
    public void A_banner_on_screen_follows_a_language_change()
    {
        using var w = World();
        var a = (AdServiceAdapter)w.Ads.Adapter;
        a.FetchBanner(BANNERSIZE.AUTO, BANNERPOSITION.BOTTOM);
        w.StepSeconds(0.5f);
        a.ShowBanner();
        var banner = w.Network!.BannerOnScreen!;
        // Reads the components again on each call, so the same banner can be compared before and
        // after the change.
        string[] Texts() => banner.GetComponentsInChildren<Gunfray.Engine.UiText>().Select(t => t.Text).ToArray();
        var english = Texts();
        Assert.Contains("Ad", english);
        Assert.Contains("Play", english);

        w.F.GM.GetSettings().SetSelectedLanguage(1);
        var spanish = Texts();
        Assert.Contains("Anuncio", spanish);
        Assert.Contains("Jugar", spanish);
        // Zip stops at the shorter list, so the lengths are compared first; otherwise a lost text
        // would go unnoticed. The pairwise check then catches a text that stayed in English.
        Assert.Equal(english.Length, spanish.Length);
        Assert.All(english.Zip(spanish), p => Assert.NotEqual(p.First, p.Second));

        w.F.GM.GetSettings().SetSelectedLanguage(0);
        Assert.Equal(english, Texts());
    }

    [Fact]
    public void The_editor_adapter_reports_every_request_as_done_at_once_in_order()
    {
        using var w = new AdsWorld(new AdNetworkOptions { UseEditorAdapter = true });
        var a = w.Ads.Adapter;
        Assert.IsType<EditorAdapter>(a);
        var events = Record(a);
        a.FetchRewarded();
        a.ShowRewarded();
        a.FetchInterstitial();
        a.ShowInterstitial();
        a.FetchBanner(BANNERSIZE.AUTO, BANNERPOSITION.BOTTOM);
        a.ShowBanner();
        a.HideBanner();
        // RewardedHidden comes before RewardedCompleted, so code listening to this adapter cannot
        // take the hiding of a video as proof that it was not watched.
        Assert.Equal(["RewardedFetched", "RewardedStarted", "RewardedHidden", "RewardedCompleted", "InterstitialFetched", "InterstitialStarted",
            "InterstitialHidden", "BannerFetched", "BannerShown", "BannerHidden"], events);
        Assert.True(w.Engine.Log.Contains("EDITORADAPTER: Show Rewarded called."));
    }

    [Theory]
    [InlineData("127.0.0.1", false)]
    [InlineData("169.254.10.2", false)]
    [InlineData("0.0.0.0", false)]
    [InlineData("192.168.1.20", true)]
    [InlineData("::1", false)]
    [InlineData("fe80::1", false)]
    [InlineData("2001:db8::5", true)]
    public void Reachability_counts_only_addresses_that_can_leave_the_machine(string address, bool leaves) =>
        Assert.Equal(leaves, Gunfray.Engine.NetworkReachability.CanLeaveMachine(System.Net.IPAddress.Parse(address)));

    [Fact]
    public void Reachability_follows_the_interfaces_until_a_test_sets_it()
    {
        using var h = new Harness();
        // Both sides read the interfaces of the machine running the test, so this holds with or
        // without a network.
        Assert.Equal(Gunfray.Engine.NetworkReachability.FromInterfaces(), h.Engine.Device.InternetReachable);
        h.Engine.Device.InternetReachable = false;
        Assert.False(h.Engine.Device.InternetReachable);
    }
}
