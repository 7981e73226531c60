/*
 * Starts the game again and again on one temporary data folder and checks what start-up makes of
 * damaged files in it. A test first calls Returning to leave a real account on disk, then damages
 * files while no run is open. It then starts the game through Launch, or drives a StartupRun by
 * hand where it has to stop at a question or a retry. The folder is the only state carried from
 * one run to the next, so each run must be disposed, and pooled connections released, before files
 * are changed.
 */
using Gunfray.Core;
using Gunfray.Startup;
using Gunfray.Engine;
using Gunfray.State;
using Gunfray.Services;
using Microsoft.Data.Sqlite;

namespace Gunfray.Tests.Headless;

/// <summary>
/// A returning player's account database and device identifier damaged as a disk or a user may leave
/// them, then the real start-up over the embedded backend: the fault is named, what can be read comes
/// back, and no new account is made without the player's word.
/// </summary>
public sealed class AccountDatabaseFaultTests : IDisposable
{
    /// <summary>
    /// Added to a new account and later compared exactly, so an account that comes back without its
    /// progress fails the test.
    /// </summary>
    const int Experience = 1311;
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case works in a folder of its own.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gunfray-dbfault-" + Guid.NewGuid().ToString("N"));
    string Db => Path.Combine(_dir, EmbeddedBackendSdk.FileName);
    string Id => Path.Combine(_dir, DeviceInfo.IdFileName);

    public void Dispose() => DataFolderSharingTests.Remove(_dir);

    /// <summary>An account named "Case" with <see cref="Experience"/>, launched once more since (as a player does); its id.</summary>
    string Returning()
    {
        string id;
        using (var run = new StartupRun(_dir))
        {
            Assert.True(run.Settle() && run.NameCardShown && run.Name("Case"));
            run.Game!.GetPlayerData().AddExperience(Experience);
            run.Game.SaveGame();
            // The save is awaited before the run is disposed, so the later launches can expect the
            // experience on disk.
            Assert.True(run.AwaitSaved());
            id = run.Backend!.GetBackendId();
        }
        using (var again = new StartupRun(_dir)) Assert.True(again.Settle() && again.Left);
        // Microsoft.Data.Sqlite keeps pooled connections open after they are closed. Clearing the
        // pools releases the file, so that a test can overwrite, replace or delete it.
        SqliteConnection.ClearAllPools();
        return id;
    }

    /// <summary>Launches, reads the message and goes on: the account and progress it ends with.</summary>
    (string Said, string? Key, string Player, int Experience, string NoConnection) Launch()
    {
        using var run = new StartupRun(_dir);
        Assert.True(run.Settle());
        var said = run.Status ?? "";
        // The text and the notice are read before the press, because they describe the state in
        // which start-up stopped. A launch with nothing to ask leaves by itself, so the press is
        // conditional.
        var key = run.Backend!.LoginNotice?.Key;
        if (run.ProceedShown) Assert.True(run.Press());
        Assert.True(run.Left, said);
        return (said, key, run.Backend.GetBackendId(), run.Game!.GetPlayerData().GetExperience(),
            GameManager.LocalizationOf(run.Engine).GetString("Label.NoConnection"));
    }

    /// <summary>
    /// Writes a fixed pattern over part of the file and keeps its length, as long as the range lies
    /// inside it. The cast wraps at 256: i = 7 gives 270, stored as 14. The same bytes come out on
    /// each run, so a failure can be repeated.
    /// </summary>
    static void Overwrite(string file, long at, int count)
    {
        using var fs = new FileStream(file, FileMode.Open, FileAccess.ReadWrite);
        fs.Position = at;
        fs.Write(Enumerable.Range(0, count).Select(i => (byte)(i * 37 + 11)).ToArray());
    }

