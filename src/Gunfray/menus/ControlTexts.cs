using Gunfray.Engine;
using Gunfray.State;

namespace Gunfray.Menus;

/// <summary>The controls' texts with the keys and buttons as bound.</summary>
public static class ControlTexts
{
    // The keys whose caps carry a word rather than a letter: those read in the player's language.
    static readonly Dictionary<Key, string> s_wordKeys = new()
    {
        [Key.Space] = "KeyName.Space", [Key.Tab] = "KeyName.Tab", [Key.Backspace] = "KeyName.Backspace",
        [Key.Delete] = "KeyName.Delete", [Key.Home] = "KeyName.Home", [Key.End] = "KeyName.End",
        [Key.LeftShift] = "KeyName.LeftShift", [Key.RightShift] = "KeyName.RightShift",
        [Key.LeftControl] = "KeyName.LeftControl", [Key.RightControl] = "KeyName.RightControl",
        [Key.LeftAlt] = "KeyName.LeftAlt", [Key.RightAlt] = "KeyName.RightAlt",
    };

    /// <summary>A key as the player reads it, in the player's language where its cap carries a word.</summary>
    public static string KeyName(GameEngine engine, Key key)
    {
        if (!s_wordKeys.TryGetValue(key, out var id)) return KeyBindings.Name(key);
        var table = GameManager.LocalizationOf(engine);
        return table.GetString(table.SelectedLanguage?.Invoke() ?? table.DefaultLanguage, id) ?? KeyBindings.Name(key);
    }

    /// <summary>"{0}" the moving keys, "{1}" the aiming keys, "{2}" the fire key, "{3}" the pad's fire button.</summary>
    public static string Fill(GameEngine engine, string text) => KeyBindings.Of(engine).Fill(text, k => KeyName(engine, k))
        .Replace("{3}", PadBindings.Name(PadBindings.Of(engine)[PadAction.Fire]), StringComparison.Ordinal);
}
