using System.Diagnostics;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Services;
using Gunfray.State;

namespace Gunfray.Bench;

/// <summary>
/// The cloud entry campaign: a logged-in player of the embedded backend whose "Player" entry is damaged one
/// way, loaded through the game's login and load path with a good save on this machine. Counts what the game
/// did with it (took it, refused it, started a new player) and whether the damaged entry was still somewhere
/// once the game went on and saved.
/// </summary>
public static class CloudEntryCampaign
{
    /// <summary>Damages of the entry that a local file cannot have (it is never empty or without its player record).</summary>
    static readonly string[] Fixed = ["", "null", "[]", "{}", "{\"noAds\":0}"];

    static readonly string[] Kinds = ["fixed", "no spd", "spd null", "Spd", "truncation", "random text", "junk in text", "wrong type", "null",
        "huge number", "renamed key", "unknown key", "repeated key", "changed digit"];

    public sealed class Tally
    {
        public int Tried, Accepted, AcceptedLocalRefuses, FreshStarts, Refused, RefusedLocalOffered, Lost, NoAnswer;
        public readonly int[] TriedByKind = new int[Kinds.Length];
        public readonly int[] RefusedByKind = new int[Kinds.Length];
        public readonly int[] FreshByKind = new int[Kinds.Length];
        public readonly int[] LaxByKind = new int[Kinds.Length];
        public readonly List<string> Examples = new();

        public bool MissedAnAim => FreshStarts + Lost + AcceptedLocalRefuses + NoAnswer > 0;

        public void Print(int seed, TimeSpan wall)
        {
            static string Row(string what, int n) => $"  {what,-58} {n,7}";
            Console.WriteLine($"faults: {Tried} damaged cloud entries \"{CloudSaveData.PlayerKey}\" loaded through the login and load path of the embedded backend, each with a good save on this machine (seed {seed}, {wall.TotalSeconds:0.0} s)");
            Console.WriteLine(Row("entries tried", Tried));
            Console.WriteLine(Row("loads refused", Refused));
            Console.WriteLine(Row("  with the copy on this machine offered", RefusedLocalOffered));
            Console.WriteLine(Row("loads accepted", Accepted));
            Console.WriteLine(Row("  that the local reader refuses (aim 0)", AcceptedLocalRefuses));
            Console.WriteLine(Row("silent fresh starts (aim 0)", FreshStarts));
            Console.WriteLine(Row("refused or fresh, then overwritten and kept nowhere (aim 0)", Lost));
            Console.WriteLine(Row("loads with no answer (aim 0)", NoAnswer));
            Console.WriteLine("  by damage: tried / refused / fresh start / accepted but the local reader refuses");
            for (int k = 0; k < Kinds.Length; k++)
                Console.WriteLine($"    {Kinds[k],-14} {TriedByKind[k],6} {RefusedByKind[k],6} {FreshByKind[k],6} {LaxByKind[k],6}");
            foreach (var e in Examples) Console.WriteLine("  " + e);
        }
    }

