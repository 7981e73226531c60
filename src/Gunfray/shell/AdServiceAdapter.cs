/*
 * Translates between the game's fetch, show and hide calls and the ad objects of HouseAdNetwork.
 * The first fetch of a kind obtains its ad object and subscribes to its notices; that fetch and
 * later ones then mark the kind as waiting and start a load. The loaded or failed notice clears
 * the mark and raises the matching adapter event, which AdsManager listens to. Interstitials and
 * rewarded videos share _adOnScreen, so one cannot be shown over the other. Initialize comes
 * before the first fetch.
 */
using Gunfray.Engine;

namespace Gunfray.Shell;

/// <summary>
/// The adapter over the ad network of the desktop (<see cref="HouseAdNetwork"/>): one interstitial and
/// one banner made on their first fetch and reused, the network's one rewarded video, and the network's
/// notices turned into the adapter's events. Refused calls log why and raise nothing.
/// </summary>
public sealed class AdServiceAdapter : NetworkAdapter
{
    readonly HouseAdNetwork _network;
    readonly string _applicationId;

    /// <summary>
    /// The three unit ids are read when the ad object of that kind is first obtained; changing one
    /// afterwards does not affect the object already held.
    /// </summary>
    public string InterstitialUnitID;
    public string RewardedUnitID;
    public string BannerUnitID;
    HouseAd? interstitial;
    HouseAd? rewarded;
    HouseAd? banner;
    bool isBannerReady;
    BANNERSIZE size;
    BANNERPOSITION position;

    public AdServiceAdapter(HouseAdNetwork network, AdNetworkOptions options, EngineLog log) : base(log)
    {
        _network = network;
        _applicationId = options.AppId;
        InterstitialUnitID = options.InterstitialUnitId;
        RewardedUnitID = options.RewardedUnitId;
        BannerUnitID = options.BannerUnitId;
    }

    public HouseAdNetwork Network => _network;

    public bool IsBannerReady => isBannerReady;

    /// <summary>
    /// The edge the banner was made for, which can differ from the one asked for in a later fetch.
    /// </summary>
    public BANNERPOSITION BannerPosition => position;

    /// <summary>
    /// The size last asked for. It is recorded here and not passed to the network.
    /// </summary>
    public BANNERSIZE BannerSize => size;

    public override void Initialize()
    {
        _adOnScreen = false;
        appKey = _applicationId;
        _network.Initialize(appKey);
    }

    public override void FetchInterstitial()
    {
        if (_waitingForInterstitialFetch)
        {
            PrintMessage("Called FetchInterstitial while _waitingForInterstitialFetch");
            return;
        }
        // Handlers are attached once, with the object. Attaching them at each fetch would raise
        // every event twice after the second one.
        if (interstitial == null)
        {
            interstitial = _network.CreateInterstitial(InterstitialUnitID);
            interstitial.OnAdLoaded += () =>
            {
                _waitingForInterstitialFetch = false;
                PrintMessage("Interstitial Fetched");
                InvokeInterstitialFetched();
            };
            // AdsManager checks for the started event right after ShowInterstitial returns and
            // treats its absence as a refusal, so this notice has to arrive during Show.
            interstitial.OnAdOpening += () =>
            {
                _adOnScreen = true;
                PrintMessage("Interstitial Show");
                InvokeInterstitialStarted();
            };
            interstitial.OnAdLeavingApplication += () => PrintMessage("Leaving app on interstitial");
            interstitial.OnAdClosed += () =>
            {
                _adOnScreen = false;
                PrintMessage("Interstitial closed");
                InvokeInterstitialHidden();
            };
            // The error event also ends AdsManager's wait at once, instead of after its 10 second
            // limit. The waiting mark is cleared first, so a listener may fetch again from inside
            // the event.
            interstitial.OnAdFailedToLoad += message =>
            {
                _adOnScreen = false;
                _waitingForInterstitialFetch = false;
                PrintMessage("Interstitial Error: " + message);
                InvokeInterstitialError();
            };
        }
        // Set before LoadAd: if the load answered at once, setting it afterwards would undo the
        // handler's reset and block later fetches and shows.
        _waitingForInterstitialFetch = true;
        PrintMessage("Interstitial Fetch");
        interstitial.LoadAd();
    }

    public override void ShowInterstitial()
    {
        if (_waitingForInterstitialFetch)
        {
            PrintMessage("Called ShowInterstitial while _waitingForInterstitialFetch");
            return;
        }
        if (_adOnScreen)
        {
            PrintMessage("Called Show Interstitial while _adOnScreen");
            return;
        }
        // A refusal raises no event, so a caller waiting for the hidden event must notice by
        // itself that nothing started.
        if (interstitial != null && interstitial.IsLoaded()) interstitial.Show();
        else PrintMessage("Interstitial is not loaded");
    }

