using System.Numerics;
using Gunfray.Engine;
using static Gunfray.Menus.MenuKit;
using static Gunfray.Shell.HudWidgets;

namespace Gunfray.Menus;

/// <summary>The rewarded offers' cards and the boost indicator, placed by whichever screen shows them.</summary>
public static class BonusWidgets
{
    public static readonly Vector2 CardSize = new(330, 120);
    static readonly Rgba OfferPlate = new(0.16f, 0.36f, 0.62f, 0.95f);

    /// <summary>The experience and sacs offers, one above the other, flying their icons over <paramref name="flyLayer"/>.</summary>
    public static ExpSacRewardedUIController ExpSacOffers(UiRect parent, Vector2 anchor, Vector2 position, UiRect flyLayer, UiRect topBarSac, UiRect topBarBullet)
    {
        var box = Node(parent, "ExpSacOffers", anchor, anchor, position, new Vector2(CardSize.X, CardSize.Y * 2 + 20));
        var c = box.SceneObject.AddComponent<ExpSacRewardedUIController>();
        var exp = Offer(box, "ExpOffer", TopCentre, Vector2.Zero, ExpIcon, "Home.FreeExp", out c.expTimer, out c.expButt);
        var sac = Offer(box, "SacOffer", BottomCentre, Vector2.Zero, SacIcon, "Home.FreeSacs", out c.sacTimer, out c.sacButt);
        c.expPanel = exp.SceneObject;
        c.sacPanel = sac.SceneObject;
        c.expButt.onClick.AddListener(c.ShowExpRewarded);
        c.sacButt.onClick.AddListener(c.ShowSacRewarded);
        c.bulletIconTemplate = o => Flyer(o, ExpIcon);
        c.sacIconTemplate = o => Flyer(o, SacIcon);
        c.flyLayer = flyLayer;
        c.topBarSac = topBarSac;
        c.topBarBullet = topBarBullet;
        return c;
    }

    /// <summary>A sacs offer card of <typeparamref name="T"/> (the map or the customization offer).</summary>
    public static T SacOffer<T>(UiRect parent, Vector2 anchor, Vector2 position) where T : TimedSacOfferController, new()
    {
        var holder = Node(parent, typeof(T).Name, anchor, anchor, position, CardSize);
        var card = Offer(holder, "Offer", Centre, Vector2.Zero, SacIcon, "Home.FreeSacs", out var amount, out var button);
        var c = holder.SceneObject.AddComponent<T>();
        c.panel = card.SceneObject;
        c.sacs = amount;
        button.onClick.AddListener(c.OnClick);
        return c;
    }

    /// <summary>The boost button: its clock and the time left show while the boost runs.</summary>
    public static BoostRewardedTimer Boost(UiRect parent, Vector2 anchor, Vector2 position, out UiButton button)
    {
        var node = Node(parent, "Boost", anchor, anchor, position, CardSize);
        Image(node, Rounded, new Rgba(0.55f, 0.2f, 0.62f, 0.95f), raycast: true);
        button = node.SceneObject.AddComponent<UiButton>();
        var t = node.SceneObject.AddComponent<BoostRewardedTimer>();
        var badge = Node(node, "Badge", Left, Left, new Vector2(14, 0), new Vector2(92, 92));
        Image(badge, Circle, Gold);
        Text(Fill(badge, "x2"), "x2", 44, new Rgba(0.3f, 0.1f, 0.3f), bold: true);
        Label(Node(node, "Caption", TopLeft, TopLeft, new Vector2(118, -10), new Vector2(200, 56)), "Home.Boost", 30, Rgba.White, UiAlignment.MiddleLeft, bold: true);
        t.icon = Image(node, "Clock", BottomLeft, BottomLeft, new Vector2(118, 10), new Vector2(44, 44), ClockIcon, Rgba.White);
        t.timerText = Text(node, "Time", BottomLeft, BottomLeft, new Vector2(170, 8), new Vector2(140, 50), "", 36, Gold, UiAlignment.MiddleLeft, bold: true);
        button.onClick.AddListener(t.OnClick);
        return t;
    }

    const string SacIcon = "icon/sac";
    const string ExpIcon = "xp";

    /// <summary>An offer card: its reward's icon, the amount, the caption and a play sign for the video.</summary>
    static UiRect Offer(UiRect parent, string name, Vector2 anchor, Vector2 position, string icon, string key, out UiText amount, out UiButton button)
    {
        var card = Node(parent, name, anchor, anchor, position, CardSize);
        Image(card, Rounded, OfferPlate, raycast: true);
        button = card.SceneObject.AddComponent<UiButton>();
        var iconNode = Node(card, "Icon", Left, Left, new Vector2(14, 0), new Vector2(90, 90));
        Icon(iconNode, icon);
        amount = Text(card, "Amount", TopLeft, TopLeft, new Vector2(116, -8), new Vector2(130, 60), "", 46, Gold, UiAlignment.MiddleLeft, bold: true);
        Label(Node(card, "Caption", BottomLeft, BottomLeft, new Vector2(116, 8), new Vector2(200, 46)), key, 28, Rgba.White, UiAlignment.MiddleLeft, bold: true);
        var play = Node(card, "Video", TopRight, TopRight, new Vector2(-12, -12), new Vector2(56, 56));
        Image(play, Circle, Rgba.White.WithAlpha(0.9f));
        Text(Fill(play, "Sign"), ">", 34, OfferPlate, bold: true);
        return card;
    }

    static void Icon(UiRect node, string icon)
    {
        if (icon != ExpIcon)
        {
            Image(node, icon, Gold);
            return;
        }
        Image(node, Circle, new Rgba(0.35f, 0.8f, 1f));
        Text(Fill(node, "XP"), "XP", node.SizeDelta.Y * 0.42f, new Rgba(0.05f, 0.15f, 0.3f), bold: true);
    }

    static void Flyer(SceneObject o, string icon)
    {
        o.Name = "Flying " + icon;
        var r = o.AddComponent<UiRect>();
        r.SizeDelta = new Vector2(64, 64);
        Icon(r, icon);
    }
}
