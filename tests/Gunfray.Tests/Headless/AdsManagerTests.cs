/*
 * Checks that the ads manager answers each ad request once, with the waiting screen already down,
 * however the request ends. The main theory takes a row from Cases, builds an AdsWorld with the
 * settings from OptionsFor and hands the request to Drive, which prepares the case, makes the
 * request and plays it out with frames and clicks. Time is simulated, so limits of many seconds
 * are reached by stepping. The other tests cover the log lines of refusals, the life of the banner
 * and the test panel.
 */
using Gunfray.Shell;
using Gunfray.Core;
using Gunfray.Services;

namespace Gunfray.Tests.Headless;

public class AdsManagerTests
{
    /// <summary>
    /// Ways a request can go. A value is tested only if Cases has a row for it, and it needs a
    /// branch in Drive if a card must be handled and an entry in OptionsFor if the network must
    /// behave differently.
    /// </summary>
    public enum Case
    {
        NoInternet,
        NoAds,
        FetchFails,
        FetchTimesOut,
        ClosedEarly,
        WatchedToTheEnd,
        EditorAdapter,
        BusyWithAnother,
        StaleFlow,
    }

    /// <summary>
    /// Counts instead of flags, so that a callback running twice is caught as well as one that
    /// never runs.
    /// </summary>
    sealed class Calls
    {
        public int Complete, Incomplete;
    }

    /// <summary>Drives one case to its end; the request goes in through <paramref name="request"/>.</summary>
    static void Drive(Case c, AdsWorld w, Action request)
    {
        switch (c)
        {
            case Case.NoAds:
                // Interstitials are off and answer at once; rewarded videos still play.
                w.F.GM.RebuildFrom(new SaveData { noAds = 1 });
                request();
                // An interstitial never brings up a card here, so the wait simply runs out; a
                // rewarded video does, and has to be watched and closed.
                if (w.StepUntil(() => w.Card != null, 1f))
                {
                    w.StepSeconds(HouseAdCard.RewardSeconds + 0.2f);
                    w.ClickClose();
                }
                break;
            case Case.FetchTimesOut:
                request();
                // The wait runs out (30 s for rewarded, 10 s for interstitials); the late fill changes nothing.
                w.StepSeconds(AdsManager.MAXREWARDEDFETCHTIME + 1f);
                Assert.False(w.Ads.FlowRunning);
                Assert.Null(w.Card);
                // 31 s have passed and the fetch takes 40 s, so these 15 s carry the clock past
                // the late fill, to 46 s. No card may appear for a request already answered.
                w.StepSeconds(15f);
                Assert.Null(w.Card);
                break;
            case Case.ClosedEarly:
                request();
                Assert.True(w.StepUntil(() => w.Card != null, 1f));
                w.StepSeconds(1f);
                // Before 3 s an interstitial has no close button: the press lands on the backdrop.
                if (!w.Card!.CloseButtonShown) w.ClickClose();
                Assert.NotNull(w.Card);
                // Past the moment in which a button that appeared under the still pointer lets presses by.
                w.StepSeconds(2.5f);
                // The card has been up for about 3.5 s: long enough for an interstitial's close
                // button, too short for a rewarded video to earn its reward, so both end as
                // incomplete.
                w.ClickClose();
                break;
            case Case.WatchedToTheEnd:
                request();
                Assert.True(w.StepUntil(() => w.Card != null, 1f));
                w.StepSeconds(HouseAdCard.RewardSeconds + 0.2f);
                // Only a rewarded video has to report completion; an interstitial has nothing to
                // earn.
                Assert.True(w.Card!.Completed || w.Card.ad.Kind == HouseAdKind.Interstitial);
                w.ClickClose();
                break;
            case Case.BusyWithAnother:
                request();
                int refused = 0;
                w.Ads.ShowRewarded(() => Assert.Fail("refused request completed"), () => refused++);
                w.Ads.ShowInterstitial(() => refused++);
                // No frame is stepped before this check, so both refusals must answer inside the
                // call. The first request goes on undisturbed and still gets its card.
                Assert.Equal(2, refused);
                Assert.True(w.StepUntil(() => w.Card != null, 1f));
                w.StepSeconds(HouseAdCard.RewardSeconds + 0.2f);
                w.ClickClose();
                break;
            case Case.StaleFlow:
                request();
                Assert.True(w.StepUntil(() => w.Card != null, 1f));
                // Left up past the limit: the next request ends the old flow, reported once as it stood (watched
                // to the end), and then the card's late close reports nothing more.
                w.StepSeconds(AdsManager.MAXFLOWCALLTIME + 1f);
                int next = 0;
                // Before MAXFLOWCALLTIME this request would be refused, as in BusyWithAnother;
                // past it, the manager gives up the old flow and takes the new request.
                w.Ads.ShowInterstitial(() => next++);
                // Its fetch fills, but the rewarded card is still up: refused, it ends as closed.
                Assert.True(w.StepUntil(() => next == 1, 1f));
                Assert.NotNull(w.Card);
                w.ClickClose();
                break;
            // NoInternet, FetchFails and EditorAdapter end without a card to close, so the request
            // alone is enough.
            default:
                request();
                break;
        }
        // Gives a late or repeated callback time to arrive before the counts are compared.
        w.StepSeconds(1f);
    }