    public override void FetchRewarded()
    {
        if (_waitingForRewardedFetch)
        {
            PrintMessage("Called FetchRewarded while _waitingForRewardedFetch");
            return;
        }
        if (rewarded == null)
        {
            rewarded = _network.Rewarded(RewardedUnitID);
            rewarded.OnAdLoaded += () =>
            {
                _waitingForRewardedFetch = false;
                PrintMessage("Rewarded Fetched");
                InvokeRewardedFetched();
            };
            rewarded.OnAdOpening += () => PrintMessage("Rewarded OPENING");
            // The started notice, not the opening one, marks the video as on screen and raises the
            // event AdsManager checks after ShowRewarded.
            rewarded.OnAdStarted += () =>
            {
                _adOnScreen = true;
                PrintMessage("Rewarded Show");
                InvokeRewardedStarted();
            };
            // Completion leaves _adOnScreen set, because the video stays up until its closed
            // notice. AdsManager pays out on this event, but decides when the close is seen.
            rewarded.OnAdCompleted += () =>
            {
                PrintMessage("Rewarded Completed");
                InvokeRewardedCompleted();
            };
            rewarded.OnAdClosed += () =>
            {
                _adOnScreen = false;
                PrintMessage("Rewarded Hidden");
                InvokeRewardedHidden();
            };
            rewarded.OnAdFailedToLoad += message =>
            {
                _waitingForRewardedFetch = false;
                _adOnScreen = false;
                PrintMessage("Rewarded Error: " + message);
                InvokeRewardedError();
            };
            rewarded.OnAdLeavingApplication += () => PrintMessage("Rewarded Leaving App");
        }
        _waitingForRewardedFetch = true;
        PrintMessage("Rewarded Fetch");
        rewarded.LoadAd();
    }

    public override void ShowRewarded()
    {
        if (_waitingForRewardedFetch)
        {
            PrintMessage("Called Show Rewarded while _waitingForRewardedFetch");
            return;
        }
        if (_adOnScreen)
        {
            PrintMessage("Called Show Rewarded while _adOnScreen");
            return;
        }
        if (rewarded != null && rewarded.IsLoaded()) rewarded.Show();
        else PrintMessage("Rewarded is not loaded");
    }

    public override void FetchBanner(BANNERSIZE size, BANNERPOSITION position)
    {
        if (_waitingForBannerFetch)
        {
            PrintMessage("Called Fetch Banner while _waitingForBannerFetch");
            return;
        }
        this.size = size;
        // The edge is fixed here for as long as the banner object is kept: a first fetch at BOTTOM
        // followed by one at TOP stays at BOTTOM.
        if (banner == null)
        {
            // Full width at the asked edge, whatever size was asked; any position but TOP is the bottom.
            this.position = position == BANNERPOSITION.TOP ? BANNERPOSITION.TOP : BANNERPOSITION.BOTTOM;
            banner = _network.CreateBanner(BannerUnitID, this.position);
            banner.OnAdLoaded += () =>
            {
                PrintMessage("Banner Fetched");
                // Both flags change before the event, because AdsManager may call ShowBanner from
                // inside it, and ShowBanner refuses while the fetch is waiting or the banner is
                // not ready.
                _waitingForBannerFetch = false;
                isBannerReady = true;
                InvokeBannerFetched();
            };
            banner.OnAdOpening += () => PrintMessage("Banner Opening");
            banner.OnAdClosed += () => PrintMessage("Returning to app after closing banner ad");
            banner.OnAdLeavingApplication += () => PrintMessage("Leaving App after opening");
            banner.OnAdFailedToLoad += message =>
            {
                PrintMessage("Banner Error: " + message);
                isBannerReady = false;
                // Cleared before the event: AdsManager answers an error by hiding a banner that is
                // on screen, and HideBanner refuses while a fetch is waiting.
                _waitingForBannerFetch = false;
                InvokeBannerError();
            };
        }
        // A new fetch withdraws readiness, so ShowBanner refuses until this load succeeds, even if
        // an earlier one did.
        isBannerReady = false;
        // Marked in progress like the other two kinds, so the guards and the notices agree.
        _waitingForBannerFetch = true;
        PrintMessage("Banner Fetch");
        banner.LoadAd();
    }

    public override void ShowBanner()
    {
        if (_waitingForBannerFetch)
        {
            PrintMessage("Called Show Banner while _waitingForBannerFetch");
            return;
        }
        if (!isBannerReady)
        {
            PrintMessage("Called Show Banner and !isBannerReady");
            return;
        }
        PrintMessage("Banner Show");
        // isBannerReady is set by the banner's own loaded notice, so a banner has been made by the
        // time it is true.
        banner!.Show();
        // The network's opening notice is merely logged; the shown event comes from here, once per
        // accepted call, even if the banner is already up.
        InvokeBannerShown();
    }

    public override void HideBanner()
    {
        if (_waitingForBannerFetch)
        {
            PrintMessage("Called Hide Banner while _waitingForBannerFetch");
            return;
        }
        PrintMessage("Banner Hide");
        banner?.Hide();
        // Raised even when no banner was ever made. isBannerReady is left as it is, so a loaded
        // banner can be shown again without a fetch.
        InvokeBannerHidden();
    }

    /// <summary>
    /// Destroys the two ads made for this adapter; the rewarded video belongs to the network and is
    /// left alone.
    /// </summary>
    public override void Dispose()
    {
        interstitial?.Destroy();
        banner?.Destroy();
        interstitial = null;
        banner = null;
    }
}
