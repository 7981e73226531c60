using System.Numerics;
using System.Text;

namespace Gunfray.Engine;

/// <summary>
/// Keys, typed text, the pointer and the device sticks as the host fed them. The host calls the setters
/// before <see cref="GameEngine.Step()"/>; whatever went down, up or was typed since the previous step is
/// reported for exactly the next frame, so a desktop frame that runs no step loses nothing and one that
/// runs two steps reports a press once. The pointer is in window pixels, origin top-left, Y down.
/// </summary>
public sealed class InputState
{
    const int KeyCount = (int)Key.GamepadRightStick + 1;

    readonly bool[] _held = new bool[KeyCount];
    readonly bool[] _pendingDown = new bool[KeyCount];
    readonly bool[] _pendingUp = new bool[KeyCount];
    readonly bool[] _pendingRepeat = new bool[KeyCount];
    readonly bool[] _down = new bool[KeyCount];
    readonly bool[] _up = new bool[KeyCount];
    readonly bool[] _repeat = new bool[KeyCount];
    readonly StringBuilder _pendingText = new();
    bool _pendingPointerDown, _pendingPointerUp;
    float _pendingWheel;
    Vector2 _pointerAtLastFrame;
    bool _firstFrame = true;

    /// <summary>Window size in pixels; the desktop keeps it current. Headless runs use 1920 x 1080.</summary>
    public int WindowWidth { get; private set; } = 1920;

    public int WindowHeight { get; private set; } = 1080;

    public bool GetKey(Key key) => _held[Index(key)];

    /// <summary>True in the one frame in which the key went down.</summary>
    public bool GetKeyDown(Key key) => _down[Index(key)];

    /// <summary>True in the one frame in which the key went up.</summary>
    public bool GetKeyUp(Key key) => _up[Index(key)];

    /// <summary>Went down, or the system repeated it while held (text editing keys).</summary>
    public bool GetKeyRepeat(Key key) => _down[Index(key)] || _repeat[Index(key)];

    public bool ShiftHeld => GetKey(Key.LeftShift) || GetKey(Key.RightShift);

    public bool ControlHeld => GetKey(Key.LeftControl) || GetKey(Key.RightControl);

    /// <summary>Printable characters typed this frame, in order.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>The pointer in window pixels (origin top-left, Y down).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Movement of the pointer since the previous frame, in window pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    public bool PointerHeld { get; private set; }

    /// <summary>The pointer's button went down this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The pointer's button went up this frame.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>Wheel notches this frame; positive scrolls up (content moves down).</summary>
    public float Wheel { get; private set; }

    /// <summary>The mouse is pointer 0; a finger would carry its own id.</summary>
    public int PointerId { get; set; }

    /// <summary>Movement direction from the keyboard or a gamepad, each axis -1..1 (x right, y forward).</summary>
    public Vector2 MoveStick { get; set; }

    /// <summary>Aim direction from the mouse or a gamepad's right stick, each axis -1..1.</summary>
    public Vector2 AimStick { get; set; }

    /// <summary>The fire button or trigger is held while aiming.</summary>
    public bool AimHeld { get; set; }

    /// <summary>True while a keyboard or gamepad drives the sticks; on-screen sticks read them when no finger is on them.</summary>
    public bool DeviceSticksActive { get; set; }

    /// <summary>Something in the game (the demonstration pilot) writes the sticks itself; the host leaves them alone.</summary>
    public bool SticksPiloted { get; set; }

    /// <summary>False while another window has the keyboard; a host without windows leaves it true.</summary>
    public bool WindowFocused { get; set; } = true;

    // ---- Host side ----

    public void SetWindowSize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        WindowWidth = width;
        WindowHeight = height;
    }

    /// <summary>Reports a key as held or released; a change shows as down or up in the next frame.</summary>
    public void SetKey(Key key, bool held)
    {
        int i = Index(key);
        if (i == 0 || _held[i] == held) return;
        _held[i] = held;
        if (held) _pendingDown[i] = true;
        else _pendingUp[i] = true;
    }

    public void PressKey(Key key) => SetKey(key, true);

    public void ReleaseKey(Key key) => SetKey(key, false);

    /// <summary>The system repeated a held key (auto-repeat); used by text entry for Backspace and arrows.</summary>
    public void RepeatKey(Key key)
    {
        int i = Index(key);
        if (i != 0 && _held[i]) _pendingRepeat[i] = true;
    }

    /// <summary>Adds typed text; control characters are dropped (Backspace and Enter come as keys).</summary>
    public void TypeText(string text)
    {
        foreach (char ch in text)
            if (!char.IsControl(ch)) _pendingText.Append(ch);
    }

    public void TypeCharacter(int codePoint)
    {
        if (codePoint < 0x20 || codePoint > 0x10FFFF || codePoint is >= 0xD800 and <= 0xDFFF) return;
        TypeText(char.ConvertFromUtf32(codePoint));
    }

    /// <summary>Moves the pointer, in window pixels.</summary>
    public void SetPointerPosition(Vector2 windowPixels)
    {
        PointerPosition = windowPixels;
        HasPointer = true;
    }

    public void SetPointerButton(bool held)
    {
        HasPointer = true;
        if (PointerHeld == held) return;
        PointerHeld = held;
        if (held) _pendingPointerDown = true;
        else _pendingPointerUp = true;
    }

    public void AddWheel(float notches)
    {
        HasPointer = true;
        _pendingWheel += notches;
    }

    /// <summary>False until the host reports a pointer (never, headless): nothing can be under it.</summary>
    public bool HasPointer { get; private set; }

    // ---- Engine side ----

    internal void BeginFrame()
    {
        for (int i = 0; i < KeyCount; i++)
        {
            _down[i] = _pendingDown[i];
            _up[i] = _pendingUp[i];
            _repeat[i] = _pendingRepeat[i];
            _pendingDown[i] = _pendingUp[i] = _pendingRepeat[i] = false;
        }
        TypedText = _pendingText.ToString();
        _pendingText.Clear();
        PointerDown = _pendingPointerDown;
        PointerUp = _pendingPointerUp;
        _pendingPointerDown = _pendingPointerUp = false;
        Wheel = _pendingWheel;
        _pendingWheel = 0;
        PointerDelta = _firstFrame ? Vector2.Zero : PointerPosition - _pointerAtLastFrame;
        _pointerAtLastFrame = PointerPosition;
        _firstFrame = false;
    }

    internal void EndFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        Array.Clear(_repeat);
        TypedText = "";
        PointerDown = PointerUp = false;
        Wheel = 0;
        PointerDelta = Vector2.Zero;
    }

    static int Index(Key key) => (uint)key < KeyCount ? (int)key : 0;
}
