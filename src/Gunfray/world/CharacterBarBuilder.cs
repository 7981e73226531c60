using System.Numerics;
using Gunfray.Shell;
using Gunfray.Engine;
using Gunfray.Match;

namespace Gunfray.World;

/// <summary>
/// The small world panels over each fighter: its health and armor bar, and for bots the floating damage
/// number; both stay level and face the camera whatever the fighter does.
/// </summary>
public static class CharacterBarBuilder
{
    /// <summary>World units per canvas unit: the bar is 120 x 22 units, 1.2 m wide.</summary>
    public const float Scale = 0.01f;

    /// <summary>Puts a health and armor bar in the character's bar holder (made if missing).</summary>
    public static void AddHealthBar(Character c, Rgba healthColor)
    {
        var holder = c.HealthArmorBar ?? c.SceneObject.CreateChild("HealthArmorBar");
        if (c.HealthArmorBar == null) holder.Transform.LocalPosition = new Vector3(0f, 2.3f, 0f);
        c.HealthArmorBar = holder;
        holder.AddComponent<HealthBarCorrector>();
        var canvas = WorldCanvas(holder, "Bar", new Vector2(124, 26));
        var root = canvas.Rect!;
        HudWidgets.Image(root, null, new Rgba(0f, 0f, 0f, 0.6f));
        var health = HudWidgets.Node(root, "Health", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -3), new Vector2(118, 13));
        c.healthFill = HudWidgets.Image(health, null, healthColor);
        c.healthFill.FillMethod = UiFillMethod.Horizontal;
        var armor = HudWidgets.Node(root, "Armor", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 3), new Vector2(118, 6));
        c.armorFill = HudWidgets.Image(armor, null, Accessibility.Of(c.SceneObject.Engine).Palette.Armor);
        c.armorFill.FillMethod = UiFillMethod.Horizontal;
        c.armorFill.FillAmount = 0f;
    }

    /// <summary>
    /// The floating damage number of a bot, 3 m above its feet and rising half a metre. The canvas is in
    /// centimetres like the bars, so the text is drawn from a sensible font size.
    /// </summary>
    public static FloatingDamage AddFloatingDamage(SceneObject bot)
    {
        var canvas = WorldCanvas(bot, "FloatingDamage", new Vector2(400, 500));
        canvas.SceneObject.AddComponent<HealthBarCorrector>();
        var node = canvas.Rect!.CreateChild("Damage");
        node.SetAnchors(new Vector2(0.5f, 0f));
        node.SizeDelta = new Vector2(300, 100);
        var text = HudWidgets.Text(node, "", 80, Rgba.White, bold: true);
        text.AutoSize = false;
        text.Enabled = false;
        var fd = node.SceneObject.AddComponent<FloatingDamage>();
        fd.text = text;
        fd.origPos = new Vector2(0f, 300f);
        fd.finalPos = new Vector2(0f, 350f);
        node.AnchoredPosition = fd.origPos;
        node.Transform.LocalScale = fd.origScale;
        return fd;
    }

    static Canvas WorldCanvas(SceneObject parent, string name, Vector2 size)
    {
        var obj = parent.CreateChild(name);
        var rect = obj.AddComponent<UiRect>();
        rect.SizeDelta = size;
        rect.Pivot = new Vector2(0.5f, 0f);
        obj.Transform.LocalScale = new Vector3(Scale, Scale, Scale);
        var canvas = obj.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        return canvas;
    }
}
