using System.Numerics;
using Gunfray.Engine;

namespace Gunfray.Shell;

/// <summary>Small factories for the HUD's nodes, so the layouts read as a list of places and sizes.</summary>
public static class HudWidgets
{
    public static readonly Rgba Panel = new(0.04f, 0.06f, 0.12f, 0.62f);
    public static readonly Rgba PanelSolid = new(0.07f, 0.09f, 0.16f, 0.94f);
    public static readonly Rgba Track = new(0f, 0f, 0f, 0.55f);

    /// <summary>A bar's track on a dark panel, where the HUD's dark one reads as a black slab while the bar is empty.</summary>
    public static readonly Rgba LightTrack = new(0.82f, 0.86f, 0.95f, 0.22f);
    public static readonly Rgba Health = new(0.3f, 0.85f, 0.35f);
    public static readonly Rgba HealthLow = new(0.95f, 0.25f, 0.2f);
    public static readonly Rgba Armor = new(0.25f, 0.65f, 1f);
    public static readonly Rgba Gold = new(1f, 0.82f, 0.25f);
    public static readonly Rgba Danger = new(0.92f, 0.22f, 0.2f);
    public static readonly Rgba Soft = new(0.82f, 0.86f, 0.95f);

    public const string Circle = "ui/circle";
    public const string Ring = "ui/ring";
    public const string Gradient = "ui/gradient";
    public const string Rounded = "ui/rounded";
    public const string HeartIcon = "icon/heart";
    public const string ShieldIcon = "icon/shield";
    public const string SkullIcon = "icon/skull";
    public const string ClockIcon = "icon/clock";

    /// <summary>A node placed at one anchor point of its parent.</summary>
    public static UiRect Node(UiRect parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var r = parent.CreateChild(name);
        r.SetAnchors(anchor);
        r.Pivot = pivot;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return r;
    }

    /// <summary>A node filling its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static UiRect Fill(UiRect parent, string name, float inset = 0f)
    {
        var r = parent.CreateChild(name);
        r.Stretch();
        r.OffsetMin = new Vector2(inset, inset);
        r.OffsetMax = new Vector2(-inset, -inset);
        return r;
    }

    /// <summary>A picture (or a flat colour); pictures keep their shape unless told, the HUD's "ui/" shapes stretch.</summary>
    public static UiImage Image(UiRect node, string? picture, Rgba color, bool raycast = false, bool? preserveAspect = null)
    {
        var img = node.SceneObject.AddComponent<UiImage>();
        img.PictureId = picture;
        img.Color = color;
        img.RaycastTarget = raycast;
        img.PreserveAspect = preserveAspect ?? (picture != null && !picture.StartsWith("ui/", StringComparison.Ordinal));
        return img;
    }

    public static UiImage Image(UiRect parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, string? picture, Rgba color) =>
        Image(Node(parent, name, anchor, pivot, position, size), picture, color);

    /// <summary>A one-line label by default; <paramref name="wrap"/> breaks it at the node's width.</summary>
    public static UiText Text(UiRect node, string text, float size, Rgba color, UiAlignment align = UiAlignment.MiddleCenter, bool bold = false,
        bool wrap = false)
    {
        var t = node.SceneObject.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.MaxFontSize = size;
        t.MinFontSize = MathF.Min(size, 14f);
        t.Color = color;
        t.Alignment = align;
        t.Bold = bold;
        t.Wrap = wrap;
        return t;
    }

    public static UiText Text(UiRect parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, string text, float fontSize, Rgba color,
        UiAlignment align = UiAlignment.MiddleCenter, bool bold = false) =>
        Text(Node(parent, name, anchor, pivot, position, size), text, fontSize, color, align, bold);

    /// <summary>A text of any length (a name, a sentence with a name in it) that shrinks to fit its box.</summary>
    public static UiText FittedText(UiRect parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, string text, float fontSize, Rgba color,
        UiAlignment align = UiAlignment.MiddleCenter, bool bold = false)
    {
        var t = Text(parent, name, anchor, pivot, position, size, text, fontSize, color, align, bold);
        t.AutoSize = true;
        return t;
    }

    /// <summary>A text authored with its localization key, shown in the player's language and following changes.</summary>
    public static UiText Label(UiRect node, string key, float size, Rgba color, UiAlignment align = UiAlignment.MiddleCenter, bool bold = false)
    {
        var t = Text(node, key, size, color, align, bold);
        // Another language may run longer: shrink to fit rather than spill.
        t.AutoSize = true;
        node.SceneObject.AddComponent<AutoLocalizingText>();
        return t;
    }

    /// <summary>A horizontal bar: a track (dark unless given) and a fill image from the left.</summary>
    public static UiImage Bar(UiRect node, Rgba fill, Rgba? track = null)
    {
        Image(node, null, track ?? Track);
        var f = Image(Fill(node, "Fill", 3f), null, fill);
        f.FillMethod = UiFillMethod.Horizontal;
        f.FillOrigin = 0;
        return f;
    }

    /// <summary>A button: a tinted plate with a caption (a localization key).</summary>
    public static UiButton Button(UiRect node, string key, float fontSize, Rgba plate, Rgba caption)
    {
        Image(node, null, plate, raycast: true);
        var button = node.SceneObject.AddComponent<UiButton>();
        Label(Caption(node, 8f), key, fontSize, caption, bold: true);
        return button;
    }

    /// <summary>
    /// A button's caption box: inset from the plate, more at the sides, so a caption that shrinks to fit a
    /// long language still keeps clear of the plate's edges.
    /// </summary>
    public static UiRect Caption(UiRect button, float inset)
    {
        var caption = Fill(button, "Caption", inset);
        caption.OffsetMin = new Vector2(MathF.Max(inset, CaptionSide), inset);
        caption.OffsetMax = new Vector2(-MathF.Max(inset, CaptionSide), -inset);
        return caption;
    }

    public const float CaptionSide = 20f;
}
