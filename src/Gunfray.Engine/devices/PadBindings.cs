namespace Gunfray.Engine;

/// <summary>
/// The gamepad's buttons for the match, as the player set them, kept in the preferences ("pad.ACTION").
/// A and B stay with the menus (they choose and go back there, as Enter and Escape do), the D-pad too.
/// </summary>
public sealed class PadBindings : Bindings<PadAction>
{
    static readonly Key[] Defaults = [Key.GamepadRightTrigger, Key.GamepadStart];

    public PadBindings() : base(Defaults, "pad.") { }

    public static bool Bindable(Key key) => key is Key.GamepadStart or >= Key.GamepadX and <= Key.GamepadRightStick;

    public override bool CanTake(Key key) => Bindable(key);

    public static PadBindings Of(GameEngine engine) => engine.Services.GetOrAdd(engine.Preferences, Load);

    public static PadBindings Load(Preferences p)
    {
        var b = new PadBindings();
        b.Read(p);
        return b;
    }

    /// <summary>Every button an action can take, for listening to the next one pressed.</summary>
    public static readonly Key[] Buttons = Enum.GetValues<Key>().Where(Bindable).ToArray();

    /// <summary>A button as printed on the usual pad.</summary>
    public static string Name(Key key) => key switch
    {
        Key.GamepadStart => "Start",
        Key.GamepadSelect => "Select",
        Key.GamepadX => "X",
        Key.GamepadY => "Y",
        Key.GamepadLeftBumper => "LB",
        Key.GamepadRightBumper => "RB",
        Key.GamepadLeftTrigger => "LT",
        Key.GamepadRightTrigger => "RT",
        Key.GamepadLeftStick => "L3",
        Key.GamepadRightStick => "R3",
        _ => key.ToString(),
    };
}
