/*
 * Spoils or shares a game data folder in set ways, launches the start-up on it and counts the
 * results that miss their aim. Database and Identifier walk a table of cases: Returning builds a
 * sound account in a new folder, the case damages it, and Relaunch sorts what the player then
 * meets into an Outcome. TwoInstances runs three sharing scenarios instead. Pooled SQLite
 * connections hold files open, so the pools are cleared before the files are damaged, read or
 * deleted.
 */
using System.Diagnostics;
using Gunfray.Core;
using Gunfray.Startup;
using Gunfray.Engine;
using Gunfray.Services;
using Gunfray.State;
using Microsoft.Data.Sqlite;

namespace Gunfray.Bench;

/// <summary>
/// The start-up's own files under damage and sharing: a returning player's account database and device
/// identifier damaged in each way a disk or a user can, and two copies of the game on one data folder.
/// Every case runs the real start-up screen over the embedded backend, without a window.
/// </summary>
public static class StartupFaults
{
    /// <summary>
    /// Relaunch calls an account kept only when it reads back exactly this number, and TwoInstances
    /// subtracts it from the stored total to find what was gained since.
    /// </summary>
    const int Experience = 1311;

    /// <summary>
    /// Database counts BlamedNetwork, SilentNewAccount and Hung as bad; Identifier accepts Kept
    /// alone.
    /// </summary>
    enum Outcome { Kept, BlamedNetwork, NamedCause, AskedFirst, SilentNewAccount, Hung }

    /// <summary>
    /// Both actions receive the data folder, not the damaged file. Undo is for damage that outlasts
    /// the relaunch, such as a held lock or a mount.
    /// </summary>
    sealed record Case(string Name, Action<string> Damage, Action<string>? Undo = null);

    /// <summary>
    /// Returns the sum of the three counts, so 0 means that each aim was met; a case skipped
    /// because mounting is impossible adds nothing.
    /// </summary>
    public static int Run()
    {
        var watch = Stopwatch.StartNew();
        int bad = 0;
        bad += Database();
        bad += Identifier();
        bad += TwoInstances();
        Console.WriteLine($"  ({watch.Elapsed.TotalSeconds:0.0} s)");
        return bad;
    }

    /// <summary>
    /// Only composes a path and creates nothing; the GUID keeps cases and parallel runs apart.
    /// </summary>
    static string NewFolder() => Path.Combine(Path.GetTempPath(), "gunfray-startup-faults-" + Guid.NewGuid().ToString("N"));

    static string Db(string dir) => Path.Combine(dir, EmbeddedBackendSdk.FileName);

    /// <summary>A returning player with a name and <see cref="Experience"/> saved to the account, launched once more since; its player id.</summary>
    static string Returning(string dir)
    {
        string id;
        using (var run = new StartupRun(dir))
        {
            // A failed set-up throws instead of counting as bad, because a case says nothing
            // without a sound account to damage.
            if (!run.Settle() || !run.NameCardShown || !run.Name("Case")) throw new InvalidOperationException("The first launch did not make an account.");
            run.Game!.GetPlayerData().AddExperience(Experience);
            run.Game.SaveGame();
            // The save must be answered before the run is disposed, or the later check for the
            // experience could fail without any damage.
            if (!run.AwaitSaved()) throw new InvalidOperationException("The first save got no answer.");
            id = run.Backend!.GetBackendId();
        }
        // Proves that the undamaged folder leads straight home, so a different result after the
        // damage comes from the damage.
        using (var again = new StartupRun(dir))
            if (!again.Settle() || !again.Left) throw new InvalidOperationException("The second launch did not go home.");
        return id;
    }

