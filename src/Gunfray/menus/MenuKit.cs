using System.Numerics;
using Gunfray.Engine;
using Gunfray.Shell;
using static Gunfray.Shell.HudWidgets;

namespace Gunfray.Menus;

/// <summary>The menus' shared pieces: rounded buttons, modal panels with their clips, arrows, sac pills.</summary>
public static class MenuKit
{
    public static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), TopCentre = new(0.5f, 1), Centre = new(0.5f, 0.5f),
        BottomLeft = new(0, 0), BottomRight = new(1, 0), BottomCentre = new(0.5f, 0), Left = new(0, 0.5f), Right = new(1, 0.5f);

    public static readonly Rgba Go = new(0.2f, 0.68f, 0.3f), Warm = new(0.95f, 0.58f, 0.12f), Calm = new(0.22f, 0.34f, 0.62f),
        Quiet = new(0.24f, 0.27f, 0.38f), Card = new(0.09f, 0.11f, 0.19f), Dim = new(0.01f, 0.02f, 0.05f, 0.72f),
        Offer = new(0.5f, 0.26f, 0.82f);

    /// <summary>A rounded plate that is a button, with a caption (a localization key) filling it.</summary>
    public static UiButton Button(UiRect node, string key, float fontSize, Rgba plate, Action onClick, Rgba? caption = null)
    {
        Image(node, Rounded, plate, raycast: true);
        var button = node.SceneObject.AddComponent<UiButton>();
        Label(Caption(node, 12f), key, fontSize, caption ?? Rgba.White, bold: true);
        button.onClick.AddListener(() => AudioManager.Of(button.Engine)?.PlayClickSFX());
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A round button with a glyph ("&lt;", "&gt;", "X").</summary>
    public static UiButton Glyph(UiRect parent, string name, Vector2 anchor, Vector2 position, float size, string glyph, Rgba plate, Action onClick)
    {
        var node = Node(parent, name, anchor, Centre, position, new Vector2(size, size));
        Image(node, Circle, plate, raycast: true);
        var button = node.SceneObject.AddComponent<UiButton>();
        Text(Fill(node, "Glyph"), glyph, size * 0.55f, Rgba.White, bold: true);
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// A modal panel: a dim backdrop over the whole canvas that takes every press, and a card in the middle.
    /// Escape or B runs <paramref name="back"/>. Hidden until shown.
    /// </summary>
    public static (SceneObject Panel, UiRect Card) Modal(UiRect canvasRoot, string name, Vector2 cardSize, Action back)
    {
        var panel = Fill(canvasRoot, name);
        Image(panel, null, Dim, raycast: true);
        var card = Node(panel, "Card", Centre, Centre, Vector2.Zero, cardSize);
        Image(card, Rounded, Card, raycast: true);
        PanelClips.Add(panel.SceneObject, card.Transform);
        panel.SceneObject.AddComponent<UiBackHandler>().onBack.AddListener(back);
        panel.SceneObject.SetActive(false);
        return (panel.SceneObject, card);
    }

    /// <summary>A sac icon and an amount side by side.</summary>
    public static UiText SacAmount(UiRect node, Vector2 size, string sacPicture, float fontSize, out SceneObject icon)
    {
        float h = size.Y;
        var iconNode = Node(node, "Icon", Left, Left, Vector2.Zero, new Vector2(h, h));
        Image(iconNode, sacPicture, Rgba.White);
        icon = iconNode.SceneObject;
        var text = Text(node, "Amount", Left, Left, new Vector2(h + 12, 0), new Vector2(size.X - h - 12, h), "0", fontSize, Gold, UiAlignment.MiddleLeft, bold: true);
        text.AutoSize = true;
        return text;
    }

    /// <summary>A small red "!" badge at the corner of a node (a new skin to look at).</summary>
    public static SceneObject Badge(UiRect parent, float size = 44f)
    {
        var node = Node(parent, "Exclamation", TopRight, Centre, new Vector2(-size * 0.2f, -size * 0.2f), new Vector2(size, size));
        Image(node, Circle, Danger);
        Text(Fill(node, "Mark"), "!", size * 0.7f, Rgba.White, bold: true);
        return node.SceneObject;
    }
}
