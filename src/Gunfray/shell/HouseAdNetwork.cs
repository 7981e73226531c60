using System.Collections;
using Gunfray.Engine;
using Gunfray.State;

namespace Gunfray.Shell;

/// <summary>
/// The ad network of the desktop: house adverts for the game's own maps and skins, drawn in the window
/// on a canvas above everything else. A load takes <see cref="FetchDelay"/> seconds of real time and
/// fails with probability <see cref="FailureRate"/> ("no fill"), so slow networks and empty ones can be
/// tried. Interstitials and rewarded videos are cards over the whole window; banners are a strip at an edge.
/// </summary>
public sealed class HouseAdNetwork : Component
{
    public const string NoFill = "No fill";

    /// <summary>Over the HUD, the menus, the pop-ups and the waiting spinner (an advert is shown while it is up); under the loading overlay.</summary>
    public const int SortOrder = SceneLoaderBuilder.SpinnerSortOrder + 10;

    readonly List<HouseAd> _ads = new();
    HouseAd? _rewarded;

    /// <summary>Seconds of real time a load takes.</summary>
    public float FetchDelay { get; set; } = 0.3f;

    /// <summary>Share of loads that fail, 0 to 1.</summary>
    public float FailureRate { get; set; }

    public bool IsInitialized { get; private set; }

    public string? AppId { get; private set; }

    public UiRect Root { get; private set; } = null!;

    public Canvas Canvas { get; private set; } = null!;

    protected internal override void Awake()
    {
        Root = GetComponent<UiRect>() ?? AddComponent<UiRect>();
        Canvas = GetComponent<Canvas>() ?? AddComponent<Canvas>();
        // An advert on screen owns the window: it must take the presses the spinner under it would swallow.
        Canvas.SortOrder = SortOrder;
    }

    public void Initialize(string appId)
    {
        AppId = appId;
        IsInitialized = true;
        Engine.Log.Info($"House ad network ready for '{appId}' (fetch delay {FetchDelay:0.##} s, failure rate {FailureRate:0.##}).");
    }

    public HouseAd CreateInterstitial(string unitId) => Track(new HouseAd(this, HouseAdKind.Interstitial, unitId, BANNERPOSITION.BOTTOM));

    /// <summary>The network's one rewarded video, as SDKs keep one for the whole application.</summary>
    public HouseAd Rewarded(string unitId) => _rewarded ??= Track(new HouseAd(this, HouseAdKind.Rewarded, unitId, BANNERPOSITION.BOTTOM));

    public HouseAd CreateBanner(string unitId, BANNERPOSITION position) => Track(new HouseAd(this, HouseAdKind.Banner, unitId, position));

    HouseAd Track(HouseAd ad)
    {
        _ads.Add(ad);
        return ad;
    }

    /// <summary>Adverts made and not destroyed.</summary>
    public int LiveAds => _ads.Count(a => !a.IsDestroyed);

    internal void Load(HouseAd ad)
    {
        if (ad.IsDestroyed) return;
        ad.IsLoading = true;
        StartRoutine(LoadAfterDelay(ad));
    }

    IEnumerator LoadAfterDelay(HouseAd ad)
    {
        yield return Wait.RealSeconds(MathF.Max(0f, FetchDelay));
        if (ad.IsDestroyed) yield break;
        ad.IsLoading = false;
        // Cosmetic draws: whether an advert fills must never change a seeded match.
        if (FailureRate > 0f && Engine.CosmeticRandom.Value() < FailureRate)
        {
            ad.RaiseFailed(NoFill);
            yield break;
        }
        ad.Creative = HouseAdCreatives.Pick(Engine.CosmeticRandom, GameManager.Of(Engine));
        if (ad.Creative == null)
        {
            // Nothing left that this player does not own: no advert rather than one for what it has.
            ad.RaiseFailed(NoFill);
            yield break;
        }
        if (ad.Kind == HouseAdKind.Banner && ad.View != null)
        {
            // A banner that loads again shows its new advert the next time it is shown.
            bool wasShowing = ad.IsShowing;
            Engine.Destroy(ad.View);
            ad.View = wasShowing ? BannerView(ad, ad.Creative) : null;
        }
        ad.RaiseLoaded();
    }

    internal void Show(HouseAd ad)
    {
        if (ad.IsDestroyed || ad.Creative is not { } creative) return;
        if (ad.Kind == HouseAdKind.Banner)
        {
            if (ad.View is { IsDestroyed: false } view) view.SetActive(true);
            else ad.View = BannerView(ad, creative);
            return;
        }
        if (ad.IsShowing) return;
        ad.View = ad.Kind == HouseAdKind.Rewarded
            ? HouseAdViews.Rewarded(Root, ad, creative, this)
            : HouseAdViews.Interstitial(Root, ad, creative, this);
        ad.RaiseOpening();
        if (ad.Kind == HouseAdKind.Rewarded) ad.RaiseStarted();
    }

    // The screens under the banner lay out above it while it shows (the strip is followed while active).
    SceneObject BannerView(HouseAd ad, HouseAdCreative creative)
    {
        var view = HouseAdViews.Banner(Root, ad, creative);
        if (ad.Position == BANNERPOSITION.BOTTOM) Engine.Ui.BottomStrip = view.GetComponent<UiRect>();
        return view;
    }

    internal void Hide(HouseAd ad)
    {
        if (ad.Kind == HouseAdKind.Banner && ad.View is { IsDestroyed: false } view) view.SetActive(false);
    }

    /// <summary>A card's close button: the advert is spent, its card goes, then the closed notice.</summary>
    internal void Close(HouseAd ad)
    {
        if (ad.View == null) return;
        Engine.Destroy(ad.View);
        ad.View = null;
        ad.Creative = null;
        ad.RaiseClosed();
    }

    internal void Discard(HouseAd ad)
    {
        if (ad.View != null) Engine.Destroy(ad.View);
        ad.View = null;
        ad.Creative = null;
        _ads.Remove(ad);
        if (_rewarded == ad) _rewarded = null;
    }

    /// <summary>The advert card or banner on screen of a kind, for tests and the development panel.</summary>
    public HouseAdCard? CardOnScreen => Root.SceneObject.GetComponentInChildren<HouseAdCard>();

    public SceneObject? BannerOnScreen =>
        _ads.FirstOrDefault(a => a.Kind == HouseAdKind.Banner && a.IsShowing)?.View;
}