    /// <summary>
    /// The tests below run from the best result to the least specific, and the first match wins, so
    /// their order matters.
    /// </summary>
    static Outcome Relaunch(string dir, string playerId, out string said, out string how)
    {
        using var run = new StartupRun(dir);
        bool settled = run.Settle();
        said = run.Status ?? "";
        // Prefers the key of the login notice, without its "Label." prefix, then the name of the
        // last login error, then an empty text.
        how = run.Backend?.LoginNotice?.Key.Replace("Label.", "", StringComparison.Ordinal) ?? run.Backend?.LastLoginError?.ErrorName ?? "";
        if (!settled) return Outcome.Hung;
        // A message to read after a recovery: read, then on.
        if (run.ProceedShown && run.Backend!.IsUserLogged() && !run.Press()) return Outcome.Hung;
        // Reaching home is not enough: the player id and the exact experience must match too.
        if (run.Left && run.Backend!.GetBackendId() == playerId && run.Game!.GetPlayerData().GetExperience() == Experience) return Outcome.Kept;
        // The player got past the login without the old progress. With a message shown and a
        // different id this is AskedFirst; without a message, or with the old id but other
        // experience, it is SilentNewAccount.
        if (run.Left || run.NameCardShown) return said.Length > 0 && run.Backend!.GetBackendId() != playerId ? Outcome.AskedFirst : Outcome.SilentNewAccount;
        if (run.ProceedShown) return Outcome.AskedFirst;
        // Compares with the localized text from the same run, so the test holds in whichever
        // language the run uses. What remains is NamedCause, and the printed status lets a reader
        // judge it.
        if (said == GameManager.LocalizationOf(run.Engine).GetString("Label.NoConnection")) return Outcome.BlamedNetwork;
        return Outcome.NamedCause;
    }

    /// <summary>
    /// The seed is fixed for each case, so every run writes the same junk bytes.
    /// </summary>
    static void Corrupt(string file, long at, int count, int seed)
    {
        var r = new Random(seed);
        using var fs = new FileStream(file, FileMode.Open, FileAccess.ReadWrite);
        var junk = new byte[count];
        r.NextBytes(junk);
        // Pulls the position back so the junk ends within the file: long.MaxValue with count 4096
        // on a 20480-byte file gives 16384, the last page. A file shorter than the junk is
        // overwritten from 0 and grows.
        fs.Position = Math.Min(at, Math.Max(0, fs.Length - count));
        fs.Write(junk);
    }

    /// <summary>
    /// The function maps the present length to the new one, so 20480 bytes cut to half leaves
    /// 10240.
    /// </summary>
    static void Truncate(string file, Func<long, long> length)
    {
        using var fs = new FileStream(file, FileMode.Open, FileAccess.ReadWrite);
        fs.SetLength(length(fs.Length));
    }

    /// <summary>
    /// Lives in a field because the lock must last from the case's Damage, through the relaunch, to
    /// its Undo.
    /// </summary>
    static SqliteConnection? _holder;

    static readonly Case[] DatabaseCases =
    [
        new("zero bytes", f => Truncate(Db(f), _ => 0)),
        new("cut to half", f => Truncate(Db(f), n => n / 2)),
        new("cut to one page", f => Truncate(Db(f), _ => 4096)),
        new("garbage header", f => Corrupt(Db(f), 0, 100, 1)),
        new("garbage second page", f => Corrupt(Db(f), 4096, 4096, 2)),
        new("garbage last page", f => Corrupt(Db(f), long.MaxValue, 4096, 3)),
        new("a folder in its place", f =>
        {
            // The file has to go first, since a directory cannot be created under a name that a
            // file holds.
            File.Delete(Db(f));
            Directory.CreateDirectory(Db(f));
        }),
        new("its journal a folder", f => Directory.CreateDirectory(Db(f) + "-wal")),
        new("locked by another program", f =>
        {
            // Without pooling, Dispose really closes the connection and so releases the lock.
            _holder = new SqliteConnection($"Data Source={Db(f)};Pooling=False");
            _holder.Open();
            using var cmd = _holder.CreateCommand();
            // The transaction is not committed, so its lock lasts until the connection is
            // disposed.
            cmd.CommandText = "BEGIN EXCLUSIVE";
            cmd.ExecuteNonQuery();
        }, _ =>
        {
            _holder?.Dispose();
            _holder = null;
        }),
        new("a read-only folder", f => Mount.ReadOnly(f), f => Mount.Release(f)),
        new("a full disk", f => Mount.Full(f), f => Mount.Release(f)),
    ];

