using System.Globalization;

namespace Gunfray.Core;

/// <summary>
/// The player's last results, kept in the preferences, and the one step up or down they suggest: three
/// runaway wins in a row (all-vs-all first by a wide margin, or a royale won) suggest a harder difficulty,
/// three crushing losses in a row (all-vs-all in the bottom half, or a royale among the first three out) an
/// easier one. Only results at the difficulty chosen now count, so a change starts the count again. The
/// choice itself never changes here.
/// </summary>
public static class DifficultySuggestion
{
    public const string PreferenceKey = "RecentMatches";

    /// <summary>Results in a row that a suggestion needs.</summary>
    public const int InARow = 3;

    /// <summary>Kills ahead of the next best that make an all-vs-all win a runaway one.</summary>
    public const int WideMargin = 3;

    /// <summary>Royale places counted from the last that are the first out.</summary>
    public const int FirstOut = 3;

    /// <summary>One finished match: its mode and difficulty, the placing among how many, and the kills ahead of the next best (negative when behind).</summary>
    public sealed record Result(GAME_MODE Mode, MATCH_DIFFICULTY Level, int Placing, int Characters, int Margin);

    public static bool Runaway(Result r) => r.Mode == GAME_MODE.ALL ? r.Placing == 1 && r.Margin >= WideMargin : r.Placing == 1;

    public static bool Crushed(Result r) => r.Mode == GAME_MODE.ALL ? r.Placing > (r.Characters + 1) / 2 : r.Placing > r.Characters - FirstOut;

    /// <summary>The difficulty one step from <paramref name="now"/> that the last results suggest, or null.</summary>
    public static MATCH_DIFFICULTY? Suggest(IReadOnlyList<Result> recent, MATCH_DIFFICULTY now)
    {
        var last = recent.Where(r => r.Level == now).TakeLast(InARow).ToList();
        if (last.Count < InARow) return null;
        if (last.All(Runaway) && now < MATCH_DIFFICULTY.HARD) return now + 1;
        if (last.All(Crushed) && now > MATCH_DIFFICULTY.EASY) return now - 1;
        return null;
    }

    public static List<Result> Recent(Preferences prefs)
    {
        var list = new List<Result>();
        foreach (var entry in prefs.GetString(PreferenceKey, "").Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = entry.Split(',');
            // A damaged entry is skipped: the count of a suggestion is no reason to refuse the preferences.
            if (f.Length == 5 && Enum.TryParse<GAME_MODE>(f[0], out var mode) && Enum.IsDefined(mode) && Enum.TryParse<MATCH_DIFFICULTY>(f[1], out var level) &&
                Enum.IsDefined(level) && int.TryParse(f[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var placing) &&
                int.TryParse(f[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out var characters) &&
                int.TryParse(f[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out var margin))
                list.Add(new Result(mode, level, placing, characters, margin));
        }
        return list;
    }

    /// <summary>Adds a finished match, keeping the last few, and saves.</summary>
    public static void Add(Preferences prefs, Result r)
    {
        var list = Recent(prefs);
        list.Add(r);
        var kept = list.TakeLast(InARow * 2).Select(x => string.Create(CultureInfo.InvariantCulture, $"{x.Mode},{x.Level},{x.Placing},{x.Characters},{x.Margin}"));
        prefs.SetString(PreferenceKey, string.Join(';', kept));
        prefs.Save();
    }
}
