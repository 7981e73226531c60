using System.Numerics;
using Gunfray.Core;
using Gunfray.Engine;

namespace Gunfray.Match;

/// <summary>
/// An on-screen stick on its own screen area: the base and knob appear where the finger lands, and the
/// stick reports a direction with x and z each in −1..1. While no finger is on it, it reads the device
/// stick it is given (keyboard or gamepad), which counts as pressed while deflected, so every scheme also
/// works on a desktop.
/// </summary>
public sealed class VirtualJoystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    protected internal override bool PausesWithGame => true;

    /// <summary>Beyond this on either axis a release counts as a real deflection.</summary>
    public const float DeadZone = 0.25f;

    /// <summary>The stick's base; hidden while not touched.</summary>
    public UiImage? background;

    /// <summary>The knob, a child of the base.</summary>
    public UiImage? joystick;

    public DEVICE_STICK deviceStick;

    /// <summary>Last touch point in the base's local coordinates.</summary>
    public Vector2 direction;

    /// <summary>Half the base's size.</summary>
    public Vector2 bgSizeDelta2;

    /// <summary>Current direction: x and z in −1..1, y always 0; zero while not touched.</summary>
    public Vector3 inputDirection;

    public event Action? onMouseDownAction;

    /// <summary>Raised on a release after a real deflection (beyond <see cref="DeadZone"/>).</summary>
    public event Action? onMouseUpAction;

    bool _touched;
    bool _devicePressed;
    long _polledFrame = -1;

    protected internal override void Start()
    {
        var bg = background?.GetComponent<UiRect>();
        if (bg != null) bgSizeDelta2 = bg.SizeDelta * 0.5f;
        background?.SceneObject.SetActive(false);
    }

    public void OnPointerDown(PointerEvent e) => Press(e.Position);

    public void OnDrag(PointerEvent e)
    {
        var bg = background?.GetComponent<UiRect>();
        if (bg != null && bg.ScreenPointToLocal(e.Position, out var local)) DragTo(local);
    }

    public void OnPointerUp(PointerEvent e) => Release();

    /// <summary>
    /// The anchored position that puts the base under the screen point. With the base anchored at the
    /// lower-left of an area that starts at the screen's lower-left this is the point itself; an area
    /// elsewhere (the aim stick's right half) is allowed for.
    /// </summary>
    static Vector2 AnchoredPositionUnder(UiRect bg, Vector2 screenPosition)
    {
        var parent = bg.ParentNode;
        if (parent == null || !parent.ScreenPointToLocal(screenPosition, out var local)) return screenPosition;
        var r = parent.LocalRect;
        var anchor = new Vector2(r.X + r.Width * bg.AnchorMin.X, r.Y + r.Height * bg.AnchorMin.Y);
        return local - anchor;
    }

    /// <summary>A finger lands at this screen point (reference pixels from the lower-left corner).</summary>
    public void Press(Vector2 screenPosition)
    {
        if (_devicePressed) EndDevicePress();
        _touched = true;
        if (background != null)
        {
            background.SceneObject.SetActive(true);
            var bg = background.GetComponent<UiRect>();
            if (bg != null) bg.AnchoredPosition = AnchoredPositionUnder(bg, screenPosition);
        }
        onMouseDownAction?.Invoke();
    }

    /// <summary>The finger is at this point of the base's local coordinates (origin at its centre).</summary>
    public void DragTo(Vector2 local)
    {
        if (!_touched) return;
        direction = local;
        float hx = bgSizeDelta2.X, hy = bgSizeDelta2.Y;
        if (hx <= 0f || hy <= 0f) return;
        // A more sensitive pointer reaches the rim with a shorter drag.
        local *= AimSettings.Of(Engine).MouseSensitivity / 100f;
        float x = Math.Clamp(local.X, -hx, hx) / hx;
        float z = Math.Clamp(local.Y, -hy, hy) / hy;
        SetDirection(x, z);
    }

    public void Release()
    {
        if (!_touched) return;
        _touched = false;
        RaiseReleaseAndCentre();
        background?.SceneObject.SetActive(false);
    }

    void SetDirection(float x, float z)
    {
        inputDirection = new Vector3(x, 0f, z);
        var knob = joystick?.GetComponent<UiRect>();
        if (knob != null) knob.AnchoredPosition = new Vector2(x * bgSizeDelta2.X, z * bgSizeDelta2.Y);
    }

    void RaiseReleaseAndCentre()
    {
        var last = inputDirection;
        SetDirection(0f, 0f);
        if (MathF.Abs(last.X) > DeadZone || MathF.Abs(last.Z) > DeadZone) onMouseUpAction?.Invoke();
    }

    protected internal override void Update() => PollDevice();

    /// <summary>Reads the device stick once per frame; the player calls it before reading the direction.</summary>
    public void PollDevice()
    {
        if (_polledFrame == Time.FrameCount) return;
        _polledFrame = Time.FrameCount;
        if (_touched || deviceStick == DEVICE_STICK.NONE) return;
        var input = Engine.Input;
        var v = input.DeviceSticksActive ? (deviceStick == DEVICE_STICK.MOVE ? input.MoveStick : input.AimStick) : Vector2.Zero;
        v = new Vector2(Math.Clamp(v.X, -1f, 1f), Math.Clamp(v.Y, -1f, 1f));
        if (v != Vector2.Zero)
        {
            if (!_devicePressed)
            {
                _devicePressed = true;
                onMouseDownAction?.Invoke();
            }
            SetDirection(v.X, v.Y);
        }
        else if (_devicePressed)
        {
            EndDevicePress();
        }
    }

    void EndDevicePress()
    {
        _devicePressed = false;
        RaiseReleaseAndCentre();
    }

    /// <summary>True while a finger or a device stick holds it.</summary>
    public bool IsPressed => _touched || _devicePressed;
}
