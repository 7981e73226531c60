/*
 * Builds the node tree of an advert and returns its top scene object, which HouseAdNetwork keeps
 * as the advert's View and destroys on close, reload or discard, so a view's nodes must all hang
 * under it. Interstitial and Rewarded share CardFrame, which wires closing and leaves the close
 * button hidden, then add their own countdown and bottom row. Banner texts go through HouseAdTexts
 * and follow a language change; card texts are looked up once, when the card is built.
 */
using System.Numerics;
using Gunfray.Engine;
using static Gunfray.Shell.HudWidgets;

namespace Gunfray.Shell;

/// <summary>
/// Lays out the house adverts on the network's canvas with the HUD's helpers: the banner as a strip along
/// one edge, the interstitial and the rewarded video as a card over a darkened window.
/// </summary>
public static class HouseAdViews
{
    /// <summary>
    /// Anchors and pivots are fractions of a rectangle with y running up, so 1 is the top edge and
    /// offsets down from it are negative.
    /// </summary>
    static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), TopCentre = new(0.5f, 1), Centre = new(0.5f, 0.5f),
        BottomCentre = new(0.5f, 0), Left = new(0, 0.5f), Right = new(1, 0.5f);

    public static readonly Rgba Backdrop = new(0.01f, 0.02f, 0.05f, 0.86f);
    public static readonly Rgba Card = new(0.09f, 0.11f, 0.19f, 0.98f);
    public static readonly Rgba Frame = new(0.16f, 0.2f, 0.32f, 1f);
    public static readonly Rgba Accent = new(0.2f, 0.7f, 0.3f);

    public const float BannerHeight = 100f;

    public static SceneObject Banner(UiRect root, HouseAd ad, HouseAdCreative creative)
    {
        bool top = ad.Position == BANNERPOSITION.TOP;
        var strip = root.CreateChild("Banner");
        // The anchors span the parent's width and the pivot sits on the chosen edge, so the strip
        // grows inward: a bottom banner covers 0 to 100 above the edge, a top one the same
        // distance below it.
        strip.AnchorMin = new Vector2(0, top ? 1 : 0);
        strip.AnchorMax = new Vector2(1, top ? 1 : 0);
        strip.Pivot = new Vector2(0.5f, top ? 1 : 0);
        strip.AnchoredPosition = Vector2.Zero;
        strip.SizeDelta = new Vector2(0, BannerHeight);
        // Opaque: the screens under it neither clear nor draw that strip.
        Image(strip, null, Card.WithAlpha(1f), raycast: true);
        // The line marks the strip's inner side, the top of a bottom banner, hence an anchor
        // opposite to the strip's own pivot.
        Image(strip, "Edge", new Vector2(0.5f, top ? 0 : 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4000, 3), null, HudWidgets.Gold.WithAlpha(0.8f));

        // The content keeps a fixed width of 1500 in the middle while the strip widens with the
        // window: tag to 136, picture 154 to 304, texts 328 to 1116, button from 1270.
        var inner = Node(strip, "Content", Centre, Centre, Vector2.Zero, new Vector2(1500, BannerHeight));
        // The banner stays on screen through a language change, so its texts follow it.
        var texts = strip.SceneObject.AddComponent<HouseAdTexts>();
        Tag(inner, Left, new Vector2(0, 0), texts);
        var pic = Node(inner, "Picture", Left, Left, new Vector2(TagWidth + 18, 0), new Vector2(150, 84));
        Image(pic, Rounded, Frame);
        Image(Fill(pic, "Image", 4f), creative.Picture, Rgba.White);
        // Created empty because Add writes the text at once. The title and line boxes stack
        // without overlapping: 41 to -5 and -4 to -40 around the strip's middle.
        texts.Add(FittedText(inner, "Title", Left, Left, new Vector2(TagWidth + 192, 18), new Vector2(788, 46), "", 36, Rgba.White, UiAlignment.MiddleLeft, bold: true),
            creative.TitleKey, creative.TitleEnglish);
        texts.Add(FittedText(inner, "Line", Left, Left, new Vector2(TagWidth + 192, -22), new Vector2(788, 36), "", 26, Soft, UiAlignment.MiddleLeft),
            creative.LineKey, creative.LineEnglish);
        var play = Node(inner, "Play", Right, Right, Vector2.Zero, new Vector2(230, 68));
        Image(play, Rounded, Accent);
        texts.Add(FittedText(play, "Caption", Centre, Centre, Vector2.Zero, new Vector2(218, 56), "", 34, Rgba.White, bold: true), "Home.Play", "Play");
        return strip.SceneObject;
    }

    public static SceneObject Interstitial(UiRect root, HouseAd ad, HouseAdCreative creative, HouseAdNetwork network)
    {
        var (screen, card, view) = CardFrame(root, "Interstitial", ad, creative, network);
        // Same anchor, pivot, offset and size as the hidden close button in CardFrame, so the
        // countdown stands where the X belongs; move both together.
        var timer = Node(card, "CloseTimer", TopRight, Centre, new Vector2(-60, -60), new Vector2(84, 84));
        Image(timer, Circle, new Rgba(0, 0, 0, 0.45f));
        view.countdownRing = Image(Fill(timer, "Ring"), Ring, Soft);
        view.countdownRing.FillMethod = UiFillMethod.Radial360;
        view.countdownRing.FillOrigin = 2;
        view.countdownText = Text(Fill(timer, "Seconds"), "3", 38, Rgba.White, bold: true);
        var play = Node(card, "Play", BottomCentre, BottomCentre, new Vector2(0, 36), new Vector2(420, 84));
        Image(play, Rounded, Accent);
        Text(Fill(play, "Caption", 6f), HouseAdCreatives.Text(play.Engine, "Home.Play", "Play"), 44, Rgba.White, bold: true);
        return screen;
    }

    public static SceneObject Rewarded(UiRect root, HouseAd ad, HouseAdCreative creative, HouseAdNetwork network)
    {
        var (screen, card, view) = CardFrame(root, "Rewarded", ad, creative, network);
        // Set left of the close button, since both are visible here: the X spans 102 to 18 from
        // the card's right edge, the countdown 218 to 122.
        var timer = Node(card, "Countdown", TopRight, Centre, new Vector2(-170, -60), new Vector2(96, 96));
        Image(timer, Circle, new Rgba(0, 0, 0, 0.45f));
        view.countdownRing = Image(Fill(timer, "Ring"), Ring, HudWidgets.Gold);
        view.countdownRing.FillMethod = UiFillMethod.Radial360;
        view.countdownRing.FillOrigin = 2;
        view.countdownText = Text(Fill(timer, "Seconds"), "5", 44, HudWidgets.Gold, bold: true);
        var status = Node(card, "Status", BottomCentre, BottomCentre, new Vector2(0, 44), new Vector2(900, 76));
        Image(status, Rounded, new Rgba(0, 0, 0, 0.35f));
        // The {0} is left unfilled here, and a translation needs to carry it too.
        view.rewardInText = HouseAdCreatives.Text(card.Engine, "Ads.RewardIn", "Reward in {0} s");
        view.rewardEarnedText = HouseAdCreatives.Text(card.Engine, "Ads.RewardEarned", "Reward earned!");
        view.statusText = Text(Fill(status, "Text", 6f), "", 38, HudWidgets.Gold, bold: true);
        // The close button is there from the start: closing early forgoes the reward.
        view.closeButton.SetActive(true);
        return screen;
    }

    /// <summary>
    /// Sets the card component's advert, network and close button; the countdown ring and text are
    /// left to the caller, because the two kinds place and colour them differently.
    /// </summary>
    static (SceneObject Screen, UiRect Card, HouseAdCard View) CardFrame(UiRect root, string name, HouseAd ad, HouseAdCreative creative, HouseAdNetwork network)
    {
        var screen = Fill(root, name);
        // The backdrop catches every press, so nothing of the game answers under the advert.
        Image(screen, null, Backdrop, raycast: true);
        var card = Node(screen, "Card", Centre, Centre, Vector2.Zero, new Vector2(1240, 900));
        Image(card, Rounded, Card, raycast: true);
        Tag(card, TopLeft, new Vector2(40, -38));

        var picture = Node(card, "Picture", TopCentre, TopCentre, new Vector2(0, -110), new Vector2(1100, 480));
        Image(picture, Rounded, Frame);
        Image(Fill(picture, "Image", 8f), creative.Picture, Rgba.White);
        FittedText(card, "Title", TopCentre, TopCentre, new Vector2(0, -606), new Vector2(1100, 80), creative.Title(card.Engine), 64, Rgba.White, bold: true);
        var line = FittedText(card, "Line", TopCentre, TopCentre, new Vector2(0, -690), new Vector2(1100, 50), creative.Line(card.Engine), 36, Soft);
        line.Wrap = true;

        var view = screen.SceneObject.AddComponent<HouseAdCard>();
        view.ad = ad;
        view.network = network;
        var close = Node(card, "Close", TopRight, Centre, new Vector2(-60, -60), new Vector2(84, 84));
        Image(close, Circle, new Rgba(1, 1, 1, 0.92f), raycast: true);
        Text(Fill(close, "X"), "×", 60, new Rgba(0.1f, 0.12f, 0.2f), bold: true);
        close.SceneObject.AddComponent<UiButton>().onClick.AddListener(view.Close);
        // Escape is the card's own: it closes it once the X shows, and never reaches a screen hidden behind it.
        screen.SceneObject.AddComponent<UiBackHandler>().onBack.AddListener(() =>
        {
            // Checked at each press rather than when wired, so one handler serves both a card
            // whose X is hidden at first and one that shows it from the start.
            if (view.CloseButtonShown) view.Close();
        });
        close.SceneObject.SetActive(false);
        view.closeButton = close.SceneObject;
        return (screen.SceneObject, card, view);
    }

    /// <summary>Room for the tag's longest word ("Anuncio") at its full size.</summary>
    const float TagWidth = 136f;

    /// <summary>The little "Ad" tag adverts carry.</summary>
    static void Tag(UiRect parent, Vector2 anchor, Vector2 position, HouseAdTexts? texts = null)
    {
        // The pivot follows the anchor: in the banner the tag is centred vertically at the left
        // edge, on a card it hangs right and down from the top left corner.
        var tag = Node(parent, "AdTag", anchor, anchor == Left ? Left : TopLeft, position, new Vector2(TagWidth, 40));
        Image(tag, Rounded, HudWidgets.Gold);
        var text = FittedText(tag, "Text", Centre, Centre, Vector2.Zero, new Vector2(TagWidth - 16, 36), HouseAdCreatives.Text(tag.Engine, "Ads.Tag", "Ad"), 26, new Rgba(0.15f, 0.1f, 0f), bold: true);
        texts?.Add(text, "Ads.Tag", "Ad");
    }
}
