/*
 * Checks that a data folder belongs to one running engine at a time, from the bare claim up to
 * whole start-up runs, and that AtomicFile copes with several threads saving one file. Each test
 * works in a folder with a random name, which Dispose removes. The start-up tests judge by what is
 * left on disk as well as by what the runs report: they count the accounts in the backend's
 * database after the runs have been disposed.
 */
using Gunfray.Startup;
using Gunfray.Engine;
using Gunfray.Services;
using Gunfray.State;
using Microsoft.Data.Sqlite;

namespace Gunfray.Tests.Headless;

/// <summary>One game per data folder: the second copy finds the folder taken, says so and opens nothing.</summary>
public sealed class DataFolderSharingTests : IDisposable
{
    /// <summary>
    /// Only the name is made here; the folder does not exist yet, so tests can start from a truly
    /// fresh one.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gunfray-sharing-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => DataFolderSharingTests.Remove(_dir);

    /// <summary>Removes a test's folder; a backend request still finishing on the thread pool may add a file meanwhile.</summary>
    internal static void Remove(string dir)
    {
        // Pooled SQLite connections keep their file open after they are closed, and on Windows an
        // open file cannot be deleted.
        SqliteConnection.ClearAllPools();
        // Tries every 20 ms for up to a second. The last attempt stands outside the catch, so a
        // lasting failure shows its own exception.
        if (!WallWait.Until(Deleted, TimeSpan.FromSeconds(1), TimeSpan.FromMilliseconds(20))) Directory.Delete(dir, recursive: true);

        bool Deleted()
        {
            try
            {
                // A folder that is already gone, or was never made, counts as deleted.
                if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
                return true;
            }
            catch (IOException)
            {
                return false;
            }
        }
    }

    internal static long Accounts(string dir)
    {
        SqliteConnection.ClearAllPools();
        // Read-only mode fails on a missing database where the default would create an empty one,
        // and without pooling no handle outlives the count.
        using var c = new SqliteConnection($"Data Source={Path.Combine(dir, EmbeddedBackendSdk.FileName)};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM players";
        // SQLite returns COUNT(*) as a 64-bit integer, and a boxed long can only be unboxed as
        // long.
        return (long)cmd.ExecuteScalar()!;
    }

    [Fact]
    public void The_folder_is_taken_by_the_first_engine_until_it_ends()
    {
        using (var first = new Harness(dataDirectory: _dir))
        {
            Assert.Equal(DataFolderClaim.Taken, first.Engine.ClaimDataFolder());
            // Claiming again from the engine that already holds the folder also answers Taken.
            Assert.Equal(DataFolderClaim.Taken, first.Engine.ClaimDataFolder());
            // This harness is disposed at the end of the inner block, before the first one, so the
            // claim below succeeds only if both have let go.
            using var second = new Harness(dataDirectory: _dir);
            Assert.Equal(DataFolderClaim.HeldByAnother, second.Engine.ClaimDataFolder());
        }
        using var later = new Harness(dataDirectory: _dir);
        Assert.Equal(DataFolderClaim.Taken, later.Engine.ClaimDataFolder());
    }

    // The first copy's database files come and go on its own (its start's backup copy, SQLite's journal),
    // so they are left out: the one account counted at the end says the second copy made none.
    static string Entries(string dir) => string.Join(", ", Directory.GetFileSystemEntries(dir).Select(Path.GetFileName)
        .Where(n => !n!.StartsWith("backend.db", StringComparison.Ordinal)).Order());

    [Fact]
    public void A_second_copy_says_the_folder_is_taken_and_neither_logs_in_nor_saves()
    {
        using (var first = new StartupRun(_dir))
        {
            Assert.True(first.Settle());
            Assert.True(first.NameCardShown);
            // Taken once the first copy has settled, so that its own start-up files are not blamed
            // on the second.
            var files = Entries(_dir);
            using (var second = new StartupRun(_dir))
            {
                Assert.True(second.Settle());
                Assert.Contains(_dir, second.FolderInUse);
                Assert.Null(second.Init);
                Assert.Null(second.Game);
                Assert.Null(second.Backend);
                Assert.Contains(second.Engine.Log.Recent, l => l.StartsWith("ERROR Another copy of the game is using the data folder", StringComparison.Ordinal));
                // Thirty more steps give the refused copy the chance to write something late,
                // which the comparison of entries below would show.
                second.Engine.Step(30);
            }
            // Nothing new in the folder, and the one account the first copy made.
            Assert.Equal(files, Entries(_dir));
            // The first copy must still work after the second has come and gone.
            Assert.True(first.Name("First"));
        }
        Assert.Equal(1, Accounts(_dir));
        using var later = new StartupRun(_dir);
        Assert.True(later.Settle());
        Assert.True(later.Left);
    }

    [Fact]
    public void Two_copies_started_together_on_a_fresh_folder_make_one_account()
    {
        var said = new string?[2];
        var named = new bool[2];
        // The barrier lets both threads go only once both have arrived, so the two start-ups
        // really compete. Which one wins is left open: the checks ask only for one winner and one
        // refusal.
        using var go = new Barrier(2);
        var copies = Enumerable.Range(0, 2).Select(n => new Thread(() =>
        {
            go.SignalAndWait();
            using var run = new StartupRun(_dir);
            run.Settle();
            // Each thread writes to its own array slot, and the arrays are read only after both
            // joins, so no lock is needed.
            said[n] = run.FolderInUse;
            named[n] = run.NameCardShown;
        })).ToList();
        copies.ForEach(t => t.Start());
        copies.ForEach(t => t.Join());
        Assert.Equal(1, named.Count(n => n));
        Assert.Single(said, s => s != null);
        Assert.Equal(1, Accounts(_dir));
    }

    [Fact]
    public void Savers_racing_on_one_file_all_succeed_and_leave_a_whole_file_and_backup()
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "NewSaveData");
        // Each text repeats one letter at its own length, 3000 to 3003 characters, so a file that
        // is cut short or mixed from two writers equals none of them.
        var texts = Enumerable.Range(0, 4).Select(n => new string((char)('a' + n), 3000 + n)).ToArray();
        var failures = new System.Collections.Concurrent.ConcurrentBag<Exception>();
        Parallel.For(0, 4, n =>
        {
            for (int i = 0; i < 100; i++)
            {
                try
                {
                    AtomicFile.WriteAllText(file, texts[n]);
                }
                catch (IOException e)
                {
                    // Failures are collected so that one failed write does not stop the other
                    // savers; the bag must be empty at the end.
                    failures.Add(e);
                }
            }
        });
        Assert.Empty(failures);
        // The last writer is not known, so any one of the four texts will do as long as it is
        // whole.
        Assert.Contains(File.ReadAllText(file), texts);
        Assert.Contains(File.ReadAllText(AtomicFile.BackupPath(file)), texts);
        Assert.Equal(2, Directory.GetFiles(_dir).Length); // no staged backup or temporary file left
    }
}
