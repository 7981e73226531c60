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

    /// <summary>One step easier or harder, stopping at either end and kept at once; false at an end.</summary>
    public static bool Step(Preferences prefs, bool harder)
    {
        var now = Get(prefs);
        int next = Math.Clamp((int)now + (harder ? 1 : -1), 0, Enum.GetValues<MATCH_DIFFICULTY>().Length - 1);
        if (next == (int)now) return false;
        Set(prefs, (MATCH_DIFFICULTY)next);
        return true;
    }

    /// <summary>The localization key of a difficulty's name.</summary>
    public static string LabelKey(MATCH_DIFFICULTY d) => "Difficulty." + d;

    /// <summary>The chosen difficulty's name in the player's language.</summary>
    public static string Name(Preferences prefs, Localization texts) => texts.GetString(LabelKey(Get(prefs)));

    /// <summary>"Difficulty: Normal", in the player's language.</summary>
    public static string Caption(Preferences prefs, Localization texts) => texts.Format("Difficulty.Caption", Name(prefs, texts));
}