    static int Database()
    {
        Console.WriteLine("startup: a returning player's backend.db damaged, then the game launched again");
        Console.WriteLine($"  {"case",-28} {"outcome",-18} {"kept aside",-10} {"how",-20} said");
        int bad = 0;
        foreach (var c in DatabaseCases)
        {
            var dir = NewFolder();
            try
            {
                var id = Returning(dir);
                SqliteConnection.ClearAllPools();
                try
                {
                    c.Damage(dir);
                }
                catch (Mount.Unavailable e)
                {
                    // Neither passed nor failed; the outer finally still removes the folder.
                    Console.WriteLine($"  {c.Name,-28} skipped: {e.Message}");
                    continue;
                }
                Outcome o;
                string said, how;
                try
                {
                    o = Relaunch(dir, id, out said, out how);
                }
                finally
                {
                    // Runs even when the relaunch throws, and before the folder is listed and
                    // removed, so no lock or mount is in the way.
                    c.Undo?.Invoke(dir);
                }
                // Matches files and folders alike, named as the database plus ".bad-" and any
                // ending. It is printed for the reader and does not affect the count.
                bool aside = Directory.EnumerateFileSystemEntries(dir, EmbeddedBackendSdk.FileName + ".bad-*").Any();
                // NamedCause and AskedFirst pass: a damaged database may be beyond saving, but the
                // player must be told.
                if (o is Outcome.BlamedNetwork or Outcome.SilentNewAccount or Outcome.Hung) bad++;
                Console.WriteLine($"  {c.Name,-28} {o,-18} {(aside ? "yes" : "no"),-10} {how,-20} {Short(said, 100)}");
            }
            finally
            {
                SqliteConnection.ClearAllPools();
                Remove(dir);
            }
        }
        Console.WriteLine($"  blamed on the network, new account unasked or hung (aim 0): {bad}");
        return bad;
    }

    // Each damage hits the file and any backup of it, as on an install that kept none.
    static readonly Case[] IdentifierCases =
    [
        new("missing", f => Both(f, p => File.Delete(p))),
        new("empty", f => Both(f, p => File.WriteAllText(p, ""))),
        new("garbage", f => Both(f, p => File.WriteAllText(p, "not an identifier\n"))),
        new("cut short", f => Both(f, p => File.WriteAllText(p, File.ReadAllText(p)[..16]))),
        new("zeros", f => Both(f, p => File.WriteAllBytes(p, new byte[33]))),
        new("a folder in its place", f => Both(f, p =>
        {
            File.Delete(p);
            Directory.CreateDirectory(p);
        })),
        new("upper case", f => Both(f, p => File.WriteAllText(p, File.ReadAllText(p).ToUpperInvariant()))),
        new("only the file lost", f => File.Delete(Id(f))),
    ];

    /// <summary>
    /// The identifier's own path is damaged even if nothing is there, its backup only if it exists.
    /// The last case above bypasses this method and so leaves a backup in place.
    /// </summary>
    static void Both(string dir, Action<string> damage)
    {
        foreach (var p in new[] { Id(dir), Id(dir) + ".bak" })
            if (File.Exists(p) || p == Id(dir)) damage(p);
    }

    static string Id(string dir) => Path.Combine(dir, DeviceInfo.IdFileName);

