using Gunfray.State;
using Gunfray.Core;
using Gunfray.Dev;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.Scenes;
using Gunfray.Startup;

namespace Gunfray.Desktop;

/// <summary>
/// The match options of the command line: a headless run of a map scene with --mode or --demo plays one whole
/// match and prints one line (mode, map, placing, kills, sacs, match seconds, frames, seed). They are taken out of
/// the arguments before the rest is parsed.
/// </summary>
public sealed class MatchOptions
{
    public const string Usage = """
          --mode ALL|ROYALE   with a map scene: play one whole match in that mode and print its result
          --demo              with a map scene: a bot drives the player through the sticks
        """;

    public GAME_MODE? Mode { get; private set; }

    public bool Demo { get; private set; }

    public List<string> Errors { get; } = new();

    /// <summary>True when the run is a match rather than a number of frames.</summary>
    public bool Requested => Mode != null || Demo;

    /// <summary>Takes the match options out of <paramref name="args"/>; the rest is returned in order.</summary>
    public static MatchOptions Extract(IReadOnlyList<string> args, out List<string> rest)
    {
        var o = new MatchOptions();
        rest = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--demo":
                    o.Demo = true;
                    break;
                case "--mode":
                {
                    string? value = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
                    // Names only: a number would slip through the enum parser.
                    if (value != null && !char.IsDigit(value[0]) && Enum.TryParse<GAME_MODE>(value, ignoreCase: true, out var m) && Enum.IsDefined(m)) o.Mode = m;
                    else o.Errors.Add($"--mode takes {string.Join(" or ", Enum.GetNames<GAME_MODE>())}" + (value != null ? $", not '{value}'." : "."));
                    break;
                }
                default:
                    rest.Add(args[i]);
                    break;
            }
        }
        return o;
    }

    /// <summary>For the window: the game state in the asked mode and, with --demo, the pilot at the player's sticks.</summary>
    public int Prepare(GameEngine engine, string scene, TextWriter error)
    {
        if (!MapScenes.Names.Contains(scene))
        {
            error.WriteLine($"error: --mode and --demo need a map scene: {string.Join(", ", MapScenes.Names)}.");
            return 2;
        }
        HeadlessMatch.Prepare(engine, scene, Mode ?? GAME_MODE.ALL, Demo);
        return 0;
    }

    /// <summary>Plays the match and prints its line; 0 when it ended, 1 when it did not.</summary>
    public int Run(string scene, ulong seed, string? dataDirectory, TextWriter output, TextWriter error, bool verbose = false)
    {
        if (!MapScenes.Names.Contains(scene))
        {
            error.WriteLine($"error: --mode and --demo need a map scene: {string.Join(", ", MapScenes.Names)}.");
            return 2;
        }
        // One line on the console: the log goes to its file only.
        using var engine = GameStart.Engine(new StartOptions
        {
            Seed = seed,
            DataDirectory = DataFolder.Resolve(dataDirectory),
            Headless = true,
            LogToConsole = false,
            Verbose = verbose,
        });
        try
        {
            var result = HeadlessMatch.Run(engine, scene, Mode ?? GAME_MODE.ALL, Demo);
            // The log stays off the console here, so the one thing the player must know is said on it.
            if (GameManager.Of(engine)?.GetSaveData().SaveProblem is { } why) error.WriteLine($"warning: progress cannot be saved: {why}.");
            if (GameManager.Of(engine)?.GetSaveData().FolderProblem is { } folder) error.WriteLine($"warning: {folder}.");
            output.WriteLine(result.Line() + $" seed={seed}");
            return result.Finished ? 0 : 1;
        }
        catch (DataFileException e)
        {
            // One line on the console; the log file holds the trace.
            engine.ReportDataError(e);
            error.WriteLine("error: " + e.Message);
            return 2;
        }
        catch (InvalidOperationException e)
        {
            error.WriteLine("error: " + e.Message);
            return 1;
        }
    }
}