    /// <summary>
    /// Each row holds the case, whether the request is rewarded, and the expected complete and
    /// incomplete counts. The two counts add up to 1 in each row, which is the rule under test.
    /// </summary>
    public static TheoryData<Case, bool, int, int> Cases()
    {
        var data = new TheoryData<Case, bool, int, int>();
        // Rewarded: (complete, incomplete). Interstitial: onAdFinished counts as incomplete.
        data.Add(Case.NoInternet, true, 0, 1);
        data.Add(Case.NoInternet, false, 0, 1);
        data.Add(Case.NoAds, true, 1, 0);
        data.Add(Case.NoAds, false, 0, 1);
        data.Add(Case.FetchFails, true, 0, 1);
        data.Add(Case.FetchFails, false, 0, 1);
        data.Add(Case.FetchTimesOut, true, 0, 1);
        data.Add(Case.FetchTimesOut, false, 0, 1);
        data.Add(Case.ClosedEarly, true, 0, 1);
        data.Add(Case.ClosedEarly, false, 0, 1);
        data.Add(Case.WatchedToTheEnd, true, 1, 0);
        data.Add(Case.WatchedToTheEnd, false, 0, 1);
        data.Add(Case.EditorAdapter, true, 1, 0);
        data.Add(Case.EditorAdapter, false, 0, 1);
        data.Add(Case.BusyWithAnother, true, 1, 0);
        // Complete, because the video had been watched to the end before the flow was given up.
        data.Add(Case.StaleFlow, true, 1, 0);
        return data;
    }

