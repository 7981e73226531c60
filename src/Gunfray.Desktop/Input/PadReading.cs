using System.Numerics;
using Gunfray.Engine;

namespace Gunfray.Desktop.Input;

/// <summary>The first gamepad in one frame: its two sticks as the device reports them (y down) and the buttons held, as the engine's keys.</summary>
internal readonly record struct PadReading(Vector2 Left, Vector2 Right, IReadOnlySet<Key>? Buttons)
{
    public static readonly PadReading None = new(Vector2.Zero, Vector2.Zero, null);

    /// <summary>Every key a gamepad button stands for.</summary>
    public static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k >= Key.GamepadUp).ToArray();

    public bool Available => Buttons != null;

    public bool Held(Key key) => Buttons?.Contains(key) == true;
}
