using System.Numerics;
using Raylib_cs;
using Engine = Gunfray.Engine;
using Gunfray.Desktop.Drawing;
using Gunfray.Engine;
using Gunfray.Match;

namespace Gunfray.Desktop.Input;

/// <summary>
/// Reads the mouse, keyboard and first gamepad each drawn frame and hands them to the engine's input:
/// the pointer for the interface, and the two stick directions for the game.
/// </summary>
public sealed class DesktopInput
{
    readonly GameEngine _engine;

    public DesktopInput(GameEngine engine) => _engine = engine;

    public Vector2 MoveStick { get; private set; }

    public Vector2 AimStick { get; private set; }

    public bool AimHeld { get; private set; }

    public bool DeviceSticksActive { get; private set; }

    static readonly (KeyboardKey Raylib, Key Key)[] KeyMap = BuildKeyMap();

    static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var list = new List<(KeyboardKey, Key)>();
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        list.AddRange([
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Home, Key.Home),
            (KeyboardKey.End, Key.End), (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
        ]);
        return list.ToArray();
    }

    bool _deviceMode;
    bool _mouseAiming;
    bool _pointerDelivered;

    /// <summary>Feeds this drawn frame's keys, text, pointer and sticks into the engine's input.</summary>
    public void Poll(SceneRenderer renderer)
    {
        var input = _engine.Input;
        input.SetWindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        input.WindowFocused = Raylib.IsWindowFocused();
        var held = _held;
        held.Clear();
        // Within one slow frame a key can be let go and pressed again, or pressed and let go: its state
        // alone would miss the press. The press queue has every one, so each counts as a fresh press.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            foreach (var (rk, k) in KeyMap)
                if ((int)rk == code)
                {
                    input.SetKey(k, false);
                    input.SetKey(k, true);
                }
        foreach (var (rk, k) in KeyMap)
        {
            held[k] = held.GetValueOrDefault(k) || Raylib.IsKeyDown(rk);
            if (Raylib.IsKeyPressedRepeat(rk)) input.RepeatKey(k);
        }
        var pad = ReadPad();
        PadButtons(held, pad);
        foreach (var (k, down) in held) input.SetKey(k, down);
        var due = _padRepeat.Due(held, Raylib.GetTime());
        for (int i = 0; i < due.Count; i++) input.RepeatKey(due[i]);
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed()) input.TypeCharacter(ch);
        input.AddWheel(Raylib.GetMouseWheelMove());
        var pointer = Raylib.GetTouchPointCount() > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        input.SetPointerPosition(pointer);
        bool button = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.GetTouchPointCount() > 0;
        PointerButton(input, pointer, button, MouseButtonEvents.Take());
        Steer(pad, CameraYaw(renderer), renderer);
        FeedSticks(input, MoveStick, AimStick, AimHeld, DeviceSticksActive);
    }

    /// <summary>
    /// The button as the interface takes it. With keys or a gamepad in use, a press off the widgets aims
    /// from the player instead of landing on the on-screen sticks (one-handed there is nothing to aim, so it
    /// stays the stick); presses on buttons and lists always reach the interface. A press and its release
    /// inside one frame (a quick tap) reach it as both, in that frame: a click.
    /// </summary>
    internal void PointerButton(InputState input, Vector2 pointer, bool button, (int Presses, int Releases) events)
    {
        // Let go and pressed again since the last frame: the old press ends before the new one starts.
        if (button && _pointerDelivered && events.Releases > 0 && events.Presses > 0) input.SetPointerButton(false);
        else if (button && _mouseAiming && events.Releases > 0 && events.Presses > 0) _mouseAiming = false;
        bool tapped = !button && events.Presses > 0 && !_pointerDelivered && !_mouseAiming;
        if ((button || tapped) && !_mouseAiming && !_pointerDelivered)
        {
            if (_deviceMode && !OnWidget(pointer) && PlayerAims()) _mouseAiming = true;
            else _pointerDelivered = true;
        }
        if (tapped && _pointerDelivered) input.SetPointerButton(true);
        if (!button)
        {
            _mouseAiming = false;
            _pointerDelivered = false;
        }
        input.SetPointerButton(_pointerDelivered);
    }

    /// <summary>Hands the devices' sticks to the game, unless a pilot in the game drives them.</summary>
    public static void FeedSticks(InputState input, Vector2 move, Vector2 aim, bool aimHeld, bool deviceActive)
    {
        if (input.SticksPiloted) return;
        input.MoveStick = move;
        input.AimStick = aim;
        input.AimHeld = aimHeld;
        input.DeviceSticksActive = deviceActive;
    }

    readonly PadRepeat _padRepeat = new();

    // Filled afresh each frame and read within it: a match's frames make nothing new.
    readonly Dictionary<Key, bool> _held = new();
    readonly HashSet<Key> _padButtons = new();

    /// <summary>
    /// The gamepad's buttons as the engine's keys: the D-pad (or the left stick past half way) for the
    /// menus, every button, and each trigger pulled past a third as a button too.
    /// </summary>
    internal static void PadButtons(Dictionary<Key, bool> held, PadReading pad)
    {
        foreach (var k in PadReading.Keys) held[k] = pad.Held(k);
        held[Key.GamepadUp] |= pad.Left.Y < -0.5f;
        held[Key.GamepadDown] |= pad.Left.Y > 0.5f;
        held[Key.GamepadLeft] |= pad.Left.X < -0.5f;
        held[Key.GamepadRight] |= pad.Left.X > 0.5f;
    }

    PadReading ReadPad()
    {
        if (!Raylib.IsGamepadAvailable(0)) return PadReading.None;
        var buttons = _padButtons;
        buttons.Clear();
        foreach (var (b, k) in PadMap)
            if (Raylib.IsGamepadButtonDown(0, b)) buttons.Add(k);
        if (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) > 0.3f) buttons.Add(Key.GamepadLeftTrigger);
        if (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) > 0.3f) buttons.Add(Key.GamepadRightTrigger);
        return new PadReading(
            new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)),
            new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY)),
            buttons);
    }

    static readonly (GamepadButton Raylib, Key Key)[] PadMap =
    [
        (GamepadButton.LeftFaceUp, Key.GamepadUp), (GamepadButton.LeftFaceDown, Key.GamepadDown),
        (GamepadButton.LeftFaceLeft, Key.GamepadLeft), (GamepadButton.LeftFaceRight, Key.GamepadRight),
        (GamepadButton.RightFaceDown, Key.GamepadA), (GamepadButton.RightFaceRight, Key.GamepadB),
        (GamepadButton.RightFaceLeft, Key.GamepadX), (GamepadButton.RightFaceUp, Key.GamepadY),
        (GamepadButton.MiddleRight, Key.GamepadStart), (GamepadButton.MiddleLeft, Key.GamepadSelect),
        (GamepadButton.LeftTrigger1, Key.GamepadLeftBumper), (GamepadButton.RightTrigger1, Key.GamepadRightBumper),
        (GamepadButton.LeftTrigger2, Key.GamepadLeftTrigger), (GamepadButton.RightTrigger2, Key.GamepadRightTrigger),
        (GamepadButton.LeftThumb, Key.GamepadLeftStick), (GamepadButton.RightThumb, Key.GamepadRightStick),
    ];

    /// <summary>
    /// A frame of the gamepad without a window: its buttons become the engine's keys, then the sticks are
    /// steered from them, the keyboard's keys already held and the pad's sticks, the camera turned by yaw.
    /// </summary>
    internal void Feed(PadReading pad, float yaw)
    {
        var held = _held;
        held.Clear();
        PadButtons(held, pad);
        foreach (var (k, down) in held) _engine.Input.SetKey(k, down);
        Steer(pad, yaw, null);
        FeedSticks(_engine.Input, MoveStick, AimStick, AimHeld, DeviceSticksActive);
    }

    bool OnWidget(Vector2 windowPixels)
    {
        var node = _engine.Ui.HitTest(windowPixels);
        for (var t = node?.Transform; t != null; t = t.Parent)
            foreach (var c in t.SceneObject.Components)
                if (c is UiSelectable or UiScrollView or IPointerClickHandler) return true;
        return false;
    }

    /// <summary>
    /// The two sticks from the keys, the gamepad and the mouse. The aiming keys and the pad's right stick
    /// aim; the fire key or the pad's fire button holds the aim where the player faces, as a thumb held on
    /// the on-screen aim stick would: each scheme then fires, turns or draws its line as it does for the
    /// stick. The arrows move whatever the keys.
    /// </summary>
    void Steer(PadReading pad, float yaw, SceneRenderer? renderer)
    {
        // While a text entry has the keyboard, letters are typing, not walking.
        bool typing = _engine.Ui.FocusedEntry != null;
        var bound = KeyBindings.Of(_engine);
        var input = _engine.Input;
        bool Held(KeyAction a) => !typing && input.GetKey(bound[a]);
        var keys = typing ? Vector2.Zero : StickMapper.FromKeys(
            Held(KeyAction.MoveUp) || input.GetKey(Key.Up), Held(KeyAction.MoveDown) || input.GetKey(Key.Down),
            Held(KeyAction.MoveLeft) || input.GetKey(Key.Left), Held(KeyAction.MoveRight) || input.GetKey(Key.Right));
        var keyAim = StickMapper.FromKeys(Held(KeyAction.AimUp), Held(KeyAction.AimDown), Held(KeyAction.AimLeft), Held(KeyAction.AimRight));
        var padMove = Vector2.Zero;
        var aim = Vector2.Zero;
        if (pad.Available)
        {
            var feel = AimSettings.Of(_engine);
            padMove = AimSettings.Scale(StickMapper.FromGamepad(pad.Left.X, pad.Left.Y), feel.StickSensitivity);
            aim = feel.Aim(StickMapper.FromGamepad(pad.Right.X, pad.Right.Y));
        }
        if (aim == Vector2.Zero) aim = keyAim;
        bool fire = Held(KeyAction.Fire) || (pad.Available && input.GetKey(PadBindings.Of(_engine)[PadAction.Fire]));
        MoveStick = StickMapper.RotateByYaw(StickMapper.Strongest(keys, padMove), yaw);

        if (aim != Vector2.Zero)
        {
            AimStick = StickMapper.RotateByYaw(aim, yaw);
            AimHeld = true;
        }
        else if (fire)
        {
            AimStick = Facing();
            AimHeld = true;
        }
        else if (_mouseAiming && renderer != null)
        {
            AimStick = MouseAim(renderer);
            AimHeld = AimStick != Vector2.Zero;
        }
        else
        {
            AimStick = Vector2.Zero;
            AimHeld = false;
        }
        if (keys != Vector2.Zero || padMove != Vector2.Zero || aim != Vector2.Zero || fire) _deviceMode = true;
        DeviceSticksActive = _deviceMode;
    }

    /// <summary>Where the player faces on the ground, at full length; straight ahead of the camera without one.</summary>
    Vector2 Facing()
    {
        var f = Player()?.Forward ?? Vector3.UnitZ;
        var v = new Vector2(f.X, f.Z);
        return v.LengthSquared() < 1e-6f ? Vector2.UnitY : Vector2.Normalize(v);
    }

    static float CameraYaw(SceneRenderer renderer)
    {
        var c = renderer.RaylibCamera;
        var f = new Vector3(c.Target.X - c.Position.X, 0, -(c.Target.Z - c.Position.Z));
        return f.LengthSquared() < 1e-6f ? 0f : MathUtil.YawOf(f);
    }

    /// <summary>The player is the follow camera's target, or the object tagged "Player".</summary>
    Engine.Transform? Player()
    {
        foreach (var f in _engine.FindObjectsOfType<FollowCamera>())
            if (f.IsActiveAndEnabled && f.Target != null) return f.Target;
        return _engine.ActiveScene?.FindWithTag("Player")?.Transform;
    }

    bool PlayerAims() => Player()?.SceneObject.GetComponent<Gunfray.Match.Player>()?.GetControlType() != Gunfray.Core.CONTROL_TYPE.ONE_HANDED;

    Vector2 MouseAim(SceneRenderer renderer)
    {
        var player = Player();
        var mouse = Raylib.GetMousePosition();
        if (player == null)
            return StickMapper.FromScreen(new Vector2(Raylib.GetScreenWidth() / 2f, Raylib.GetScreenHeight() / 2f), mouse);
        var p = player.Position;
        var ray = Raylib.GetScreenToWorldRay(mouse, renderer.RaylibCamera);
        // Raylib's space mirrors Z; intersect with the ground plane at the player's feet.
        var origin = Mirror.Point(ray.Position);
        var dir = Mirror.Point(ray.Direction);
        if (MathF.Abs(dir.Y) < 1e-4f)
            return StickMapper.FromScreen(Raylib.GetWorldToScreen(Mirror.Point(p), renderer.RaylibCamera), mouse);
        float t = (p.Y - origin.Y) / dir.Y;
        if (t <= 0) return StickMapper.FromScreen(Raylib.GetWorldToScreen(Mirror.Point(p), renderer.RaylibCamera), mouse);
        return StickMapper.FromGroundPoints(p, origin + dir * t);
    }
}
