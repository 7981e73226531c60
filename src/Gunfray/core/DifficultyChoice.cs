using Gunfray.Engine;

namespace Gunfray.Core;

/// <summary>
/// The difficulty the player chose, kept in the preferences (the save records' layout is fixed): Normal
/// until the player picks another.
/// </summary>
public static class DifficultyChoice
{
    public const string PreferenceKey = "MatchDifficulty";

    public const MATCH_DIFFICULTY Default = MATCH_DIFFICULTY.NORMAL;

    public static MATCH_DIFFICULTY Get(Preferences prefs) =>
        Enum.TryParse<MATCH_DIFFICULTY>(prefs.GetString(PreferenceKey, ""), ignoreCase: false, out var d) && Enum.IsDefined(d) ? d : Default;

    public static void Set(Preferences prefs, MATCH_DIFFICULTY d)
    {
        prefs.SetString(PreferenceKey, d.ToString());
        prefs.Save();
    }

    /// <summary>The localization key of a difficulty's name.</summary>
    public static string LabelKey(MATCH_DIFFICULTY d) => "Difficulty." + d;

    /// <summary>"Difficulty: Normal", in the player's language.</summary>
    public static string Caption(Preferences prefs) => Localization.Format("Difficulty.Caption", Localization.GetString(LabelKey(Get(prefs))));
}
