namespace Gunfray.Engine;

/// <summary>
/// The keyboard's keys for the match, as the player set them, kept in the preferences ("keys.ACTION").
/// Escape and Enter stay with the menus, the arrows with the menus and with moving, the F keys with the window.
/// </summary>
public sealed class KeyBindings : Bindings<KeyAction>
{
    static readonly Key[] Defaults = [Key.W, Key.S, Key.A, Key.D, Key.P, Key.I, Key.K, Key.J, Key.L, Key.Space];

    public static int ActionCount => Defaults.Length;

    public KeyBindings() : base(Defaults, "keys.") { }

    public static bool Bindable(Key key) => key is >= Key.A and <= Key.Digit9 or Key.Space or Key.Tab or Key.Backspace or Key.Delete
        or Key.Home or Key.End or >= Key.LeftShift and <= Key.RightAlt;

    public override bool CanTake(Key key) => Bindable(key);

    public static KeyBindings Of(GameEngine engine) => engine.Services.GetOrAdd(engine.Preferences, Load);

    public static KeyBindings Load(Preferences p)
    {
        var b = new KeyBindings();
        b.Read(p);
        return b;
    }

    /// <summary>A key as a player reads it on the keyboard.</summary>
    public static string Name(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        Key.LeftShift => "L-Shift",
        Key.RightShift => "R-Shift",
        Key.LeftControl => "L-Ctrl",
        Key.RightControl => "R-Ctrl",
        Key.LeftAlt => "L-Alt",
        Key.RightAlt => "R-Alt",
        _ => key.ToString(),
    };

    /// <summary>The moving actions in the order their keys are named: up, left, down, right.</summary>
    public static readonly IReadOnlyList<KeyAction> MoveOrder = [KeyAction.MoveUp, KeyAction.MoveLeft, KeyAction.MoveDown, KeyAction.MoveRight];
    static readonly IReadOnlyList<KeyAction> AimOrder = [KeyAction.AimUp, KeyAction.AimLeft, KeyAction.AimDown, KeyAction.AimRight];

    /// <summary>The four moving keys, up, left, down, right: "WASD" for letters, else with slashes.</summary>
    public string MoveKeys => Four(MoveOrder, Name);

    /// <summary>The four aiming keys in the same order: "IJKL" by default.</summary>
    public string AimKeys => Four(AimOrder, Name);

    string Four(IReadOnlyList<KeyAction> order, Func<Key, string> name)
    {
        var names = order.Select(a => name(this[a])).ToArray();
        return names.All(n => n.Length == 1) ? string.Concat(names) : string.Join("/", names);
    }

    /// <summary>
    /// A text with "{0}" where the moving keys go, "{1}" the aiming keys and "{2}" the fire key, each named by
    /// <paramref name="name"/> (the keyboard's own labels without one).
    /// </summary>
    public string Fill(string text, Func<Key, string>? name = null)
    {
        name ??= Name;
        return text.Replace("{0}", Four(MoveOrder, name), StringComparison.Ordinal)
            .Replace("{1}", Four(AimOrder, name), StringComparison.Ordinal)
            .Replace("{2}", name(this[KeyAction.Fire]), StringComparison.Ordinal);
    }
}