    /// <summary>Runs the campaign in a data folder of its own; the tally says what happened.</summary>
    public static Tally Run(int cases, int seed, out TimeSpan wall)
    {
        var dir = Path.Combine(Path.GetTempPath(), "gunfray-cloud-faults-" + Guid.NewGuid().ToString("N"));
        var engine = new GameEngine(new EngineOptions { DataDirectory = dir, LogToConsole = false });
        try
        {
            return Campaign(engine, dir, cases, seed, out wall);
        }
        finally
        {
            engine.Dispose();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }

    static Tally Campaign(GameEngine engine, string dir, int cases, int seed, out TimeSpan wall)
    {
        var watch = Stopwatch.StartNew();
        var gm = GameManager.StartIn(engine) ?? throw new InvalidOperationException("The game state could not start; see the log.");
        var backend = engine.PersistentScene.CreateObject("Backend").AddComponent<BackendController>();
        var saves = gm.GetSaveData();

        bool? loggedIn = null;
        backend.onBackendLogin += ok => loggedIn = ok;
        backend.LogIn();
        Until(engine, () => loggedIn != null);
        if (loggedIn != true) throw new InvalidOperationException("The embedded backend did not log in; see the log.");

        // A good save on this machine, written while nobody is logged in.
        backend.LogOut();
        gm.RebuildFrom(SaveMutations.RandomRecord(new Random(seed)));
        gm.SaveGame();
        loggedIn = null;
        backend.LogIn();
        Until(engine, () => loggedIn != null);

        bool? fresh = null;
        string? failed = null;
        SaveDataManager.EventsOf(engine).onDataLoaded += f => fresh = f;
        SaveDataManager.EventsOf(engine).onDataLoadFailed += m => failed = m;
        bool localOffered = false;
        CloudEntryRefusal? refusal = null;
        SaveDataManager.EventsOf(engine).onCloudEntryRefused += (r, local) =>
        {
            refusal = r;
            failed = r.Why;
            localOffered = local;
        };

        var t = new Tally();
        for (int c = 0; c < cases; c++)
        {
            var r = new Random(unchecked(seed * 1_000_003 + c));
            int kind = c % Kinds.Length;
            string json = LocalSaveStore.ToJson(SaveMutations.RandomRecord(r));
            string damaged = Damage(json, kind, c / Kinds.Length, r);
            t.Tried++;
            t.TriedByKind[kind]++;
            Put(engine, backend.Sdk, new Dictionary<string, string> { [CloudSaveData.PlayerKey] = damaged });

            fresh = null;
            failed = null;
            refusal = null;
            gm.LoadGame();
            if (!Until(engine, () => fresh != null || failed != null, seconds: 10))
            {
                t.NoAnswer++;
                continue;
            }
            saves = gm.GetSaveData();
            if (failed != null)
            {
                t.Refused++;
                t.RefusedByKind[kind]++;
                if (refusal != null && localOffered) t.RefusedLocalOffered++;
                // The player takes what is offered: this machine's save, else a new player.
                if (refusal != null && !(localOffered && saves.UseLocalCopy())) saves.StartOver();
            }
            else if (fresh == true || saves.GetDataFromCloud().GetPlayerProgress()?.spd == null)
            {
                // Without its player record the entry rebuilds a new player just the same.
                fresh = true;
                t.FreshStarts++;
                t.FreshByKind[kind]++;
                if (t.Examples.Count < 6) t.Examples.Add($"fresh start: {Shown(damaged)}");
            }
            else
            {
                t.Accepted++;
                if (!LocalReaderTakes(damaged))
                {
                    t.AcceptedLocalRefuses++;
                    t.LaxByKind[kind]++;
                    if (t.Examples.Count < 6) t.Examples.Add($"accepted, the local reader refuses: {Shown(damaged)}");
                }
            }

            // The game goes on: leaving the start-up scene saves what this run loaded.
            gm.SaveLoadedGame();
            var cloud = gm.GetSaveData().GetDataFromCloud();
            Until(engine, () => !cloud.IsAwaitingServerResponse && !cloud.HasBufferedSave, seconds: 10);
            if (failed != null || fresh == true)
            {
                if (!KeptSomewhere(engine, backend.Sdk, dir, damaged, refusal?.KeptAs))
                {
                    t.Lost++;
                    if (t.Examples.Count < 6) t.Examples.Add($"overwritten, kept nowhere: {Shown(damaged)}");
                }
            }
            foreach (var f in Directory.GetFiles(dir, CloudSaveData.PlayerKey + ".bad-*")) File.Delete(f);
        }
        engine.Destroy(backend.SceneObject);
        engine.Step();
        wall = watch.Elapsed;
        return t;
    }

    static string Damage(string json, int kind, int round, Random r) => kind switch
    {
        0 => Fixed[round % Fixed.Length],
        1 => json.Replace(json[..json.IndexOf(",\"ss\"", StringComparison.Ordinal)] + ",", "{", StringComparison.Ordinal),
        2 => "{\"spd\":null" + json[json.IndexOf(",\"ss\"", StringComparison.Ordinal)..],
        3 => json.Replace("\"spd\"", "\"Spd\"", StringComparison.Ordinal),
        // The rest are the save file's damages, done to the entry's text (it is not enciphered).
        _ => SaveMutations.MutateJson(json, kind - 2, r),
    };

    static bool LocalReaderTakes(string json)
    {
        try
        {
            SaveRecordReader.ReadSaveData(json);
            return true;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    /// <summary>The damaged text is still the entry, or is kept under another key or in a file of the data folder.</summary>
    static bool KeptSomewhere(GameEngine engine, IBackendSdk sdk, string dir, string damaged, string? keptAs)
    {
        var keys = new List<string> { CloudSaveData.PlayerKey };
        if (keptAs != null) keys.Add(keptAs);
        var bad = Directory.GetFiles(dir, CloudSaveData.PlayerKey + ".bad-*");
        keys.AddRange(bad.Select(Path.GetFileName)!);
        if (bad.Any(f => File.ReadAllText(f) == damaged)) return true;
        IReadOnlyDictionary<string, UserDataRecord>? got = null;
        sdk.GetUserData(keys.Distinct().Take(8).ToList(), d => got = d, _ => got = new Dictionary<string, UserDataRecord>());
        Until(engine, () => got != null);
        return got != null && got.Values.Any(v => v.Value == damaged);
    }

    static void Put(GameEngine engine, IBackendSdk sdk, Dictionary<string, string> data)
    {
        bool done = false;
        sdk.UpdateUserData(data, () => done = true, e => throw new InvalidOperationException("The backend refused the damaged entry: " + e.ErrorMessage));
        Until(engine, () => done);
    }

    /// <summary>Steps the engine until the condition holds (the backend answers on the main thread); false when time ran out.</summary>
    static bool Until(GameEngine engine, Func<bool> condition, double seconds = 20) =>
        engine.StepUntil(condition, TimeSpan.FromSeconds(seconds), TimeSpan.FromMilliseconds(1));

    static string Shown(string text) => text.Length <= 90 ? $"'{text}'" : $"'{text[..90]}...'";
}
