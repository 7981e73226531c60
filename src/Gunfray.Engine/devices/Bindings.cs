using System.Runtime.CompilerServices;

namespace Gunfray.Engine;

/// <summary>
/// A device's keys or buttons for the match's actions, as the player set them, kept in the preferences
/// (PREFIX + the action's name holds the key's name). One key does one thing: binding a key that another
/// action has swaps the two. A stored set with an unknown, reserved or doubled key reads as the defaults;
/// an action the stored set does not name yet (one newer than the file) takes its default key, or the
/// first free one when that is taken, so an older set keeps the player's keys.
/// </summary>
public abstract class Bindings<TAction> where TAction : struct, Enum
{
    readonly Key[] _defaults;
    readonly Key[] _keys;
    readonly string _prefix;

    protected Bindings(Key[] defaults, string prefix)
    {
        _defaults = defaults;
        _keys = (Key[])defaults.Clone();
        _prefix = prefix;
    }

    public int Count => _keys.Length;

    public Key this[TAction action] => _keys[Index(action)];

    /// <summary>Raised after the keys changed, so what shows them can say them again.</summary>
    public event Action? Changed;

    /// <summary>Whether an action may have the key; the rest stay with the menus or the window.</summary>
    public abstract bool CanTake(Key key);

    /// <summary>Gives the action the key; the action that had it takes the action's old key and is returned.</summary>
    public TAction? Bind(TAction action, Key key)
    {
        if (!CanTake(key)) throw new ArgumentException($"{key} is kept for the menus or the window.", nameof(key));
        int i = Index(action);
        var old = _keys[i];
        int other = Array.IndexOf(_keys, key);
        _keys[i] = key;
        if (other < 0 || other == i) return null;
        _keys[other] = old;
        return Action(other);
    }

    public void Reset() => _defaults.CopyTo(_keys, 0);

    public bool IsDefault => _keys.SequenceEqual(_defaults);

    protected void Read(Preferences p)
    {
        var read = new Key[Count];
        var unnamed = new List<int>();
        for (int i = 0; i < Count; i++)
        {
            string key = _prefix + Action(i);
            if (!p.HasKey(key))
            {
                unnamed.Add(i);
                continue;
            }
            if (!Enum.TryParse(p.GetString(key), ignoreCase: false, out Key k) || !Enum.IsDefined(k) || !CanTake(k) || Array.IndexOf(read, k) >= 0) return;
            read[i] = k;
        }
        foreach (int i in unnamed)
        {
            var k = _defaults[i];
            if (Array.IndexOf(read, k) >= 0) k = Enum.GetValues<Key>().FirstOrDefault(c => CanTake(c) && Array.IndexOf(read, c) < 0 && Array.IndexOf(_defaults, c) < 0);
            if (k == Key.None) return;
            read[i] = k;
        }
        read.CopyTo(_keys, 0);
    }

    /// <summary>Writes the keys into the preferences and saves them, and tells whoever shows them.</summary>
    public void Commit(Preferences p)
    {
        for (int i = 0; i < Count; i++) p.SetString(_prefix + Action(i), _keys[i].ToString());
        p.Save();
        Changed?.Invoke();
    }

    static int Index(TAction action) => Unsafe.As<TAction, int>(ref action);

    static TAction Action(int index) => Unsafe.As<int, TAction>(ref index);
}
