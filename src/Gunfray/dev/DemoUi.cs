using System.Numerics;
using Gunfray.Engine;
using Gunfray.World;

namespace Gunfray.Dev;

/// <summary>Small builders for interface nodes, shared by the demonstration and benchmark scenes.</summary>
public static class DemoUi
{
    public static readonly Rgba Panel = new(0.12f, 0.14f, 0.2f, 0.82f);
    public static readonly Rgba Accent = new(1f, 0.72f, 0.2f);
    public static readonly Rgba Light = new(0.97f, 0.97f, 1f);

    public static UiRect Node(UiRect parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null) =>
        HudWidgets.Node(parent, name, anchor, pivot ?? anchor, pos, size);

    public static UiImage Image(UiRect node, Rgba color, string? picture = null, bool raycast = false)
    {
        var img = node.SceneObject.AddComponent<UiImage>();
        img.Color = color;
        img.PictureId = picture;
        img.RaycastTarget = raycast;
        return img;
    }

    public static UiText Text(UiRect node, string text, float size, Rgba color, UiAlignment align = UiAlignment.MiddleLeft, bool bold = false)
    {
        var t = node.SceneObject.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.Bold = bold;
        return t;
    }

    /// <summary>A child that fills its parent, with a margin.</summary>
    public static UiRect Fill(UiRect parent, string name, float margin = 0f) => HudWidgets.Fill(parent, name, margin);

    public static UiText Counter(UiRect parent, string name, Vector2 anchor, Vector2 pos, string picture, string value)
    {
        var box = Node(parent, name, anchor, pos, new Vector2(230, 76));
        Image(box, new Rgba(0, 0, 0, 0.35f));
        Image(Node(box, "Icon", new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(64, 64)), Rgba.White, picture).PreserveAspect = true;
        var t = Text(Node(box, "Value", new Vector2(0, 0.5f), new Vector2(84, 0), new Vector2(140, 64)), value, 40, Light, bold: true);
        return t;
    }
}
