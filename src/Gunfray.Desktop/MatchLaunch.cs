using System.Globalization;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.Scenes;
using Gunfray.Startup;
using Gunfray.State;

namespace Gunfray.Desktop;

/// <summary>
/// The command-line options that shape a match started straight from a map scene, beside --mode and
/// --demo: the control scheme and the language of the texts. A map scene, or either option, gets the
/// game state made here when no start-up scene has made it.
/// </summary>
public sealed class MatchLaunch
{
    public const string Usage = """

          --control 0..3      with a map scene: the control scheme (0 one-handed, 1 fire on drag,
                              2 fire on release, 3 fire on aim; default: the settings' scheme)
          --language NAME     the texts' language, English or Spanish (default: the settings' language)
          --bench --scene MAP times a demo all-vs-all match on that map (--mode ROYALE: the royale)
                              instead of the bench scenes; any other scene is timed as it stands
        """;

    public CONTROL_TYPE? Control { get; private set; }

    public string? Language { get; private set; }

    /// <summary>Takes the option when it is one of these; false leaves it to the caller.</summary>
    public bool Parse(string option, Func<string?> value, List<string> errors)
    {
        switch (option)
        {
            case "--control":
                if (value() is { } c)
                {
                    if (int.TryParse(c, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 0 and <= 3) Control = (CONTROL_TYPE)n;
                    else errors.Add($"--control takes a scheme from 0 to 3, not '{c}'.");
                }
                return true;
            case "--language":
                if (value() is { } l) Language = l;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Before the first scene loads: the game state for a map scene (or when asked for a scheme or a
    /// language), then the scheme and the language. False, with a message, for a language the game lacks.
    /// </summary>
    public bool Prepare(GameEngine engine, string scene, TextWriter error)
    {
        bool needed = MapScenes.Names.Contains(scene) || Control != null || Language != null;
        if (!needed) return true;
        var gm = GameStart.GameState(engine);
        if (gm == null)
        {
            // A bad data file has already said so in one line.
            if (engine.DataError != null) return false;
            error.WriteLine("error: the game state could not start; see the log.");
            return false;
        }
        if (MapScenes.MapOf(scene) is { } map) gm.SetMap(map);
        var settings = gm.GetSettings();
        if (Control is { } control) settings.SetControlType(control);
        if (Language == null) return true;
        int index = settings.supportedLanguages.ToList().FindIndex(l => string.Equals(l, Language, StringComparison.OrdinalIgnoreCase));
        if (index < 0)
        {
            error.WriteLine($"error: no texts in '{Language}'. Languages: {string.Join(", ", settings.supportedLanguages)}.");
            return false;
        }
        settings.SetSelectedLanguage(index);
        // The progress the start-up loads replaces the settings: the language asked for outlives that load.
        void Again()
        {
            gm.onUpdateData -= Again;
            gm.GetSettings().SetSelectedLanguage(index);
        }
        gm.onUpdateData += Again;
        return true;
    }
}