    static int Identifier()
    {
        Console.WriteLine("startup: a returning player's device-id damaged, then the game launched twice");
        Console.WriteLine($"  {"case",-28} {"first launch",-18} {"second",-18} accounts");
        int bad = 0;
        foreach (var c in IdentifierCases)
        {
            var dir = NewFolder();
            try
            {
                var id = Returning(dir);
                c.Damage(dir);
                var first = Relaunch(dir, id, out _, out _);
                // A second launch shows whether the state left by the first one holds.
                var second = Relaunch(dir, id, out _, out _);
                SqliteConnection.ClearAllPools();
                long accounts = Accounts(dir);
                // Stricter than Database, as the accounts themselves are undamaged: both launches
                // must keep the player, and two rows in players fail the case even then.
                if (first != Outcome.Kept || second != Outcome.Kept || accounts != 1) bad++;
                Console.WriteLine($"  {c.Name,-28} {first,-18} {second,-18} {accounts}");
            }
            finally
            {
                SqliteConnection.ClearAllPools();
                Remove(dir);
            }
        }
        Console.WriteLine($"  launches that lost the account or made another (aim 0): {bad}");
        return bad;
    }

    static long Accounts(string dir)
    {
        // A read-only connection cannot create the file and would throw on opening, so a missing
        // database reads as 0, which both callers count as bad.
        if (!File.Exists(Db(dir))) return 0;
        using var c = new SqliteConnection($"Data Source={Db(dir)};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM players";
        return (long)cmd.ExecuteScalar()!;
    }

    /// <summary>
    /// Each of the three scenarios adds at most 1 to the count.
    /// </summary>
    static int TwoInstances()
    {
        Console.WriteLine("startup: two copies of the game on one data folder");
        int bad = 0;

        // Started together on a fresh folder: the two start-ups are stepped in turn.
        var dir = NewFolder();
        try
        {
            // Each copy on a thread of its own, as two processes would run.
            var states = new string[2];
            var waits = new bool[2];
            // Releases both threads together so neither gets a head start. Each writes only its
            // own array slot, and the slots are read after both joins, so no lock is needed.
            using var go = new Barrier(2);
            var copies = Enumerable.Range(0, 2).Select(n => new Thread(() =>
            {
                go.SignalAndWait();
                using var run = new StartupRun(dir);
                run.Settle();
                states[n] = State(run);
                waits[n] = !run.NameCardShown && !run.Left && run.Status is { Length: > 0 };
            })).ToList();
            copies.ForEach(t => t.Start());
            copies.ForEach(t => t.Join());
            // Exactly one copy must be waiting with a message; both waiting or both going on
            // fails.
            bool told = waits[0] != waits[1];
            SqliteConnection.ClearAllPools();
            long accounts = Accounts(dir);
            if (accounts != 1 || !told) bad++;
            Console.WriteLine($"  started together on a fresh folder: accounts {accounts} (aim 1), the second says so: {(told ? "yes" : "no")}");
            Console.WriteLine($"    one copy: {states[0]}; the other: {states[1]}");
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Remove(dir);
        }

        // Both open on one account; each saves progress the backend acknowledges.
        dir = NewFolder();
        try
        {
            Returning(dir);
            using var a = new StartupRun(dir);
            using var b = new StartupRun(dir);
            a.Settle();
            b.Settle();
            int lost = 0;
            // The second copy reaching play is a failure in itself, whatever is lost. The saving
            // rounds run only if both copies got home.
            bool bPlays = b.Left && b.Game != null;
            if (a.Left && bPlays)
            {
                int acked = 0;
                for (int round = 0; round < 5; round++)
                {
                    a.Game!.GetPlayerData().AddExperience(29);
                    a.Game.SaveGame();
                    a.AwaitSaved();
                    acked += 29;
                    b.Game!.GetPlayerData().AddExperience(7);
                    b.Game.SaveGame();
                    b.AwaitSaved();
                }
                SqliteConnection.ClearAllPools();
                int stored = StoredExperience(dir);
                // What of the first copy's acknowledged gains the stored entry no longer holds.
                lost = acked - Math.Clamp(stored - Experience - 5 * 7, 0, acked);
            }
            if (lost > 0 || bPlays) bad++;
            Console.WriteLine($"  both on one account, saving in turn: the second plays {(bPlays ? "yes" : "no")} (aim no), acknowledged experience lost {lost} (aim 0)");
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Remove(dir);
        }

        // Two local savers on one file at once.
        dir = NewFolder();
        try
        {
            Directory.CreateDirectory(dir);
            var store = new LocalSaveStore(dir, "pw", new EngineLog(null, false, TimeProvider.System), TimeProvider.System);
            int failures = 0, writes = 0;
            string? example = null;
            var record = new SaveData();
            Parallel.For(0, 4, _ =>
            {
                for (int i = 0; i < 150; i++)
                {
                    try
                    {
                        store.Save("NewSaveData", record);
                        Interlocked.Increment(ref writes);
                    }
                    catch (IOException e)
                    {
                        // Only an IOException is counted; any other exception leaves Parallel.For
                        // and ends the whole run.
                        Interlocked.Increment(ref failures);
                        example ??= e.Message;
                    }
                }
            });
            if (failures > 0) bad++;
            Console.WriteLine($"  4 local savers on one file, 600 saves: failed {failures} (aim 0){(example != null ? " e.g. \"..." + example[Math.Max(0, example.Length - 60)..] + "\"" : "")}");
        }
        finally
        {
            Remove(dir);
        }
        return bad;
    }

