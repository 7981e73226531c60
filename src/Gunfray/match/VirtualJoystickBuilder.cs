using System.Numerics;
using Gunfray.Core;
using Gunfray.Engine;

namespace Gunfray.Match;

/// <summary>Lays out an on-screen stick on a screen canvas: its touch area, the base and the knob.</summary>
public static class VirtualJoystickBuilder
{
    public static readonly Vector2 BaseSize = new(260f, 260f);
    public static readonly Vector2 KnobSize = new(110f, 110f);

    /// <summary>
    /// A stick whose area spans the canvas from <paramref name="areaMin"/> to <paramref name="areaMax"/>
    /// (anchors, 0..1); the player narrows the movement stick's area to the left half except one-handed.
    /// </summary>
    public static VirtualJoystick Build(UiRect canvasRoot, string name, DEVICE_STICK device, Vector2 areaMin, Vector2 areaMax)
    {
        var area = canvasRoot.CreateChild(name);
        area.AnchorMin = areaMin;
        area.AnchorMax = areaMax;
        area.Pivot = Vector2.Zero;
        area.AnchoredPosition = Vector2.Zero;
        area.SizeDelta = Vector2.Zero;

        var bgNode = area.CreateChild("Background");
        bgNode.SetAnchors(Vector2.Zero);
        bgNode.SizeDelta = BaseSize;
        var bg = bgNode.SceneObject.AddComponent<UiImage>();
        bg.PictureId = "ui/stick_base";
        bg.Color = new Rgba(1f, 1f, 1f, 0.55f);
        bg.RaycastTarget = false;

        var knobNode = bgNode.CreateChild("Knob");
        knobNode.SetAnchors(new Vector2(0.5f, 0.5f));
        knobNode.SizeDelta = KnobSize;
        var knob = knobNode.SceneObject.AddComponent<UiImage>();
        knob.PictureId = "ui/stick_knob";
        knob.Color = new Rgba(1f, 1f, 1f, 0.85f);
        knob.RaycastTarget = false;

        var stick = area.SceneObject.AddComponent<VirtualJoystick>();
        stick.background = bg;
        stick.joystick = knob;
        stick.deviceStick = device;
        return stick;
    }

    /// <summary>The movement stick: the left half (the player widens it to the whole screen one-handed).</summary>
    public static VirtualJoystick Move(UiRect canvasRoot) =>
        Build(canvasRoot, "MoveStick", DEVICE_STICK.MOVE, Vector2.Zero, new Vector2(0.5f, 1f));

    /// <summary>The aim stick: the right half.</summary>
    public static VirtualJoystick Aim(UiRect canvasRoot) =>
        Build(canvasRoot, "AimStick", DEVICE_STICK.AIM, new Vector2(0.5f, 0f), Vector2.One);
}
