/*
 * Measures how the game's save loading copes with damaged files and turns the result into an exit
 * code. Run reads the arguments, tries the start-up faults, starts one GameManager over a
 * throwaway folder and hands it to Campaign, which fills a Tally that Run prints and judges.
 * Campaign drives the same live state and folder through all its cases, so each case first clears
 * the files and rebuilds the state. States are compared through the JSON text that Snapshot makes
 * of them.
 */
using Gunfray.State;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.Core;

namespace Gunfray.Bench;

/// <summary>
/// The save-file damage campaign: for each case a random player record is saved over another one (which
/// becomes the backup), the file is damaged one way, and the game loads it through its real load path. Counts
/// crashes, loads refused (the backup used), and loads that took the damaged record: those strict reading
/// should have refused, and those it cannot see (a valid record enciphered afresh has no digest to betray it).
/// The cloud entry campaign (<see cref="CloudEntryCampaign"/>) follows.
/// </summary>
public static class FaultsBench
{
    public static int Run(string[] args)
    {
        int cases = 30_000;
        int cloudCases = 420;
        int seed = 1;
        string? only = null;
        // Each matching case steps i past its value. An option whose value is missing or out of
        // range falls through to default and ends with exit code 2: "--cases 0" is rejected, while
        // "--cloud-cases 0" is accepted and turns the cloud campaign off.
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--cases" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int n) && n > 0: cases = n; i++; break;
                case "--cloud-cases" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int cc) && cc >= 0: cloudCases = cc; i++; break;
                case "--only" when i + 1 < args.Length && args[i + 1] is "saves" or "startup": only = args[i + 1]; i++; break;
                case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int s): seed = s; i++; break;
                default:
                    Console.Error.WriteLine($"faults: unknown argument '{args[i]}' (use --cases N, --cloud-cases N, --seed N, --only saves|startup)");
                    return 2;
            }
        }

        int startupFaults = only is null or "startup" ? StartupFaults.Run() : 0;
        // Leaves before the folder and engine exist, so there is nothing to clean up on this path.
        if (only == "startup") return startupFaults == 0 ? 0 : 1;
        var dir = Path.Combine(Path.GetTempPath(), "gunfray-faults-" + Guid.NewGuid().ToString("N"));
        var engine = new GameEngine(new EngineOptions { DataDirectory = dir, LogToConsole = false });
        try
        {
            var gm = GameManager.StartIn(engine) ?? throw new InvalidOperationException("The game state could not start; see the log.");
            var tally = Campaign(gm, dir, cases, seed, out var wall);
            tally.Print(cases, seed, wall);
            // CannotSee stays out of the sum, because those loads are expected; a single count in
            // any of the four others makes the exit code 1.
            bool missed = tally.Crashes + tally.ShouldHaveRefused + tally.RefusedWithoutBackup + startupFaults > 0;
            if (cloudCases > 0)
            {
                var cloud = CloudEntryCampaign.Run(cloudCases, seed, out var cloudWall);
                cloud.Print(seed, cloudWall);
                missed |= cloud.MissedAnAim;
            }
            return missed ? 1 : 0;
        }
        finally
        {
            // The engine works in the folder, so it is shut down before the folder is deleted.
            engine.Dispose();
            Directory.Delete(dir, recursive: true);
        }
    }

    public sealed class Tally
    {
        /// <summary>
        /// Each case ends in exactly one of these six counters, so together they add up to the
        /// number of cases.
        /// </summary>
        public int Crashes, Refused, RefusedWithoutBackup, AcceptedSame, ShouldHaveRefused, CannotSee;
        /// <summary>
        /// The three arrays share the index of SaveMutations.Kinds. RefusedByKind counts a refusal
        /// whether or not the backup was used.
        /// </summary>
        public readonly int[] TriedByKind = new int[SaveMutations.Kinds.Length];
        public readonly int[] RefusedByKind = new int[SaveMutations.Kinds.Length];
        public readonly int[] CannotSeeByKind = new int[SaveMutations.Kinds.Length];
        /// <summary>
        /// Campaign stops adding at eight, a limit shared by crashes and wrongly accepted loads, so
        /// a bad run keeps its report short.
        /// </summary>
        public readonly List<string> Examples = new();

        public void Print(int cases, int seed, TimeSpan wall)
        {
            static string Row(string what, int n) => $"  {what,-46} {n,7}";
            Console.WriteLine($"faults: {cases} damaged save files loaded through the game's load path, each with a good backup (seed {seed}, {wall.TotalSeconds:0.0} s)");
            Console.WriteLine(Row("files tried", cases));
            Console.WriteLine(Row("crashes (aim 0)", Crashes));
            Console.WriteLine(Row("loads refused, backup used", Refused));
            Console.WriteLine(Row("loads refused, backup not used (aim 0)", RefusedWithoutBackup));
            Console.WriteLine(Row("loads accepted, same records", AcceptedSame));
            Console.WriteLine(Row("loads accepted, different records", ShouldHaveRefused + CannotSee));
            Console.WriteLine(Row("  that strict reading should refuse (aim 0)", ShouldHaveRefused));
            Console.WriteLine(Row("  that it cannot see (valid, in range)", CannotSee));
            Console.WriteLine("  by damage: tried / refused / cannot see");
            // Refused and cannot see need not add up to tried: crashes, loads with the same
            // records and loads that should have been refused make up the rest.
            for (int k = 0; k < SaveMutations.Kinds.Length; k++)
                Console.WriteLine($"    {SaveMutations.Kinds[k],-16} {TriedByKind[k],6} {RefusedByKind[k],6} {CannotSeeByKind[k],6}");
            foreach (var e in Examples) Console.WriteLine("  should have refused: " + e);
        }
    }

    /// <summary>Runs the cases on a live game state whose data folder is <paramref name="dir"/>.</summary>
    public static Tally Campaign(GameManager gm, string dir, int cases, int seed, out TimeSpan wall)
    {
        var watch = Stopwatch.StartNew();
        var t = new Tally();
        var file = Path.Combine(dir, SaveDataManager.newSaveIdentifier);
        string password = gm.buildSettings.saveFilePassword;
        for (int c = 0; c < cases; c++)
        {
            // A generator per case keeps a case independent of how many numbers earlier ones drew.
            // Seed 1, case 5 gives 1,000,008; unchecked lets a large seed wrap round instead of
            // throwing.
            var r = new Random(unchecked(seed * 1_000_003 + c));
            int kind = c % SaveMutations.Kinds.Length;
            t.TriedByKind[kind]++;
            // Clears the save and whatever else carries its name as a prefix, including .bad-
            // files; one left from the previous case would make this case look refused.
            foreach (var f in Directory.GetFiles(dir, SaveDataManager.newSaveIdentifier + "*")) File.Delete(f);

            // Order matters here: the first record has to be saved before the second so that it is
            // the backup by the time the file is damaged. Both are drawn from the same r, and each
            // snapshot is taken while its record is the live state.
            gm.RebuildFrom(SaveMutations.RandomRecord(r));
            var backup = Snapshot(gm);
            gm.SaveGame();
            gm.RebuildFrom(SaveMutations.RandomRecord(r));
            var expected = Snapshot(gm);
            gm.SaveGame();
            // Taken before the damage is written, as the undamaged reference for both Mutate and
            // ShouldBeRefused.
            var json = LocalSaveStore.ToJson(gm.GetSaveData().GetDataFromLocal());
            var damaged = SaveMutations.Mutate(File.ReadAllText(file), json, password, kind, r);
            // Latin1 writes each character up to U+00FF as one byte with no byte order mark, so a
            // damaged character above 7F reaches the file as a lone byte and not as a UTF-8 pair.
            File.WriteAllText(file, damaged, System.Text.Encoding.Latin1);

            try
            {
                gm.LoadGame();
            }
            catch (Exception e)
            {
                // Any exception out of LoadGame counts as a crash, and the case ends here because
                // the state it leaves behind is not worth comparing.
                t.Crashes++;
                if (t.Examples.Count < 8) t.Examples.Add($"crash {e.GetType().Name}: {e.Message}");
                continue;
            }
            var loaded = Snapshot(gm);
            // The sign of a refusal is a .bad- file beside the save, not the loaded values; those
            // only tell whether the backup took its place.
            if (Directory.GetFiles(dir, SaveDataManager.newSaveIdentifier + ".bad-*").Length > 0)
            {
                t.RefusedByKind[kind]++;
                if (loaded == backup) t.Refused++;
                else t.RefusedWithoutBackup++;
            }
            else if (loaded == expected)
            {
                t.AcceptedSame++;
            }
            else
            {
                // The load was accepted but differs from what was saved. The damaged text is
                // deciphered once more to judge what the loader was given; null stands for text
                // that does not decipher, and ShouldBeRefused rules on that too.
                string? plain;
                try
                {
                    plain = SaveFileCipher.Decrypt(damaged, password);
                }
                catch (Exception)
                {
                    plain = null;
                }
                if (SaveMutations.ShouldBeRefused(json, plain))
                {
                    t.ShouldHaveRefused++;
                    if (t.Examples.Count < 8) t.Examples.Add($"{SaveMutations.Kinds[kind]}: {plain}");
                }
                else
                {
                    t.CannotSee++;
                    t.CannotSeeByKind[kind]++;
                }
            }
        }
        wall = watch.Elapsed;
        return t;
    }

    /// <summary>The whole stored form of the live state, for comparing two states.</summary>
    static string Snapshot(GameManager gm)
    {
        // A fresh SaveData filled from the live state and written with the store's own JSON
        // options, so callers can compare two states with a plain string ==.
        var d = new SaveData();
        d.LoadFrom(gm);
        return JsonSerializer.Serialize(d, LocalSaveStore.Json);
    }
}