    static string State(StartupRun r) =>
        r.Left ? "went home" : r.NameCardShown ? "asks for a name (a new account)" : Short(r.Status ?? "working");

    static int StoredExperience(string dir)
    {
        using var c = new SqliteConnection($"Data Source={Db(dir)};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // Names no player, so it relies on the folder holding a single account.
        cmd.CommandText = "SELECT data_value FROM user_data WHERE data_key = 'Player'";
        var json = (string)cmd.ExecuteScalar()!;
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        return doc.RootElement.GetProperty("spd").GetProperty("exp").GetInt32();
    }

    /// <summary>
    /// The dots count towards the limit: at 70, a longer text keeps 67 characters.
    /// </summary>
    static string Short(string s, int most = 70) => s.Length <= most ? s : s[..(most - 3)] + "...";

    static void Remove(string dir)
    {
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        catch (IOException) { }
    }

    /// <summary>Read-only and full file systems for the data folder, where the machine lets this process mount them.</summary>
    static class Mount
    {
        /// <summary>
        /// A type of its own lets Database skip a case for this reason alone while other errors
        /// still surface.
        /// </summary>
        public sealed class Unavailable(string why) : Exception(why);

        /// <summary>The folder's files, on a file system mounted read-only over it.</summary>
        public static void ReadOnly(string dir)
        {
            var keep = dir + ".files";
            CopyFolder(dir, keep);
            // The mount hides the folder's files, so they are copied back from the side copy, and
            // only then is the mount made read-only.
            Sh($"mount -t tmpfs -o size=8m tmpfs '{dir}' && cp -a '{keep}/.' '{dir}/' && mount -o remount,ro '{dir}'");
        }

        /// <summary>The folder's files, on a file system with no room left.</summary>
        public static void Full(string dir)
        {
            var keep = dir + ".files";
            CopyFolder(dir, keep);
            // dd writes until the space runs out and then fails as expected; "|| true" keeps that
            // from looking like a failed mount.
            Sh($"mount -t tmpfs -o size=1m tmpfs '{dir}' && cp -a '{keep}/.' '{dir}/' && (dd if=/dev/zero of='{dir}/.filler' bs=4k 2>/dev/null || true)");
        }

        public static void Release(string dir)
        {
            // Unmounting brings the folder's own files back into view; a failure here is ignored.
            Sh($"umount '{dir}'", quiet: true);
            Remove(dir + ".files");
        }

        static void CopyFolder(string from, string to)
        {
            // Copies top-level files only; subfolders are left out.
            Directory.CreateDirectory(to);
            foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        }

        static void Sh(string command, bool quiet = false)
        {
            var p = ProcessOutput.Run(new ProcessStartInfo("sh", ["-c", command]), Timeout.InfiniteTimeSpan)!;
            // A nonzero exit becomes Unavailable, carrying the shell's error text for the skip
            // line.
            if (p.ExitCode != 0 && !quiet) throw new Unavailable("cannot mount here: " + p.Stderr.Trim());
        }
    }
}
