namespace Gunfray.Engine;

/// <summary>What a key does in a match; every control scheme moves with the same four.</summary>
public enum KeyAction
{
    MoveUp = 0,
    MoveDown = 1,
    MoveLeft = 2,
    MoveRight = 3,
    Pause = 4,
}

/// <summary>
/// The keyboard's keys for the match, as the player set them, kept in the preferences ("keys.ACTION" holds
/// the key's name). One key does one thing: binding a key that another action has swaps the two. Escape
/// and Enter stay with the menus, the arrows with the menus and with moving, the F keys with the window.
/// A stored set with an unknown or doubled key reads as the defaults.
/// </summary>
public sealed class KeyBindings
{
    static readonly Key[] Defaults = [Key.W, Key.S, Key.A, Key.D, Key.P];

    public static int ActionCount => Defaults.Length;

    readonly Key[] _keys = (Key[])Defaults.Clone();

    const string Prefix = "keys.";

    public Key this[KeyAction action] => _keys[(int)action];

    /// <summary>Raised after the keys changed, so what shows them can say them again.</summary>
    public event Action? Changed;

    public static bool Bindable(Key key) => key is >= Key.A and <= Key.Digit9 or Key.Space or Key.Tab or Key.Backspace or Key.Delete
        or Key.Home or Key.End or >= Key.LeftShift and <= Key.RightAlt;

    /// <summary>Gives the action the key; the action that had it takes the action's old key and is returned.</summary>
    public KeyAction? Bind(KeyAction action, Key key)
    {
        if (!Bindable(key)) throw new ArgumentException($"{key} is kept for the menus or the window.", nameof(key));
        int i = (int)action;
        var old = _keys[i];
        int other = Array.IndexOf(_keys, key);
        _keys[i] = key;
        if (other < 0 || other == i) return null;
        _keys[other] = old;
        return (KeyAction)other;
    }

    public void Reset() => Defaults.CopyTo(_keys, 0);

    public bool IsDefault => _keys.SequenceEqual(Defaults);

    public static KeyBindings Of(GameEngine engine) => engine.Services.GetOrAdd(engine.Preferences, Load);

    public static KeyBindings Load(Preferences p)
    {
        var b = new KeyBindings();
        var read = new Key[ActionCount];
        for (int i = 0; i < ActionCount; i++)
        {
            string name = p.GetString(Prefix + (KeyAction)i, Defaults[i].ToString());
            if (!Enum.TryParse(name, ignoreCase: false, out Key k) || !Enum.IsDefined(k) || !Bindable(k) || Array.IndexOf(read, k, 0, i) >= 0) return b;
            read[i] = k;
        }
        read.CopyTo(b._keys, 0);
        return b;
    }

    /// <summary>Writes the keys into the preferences and saves them, and tells whoever shows them.</summary>
    public void Commit(Preferences p)
    {
        for (int i = 0; i < ActionCount; i++) p.SetString(Prefix + (KeyAction)i, _keys[i].ToString());
        p.Save();
        Changed?.Invoke();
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

    /// <summary>The four moving keys, up, left, down, right: "WASD" for letters, else with slashes.</summary>
    public string MoveKeys
    {
        get
        {
            Key[] order = [this[KeyAction.MoveUp], this[KeyAction.MoveLeft], this[KeyAction.MoveDown], this[KeyAction.MoveRight]];
            var names = order.Select(Name).ToArray();
            return names.All(n => n.Length == 1) ? string.Concat(names) : string.Join("/", names);
        }
    }

    /// <summary>A text with "{0}" where the moving keys go.</summary>
    public string Fill(string text) => text.Replace("{0}", MoveKeys, StringComparison.Ordinal);
}