    /// <summary>
    /// The 40 s delay must stay above the manager's longest fetch limit of 30 s, or the fetch would
    /// no longer time out. NoInternet has no entry, as the test sets reachability itself.
    /// </summary>
    static AdNetworkOptions OptionsFor(Case c) => c switch
    {
        Case.FetchFails => new AdNetworkOptions { FailureRate = 1f },
        Case.FetchTimesOut => new AdNetworkOptions { FetchDelay = 40f },
        Case.EditorAdapter => new AdNetworkOptions { UseEditorAdapter = true },
        _ => new AdNetworkOptions(),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_request_hears_back_exactly_once_and_the_waiting_screen_is_down_by_then(Case c, bool rewarded, int complete, int incomplete)
    {
        using var w = new AdsWorld(OptionsFor(c), reachable: c != Case.NoInternet);
        var calls = new Calls();
        // Sampled inside the callbacks, since the screen is down by the end in any case. With |=
        // one bad callback stays recorded whatever follows.
        bool waitingUpAtCallback = false;
        void Request()
        {
            if (rewarded)
                w.Ads.ShowRewarded(() => { calls.Complete++; waitingUpAtCallback |= w.Waiting.Up; }, () => { calls.Incomplete++; waitingUpAtCallback |= w.Waiting.Up; });
            else
                w.Ads.ShowInterstitial(() => { calls.Incomplete++; waitingUpAtCallback |= w.Waiting.Up; });
        }

        Drive(c, w, Request);

        Assert.Equal((complete, incomplete), (calls.Complete, calls.Incomplete));
        Assert.False(waitingUpAtCallback, "the waiting screen was still up when the callback ran");
        Assert.False(w.Waiting.Up);
        if (c != Case.StaleFlow) Assert.False(w.Ads.FlowRunning);
        Assert.Null(w.Card);
        // Afterwards a new request is served normally.
        if (c is Case.NoInternet or Case.NoAds or Case.StaleFlow) return;
        int again = 0;
        // The different weights tell the outcomes apart: 1 is one completion, 10 one refusal or
        // failure, and 11 would mean both callbacks ran.
        if (rewarded) w.Ads.ShowRewarded(() => again++, () => again += 10);
        else w.Ads.ShowInterstitial(() => again++);
        // Two seconds are enough even after FetchTimesOut with its 40 s delay, because the ad that
        // filled late is still there to be shown.
        Assert.True(w.StepUntil(() => w.Card != null || again != 0, 2f));
        if (w.Card != null)
        {
            w.StepSeconds(HouseAdCard.RewardSeconds + 0.2f);
            w.ClickClose();
        }
        w.Step(2);
        // An interstitial has a single callback, so it gives 1 even when the fetch fails; a
        // rewarded video then gives 10.
        Assert.Equal(c == Case.FetchFails && rewarded ? 10 : 1, again);
    }

    [Fact]
    public void The_refusal_lines_name_their_cause()
    {
        using var w = new AdsWorld(reachable: false);
        w.Ads.ShowInterstitial(() => { });
        w.Ads.ShowRewarded(null, () => { });
        Assert.True(w.Engine.Log.Contains("Tried to show interstitial but internet reachability = Not Reachable"));
        Assert.True(w.Engine.Log.Contains("Tried to show rewarded but Internet Reachability = Not Reachable"));
        w.Engine.Device.InternetReachable = true;
        // Starts a flow with no callbacks at all, which is allowed; the next call is refused
        // because that flow is still running.
        w.Ads.ShowRewarded(null, null);
        w.Ads.ShowRewarded(null, () => { });
        Assert.True(w.Engine.Log.Contains("Called ShowRewarded while another coroutine is still running."));
    }

    [Fact]
    public void The_banner_comes_with_the_data_sits_on_the_bottom_edge_and_goes_when_no_ads_is_bought()
    {
        using var w = new AdsWorld();
        int shown = 0, hidden = 0;
        void OnShown() => shown++;
        void OnHidden() => hidden++;
        AdsManager.EventsOf(w.Engine).onBannerShown += OnShown;
        AdsManager.EventsOf(w.Engine).onBannerHidden += OnHidden;
        try
        {
            w.Ads.HideBanner();
            Assert.True(w.Engine.Log.Contains("Called HideBanner while banner on screen not detected"));

            // Rebuilding the game state is what sets off the banner fetch, so no banner is
            // expected before this line.
            w.F.GM.RebuildFrom(new SaveData());
            Assert.True(w.Ads.ShowBannerOnFetch);
            Assert.True(w.StepUntil(() => w.Ads.IsBannerOnScreen, 1f));
            var strip = w.Network!.BannerOnScreen!.GetComponent<Gunfray.Engine.UiRect>()!.GetScreenRect();
            // Screen coordinates start at the bottom left, so this is a strip along the bottom
            // edge across the full 1920 width.
            Assert.Equal((0f, 0f, 1920f), (strip.X, strip.Y, strip.Width));
            Assert.Equal(1, shown);

            // A second shown notice (a banner update) is not a second appearance.
            w.Ads.Adapter.InvokeBannerShown();
            Assert.Equal(1, shown);
            Assert.True(w.Engine.Log.Contains("OnBannerShown received while Banner Still On Screen (maybe a banner update)"));

            w.F.GM.SetNoAds(true);
            w.Step();
            Assert.False(w.Ads.IsBannerOnScreen);
            Assert.Null(w.Network.BannerOnScreen);
            Assert.Equal(1, hidden);
            Assert.False(w.Ads.BannersEnabled || w.Ads.InterstitialsEnabled);
        }
        finally
        {
            // Detached even when an assertion fails, so the handlers do not outlive the test body.
            AdsManager.EventsOf(w.Engine).onBannerShown -= OnShown;
            AdsManager.EventsOf(w.Engine).onBannerHidden -= OnHidden;
        }
    }

    [Fact]
    public void With_no_ads_stored_no_banner_is_fetched()
    {
        using var w = new AdsWorld();
        // The same rebuild that brings the banner in the test above, now with noAds set. The log
        // check below shows that the fetch was not even requested.
        w.F.GM.RebuildFrom(new SaveData { noAds = 1 });
        w.StepSeconds(1f);
        Assert.False(w.Ads.IsBannerOnScreen || w.Ads.BannerLoaded);
        Assert.False(w.Engine.Log.Contains("Banner Fetch"));
    }

    [Fact]
    public void The_test_panel_opens_from_its_key_and_its_buttons_drive_the_manager()
    {
        using var w = new AdsWorld(new AdNetworkOptions { UseEditorAdapter = true });
        w.Ads.DevKeysEnabled = true;
        w.F.H.PressKey(Gunfray.Engine.Key.F8);
        var panel = w.Ads.TestPanel!;
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        // The buttons are pressed with no frame between them, so one request is still running when
        // the next arrives.
        foreach (var (_, press) in TestUIController.Buttons) press(panel);
        w.StepSeconds(0.5f);
        Assert.True(w.Engine.Log.Contains("TESTUICONTROLLER: Ad Finished"));
        // Pressed while the interstitial's flow ran, the rewarded request was turned down.
        Assert.True(w.Engine.Log.Contains("TESTUICONTROLLER: REWARDED INCOMPLETE"));
        // The earlier flow has ended by now, so the same request that was refused is served.
        panel.ShowRewarded();
        w.StepSeconds(0.5f);
        Assert.True(w.Engine.Log.Contains("TESTUICONTROLLER: REWARDED COMPLETE"));
        w.F.H.PressKey(Gunfray.Engine.Key.F8);
        Assert.False(panel.SceneObject.ActiveInHierarchy);
    }
}
