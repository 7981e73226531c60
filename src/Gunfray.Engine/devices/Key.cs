namespace Gunfray.Engine;

/// <summary>The keys the game and the interface listen to; the desktop maps its own key codes onto these.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Up, Down, Left, Right,
    Escape, Enter, Space, Backspace, Tab, Delete, Home, End,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,

    // The first gamepad's menu buttons: the D-pad (or the left stick pushed past half way), A, B and Start.
    GamepadUp, GamepadDown, GamepadLeft, GamepadRight, GamepadA, GamepadB, GamepadStart,

    // Its other buttons, which the match's actions can take: the two face buttons left, the shoulders,
    // the triggers (pulled past a third), Select and the two sticks pressed in.
    GamepadX, GamepadY, GamepadLeftBumper, GamepadRightBumper, GamepadLeftTrigger, GamepadRightTrigger,
    GamepadSelect, GamepadLeftStick, GamepadRightStick,
}
