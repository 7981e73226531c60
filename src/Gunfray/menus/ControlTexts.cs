using Gunfray.Engine;

namespace Gunfray.Menus;

/// <summary>The controls' texts with the keys and buttons as bound.</summary>
public static class ControlTexts
{
    /// <summary>"{0}" the moving keys, "{1}" the aiming keys, "{2}" the fire key, "{3}" the pad's fire button.</summary>
    public static string Fill(GameEngine engine, string text) => KeyBindings.Of(engine).Fill(text)
        .Replace("{3}", PadBindings.Name(PadBindings.Of(engine)[PadAction.Fire]), StringComparison.Ordinal);
}