    /// <summary>
    /// Pairs each damage with the notice key expected for it. A name added here also needs a case
    /// in the test's switch; without one the database stays sound and no notice comes.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "empty", "Label.DatabaseRestored" },
        { "garbage header", "Label.DatabaseRestored" },
        { "cut short", "Label.DatabaseRestored" },
        { "a folder", "Label.DatabaseRestored" },
        { "garbage page", "Label.DatabaseRecovered" },
        { "missing", "Label.DatabaseMissingRestored" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_database_is_kept_aside_and_the_account_comes_back_with_a_word_to_the_player(string damage, string key)
    {
        var player = Returning();
        switch (damage)
        {
            case "empty": File.WriteAllBytes(Db, []); break;
            // SQLite's header is the first 100 bytes of the file, so this leaves nothing to
            // recognise it by.
            case "garbage header": Overwrite(Db, 0, 100); break;
            case "cut short": using (var fs = new FileStream(Db, FileMode.Open)) fs.SetLength(fs.Length / 2); break;
            // The file has to go first, since a folder cannot be created where a file of that name
            // exists.
            case "a folder": File.Delete(Db); Directory.CreateDirectory(Db); break;
            // At SQLite's default page size of 4096 this destroys the second page and leaves the
            // header and first page readable, hence "recovered" and not "restored".
            case "garbage page": Overwrite(Db, 4096, 4096); break;
            case "missing": File.Delete(Db); break;
        }
        var (said, told, id, exp, noConnection) = Launch();
        Assert.Equal(key, told);
        Assert.NotEqual(noConnection, said);
        Assert.Equal((player, Experience), (id, exp));
        // A missing file leaves nothing to set aside. The search covers files and folders alike,
        // because in one case the damaged entry is a folder.
        if (damage != "missing") Assert.NotEmpty(Directory.GetFileSystemEntries(_dir, "backend.db.bad-*"));
        // The next launch finds a sound database and says nothing.
        var next = Launch();
        Assert.Null(next.Key);
        Assert.Equal(player, next.Player);
    }

    [Fact]
    public void A_database_nothing_can_be_read_from_asks_before_a_new_account_and_asks_again_after_quitting()
    {
        Returning();
        // With the backup gone and the database empty, there is no source left to restore from.
        File.Delete(Db + ".bak");
        File.WriteAllBytes(Db, []);
        for (int launch = 0; launch < 2; launch++)
        {
            using var run = new StartupRun(_dir);
            Assert.True(run.Settle());
            Assert.True(run.ProceedShown);
            Assert.False(run.Backend!.IsUserLogged());
            Assert.StartsWith("The account database was damaged and nothing could be read", run.Status, StringComparison.Ordinal);
            // Leaving the loop body disposes the run with the question unanswered, so the second
            // launch shows that quitting did not count as consent.
            if (launch == 0) continue; // the player quits here
            Assert.True(run.Press());
            Assert.True(run.NameCardShown);
        }
        // The emptied database held no account, so a count of one means the abandoned launch did
        // not add one too.
        Assert.Equal(1, DataFolderSharingTests.Accounts(_dir));
    }

    [Fact]
    public void A_database_another_program_holds_is_named_and_the_retry_works_once_it_lets_go()
    {
        var player = Returning();
        // Without pooling, Dispose really closes the connection, which rolls back the open
        // transaction and gives up its lock. BEGIN EXCLUSIVE takes that lock at once, without
        // waiting for a write.
        var holder = new SqliteConnection($"Data Source={Db};Pooling=False");
        holder.Open();
        using (var begin = holder.CreateCommand())
        {
            begin.CommandText = "BEGIN EXCLUSIVE";
            begin.ExecuteNonQuery();
        }
        using var run = new StartupRun(_dir);
        Assert.True(run.Settle());
        Assert.True(run.RetryShown);
        Assert.Equal(GameManager.LocalizationOf(run.Engine).GetString("Label.DatabaseInUse"), run.Status);
        holder.Dispose();
        Assert.True(run.Press());
        Assert.True(run.Left);
        Assert.Equal(player, run.Backend!.GetBackendId());
        // A locked database is not a damaged one, so nothing may have been set aside.
        Assert.Empty(Directory.GetFileSystemEntries(_dir, "backend.db.bad-*"));
    }

    [Fact]
    public void A_database_that_cannot_be_opened_names_the_data_folder_not_the_network()
    {
        Returning();
        // SQLite keeps its write-ahead log in a file of this name. A folder in its place stops the
        // database from being opened although the database file itself is intact.
        Directory.CreateDirectory(Db + "-wal");
        using var run = new StartupRun(_dir);
        Assert.True(run.Settle());
        Assert.True(run.RetryShown);
        Assert.StartsWith("The game's data folder cannot be used: backend.db cannot be opened", run.Status, StringComparison.Ordinal);
        Assert.True(File.Exists(Db)); // not its fault: left as it is
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("garbage")]
    [InlineData("cut short")]
    [InlineData("a folder")]
    public void A_lost_device_identifier_gets_the_one_account_back_and_keeps_it(string damage)
    {
        var player = Returning();
        // The identifier and its backup are damaged alike, so the account can only be found again
        // through the database. Both files must exist after Returning, since reading a missing one
        // throws.
        foreach (var f in new[] { Id, Id + ".bak" })
        {
            switch (damage)
            {
                case "missing": File.Delete(f); break;
                case "garbage": File.WriteAllText(f, "not an identifier"); break;
                case "cut short": File.WriteAllText(f, File.ReadAllText(f)[..16]); break;
                case "a folder": File.Delete(f); Directory.CreateDirectory(f); break;
            }
        }
        var first = Launch();
        Assert.Equal("Label.AccountRelinked", first.Key);
        Assert.Equal((player, Experience), (first.Player, first.Experience));
        var second = Launch();
        // Silence on the second launch shows that the relinked identifier was stored and not just
        // used once.
        Assert.Null(second.Key);
        Assert.Equal(player, second.Player);
        Assert.Equal(1, DataFolderSharingTests.Accounts(_dir));
    }

    [Fact]
    public void A_lost_identifier_with_several_accounts_kept_asks_before_making_another()
    {
        Returning();
        SqliteConnection.ClearAllPools();
        using (var c = new SqliteConnection($"Data Source={Db};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // A second row means the database alone no longer tells which account is the player's,
            // so start-up has to ask.
            cmd.CommandText = "INSERT INTO players (player_id, device_hash, device_model, created_at) VALUES ('OTHER', 'HASH', 'x', 0)";
            cmd.ExecuteNonQuery();
        }
        File.Delete(Id);
        File.Delete(Id + ".bak");
        using var run = new StartupRun(_dir);
        Assert.True(run.Settle());
        Assert.True(run.ProceedShown);
        Assert.Equal(GameManager.LocalizationOf(run.Engine).Format("Label.AccountsLost", 2), run.Status);
        Assert.True(run.Press());
        Assert.True(run.NameCardShown);
        // The two accounts kept plus the one made after the player agreed.
        Assert.Equal(3, DataFolderSharingTests.Accounts(_dir));
    }
}
