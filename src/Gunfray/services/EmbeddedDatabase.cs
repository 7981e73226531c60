using System.Globalization;
using Gunfray.Backend;
using Gunfray.Engine;
using Microsoft.Data.Sqlite;

namespace Gunfray.Services;

/// <summary>
/// Opens the embedded backend's database as a disk or a user may have left it. A damaged file (cut short,
/// overwritten, empty, a folder in its place) is kept aside as "backend.db.bad-DATE" with its journal, and
/// what can be read comes back: every row SQLite can still read, or else the copy kept at the last good
/// start ("backend.db.bak"). Nothing read: the player is asked before a new account is made. A folder that
/// cannot be written and a database another program holds are named as such, never as the network.
/// </summary>
public sealed class EmbeddedDatabase(string path, EngineLog log, TimeProvider clock)
{
    // SQLite's primary result codes.
    const int Perm = 3, Busy = 5, Locked = 6, ReadOnly = 8, IoErr = 10, Corrupt = 11, Full = 13, CantOpen = 14, NotADb = 26;

    // Openings of one file in this process take turns: one that is still making a new file must not find
    // it empty and take it for damage. Other processes are kept out by the data folder's lock.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, SemaphoreSlim> Turns = new(StringComparer.Ordinal);

    /// <summary>The tables copied out of a damaged file; sessions are left behind (a new login makes one).</summary>
    static readonly string[] KeptTables = ["players", "user_data", "statistics"];

    public string Path { get; } = path;

    public string BackupPath => Path + ".bak";

    string Folder => System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!;

    /// <summary>What the player is told about this opening (a recovery), or null.</summary>
    public PlayerNotice? Notice { get; private set; }

    /// <summary>
    /// Opens the store, recovering a damaged file first. Throws <see cref="LocalStoreException"/> for a folder
    /// that cannot be used, a database held elsewhere, or a lost database while <paramref name="newAccountConfirmed"/> is false.
    /// </summary>
    /// <param name="identifierIsOld">The device identifier was there before this run, so an account existed.</param>
    public async Task<SqliteBackendStore> OpenAsync(bool identifierIsOld, bool newAccountConfirmed)
    {
        var turn = Turns.GetOrAdd(System.IO.Path.GetFullPath(Path), _ => new SemaphoreSlim(1, 1));
        await turn.WaitAsync();
        try
        {
            return await OpenInTurnAsync(identifierIsOld, newAccountConfirmed);
        }
        finally
        {
            turn.Release();
        }
    }

    async Task<SqliteBackendStore> OpenInTurnAsync(bool identifierIsOld, bool newAccountConfirmed)
    {
        Notice = null;
        CheckFolder();
        string? damage = Directory.Exists(Path) ? "it is a folder"
            : File.Exists(Path) && new FileInfo(Path).Length == 0 && !HasJournal() ? "it is empty"
            : File.Exists(Path) ? Probe()
            : null;
        if (damage != null)
        {
            var kept = KeepAside();
            log.Error($"The account database could not be used ({damage}); kept as {System.IO.Path.GetFileName(kept)}.");
            await RecoverAsync(kept, newAccountConfirmed, damage);
        }
        else if (!File.Exists(Path))
        {
            await ReplaceMissingAsync(identifierIsOld, newAccountConfirmed);
        }
        var store = await Open(Path);
        KeepBackup();
        return store;
    }

    static async Task<SqliteBackendStore> Open(string file)
    {
        try
        {
            return await SqliteBackendStore.OpenAsync(file);
        }
        catch (SqliteException e)
        {
            throw Classify(e, file);
        }
    }

    void CheckFolder()
    {
        if (File.Exists(Folder)) throw FolderUnusable($"{Folder} is a file, not a folder");
        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw FolderUnusable($"{Folder} cannot be made ({e.Message})");
        }
    }

    bool HasJournal() => File.Exists(Path + "-wal") && new FileInfo(Path + "-wal").Length > 0;

    /// <summary>Null when the file reads as a sound database that can be written; else how it is damaged. Throws for a fault that is not the file's.</summary>
    string? Probe()
    {
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path, Mode = SqliteOpenMode.ReadWrite, Pooling = false, DefaultTimeout = 2 }.ToString());
            c.Open();
            using (var check = c.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                var answer = check.ExecuteScalar() as string;
                if (answer != "ok") return $"its check says: {answer}";
            }
            using var write = c.CreateCommand();
            // The write lock and a write of the journal: a held or read-only database fails here, not at the login.
            write.CommandText = "BEGIN IMMEDIATE; ROLLBACK;";
            write.ExecuteNonQuery();
            return null;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is Corrupt or NotADb)
        {
            return e.Message;
        }
        catch (SqliteException e)
        {
            throw Classify(e, Path);
        }
    }

    static LocalStoreException Classify(SqliteException e, string file) => e.SqliteErrorCode switch
    {
        Busy or Locked => new LocalStoreException(BackendError.DatabaseInUse, "DatabaseInUse", new PlayerNotice("Label.DatabaseInUse"),
            $"{System.IO.Path.GetFileName(file)} is held by another program: {e.Message}"),
        Full => FolderUnusable("the disk is full"),
        // A full disk often shows as an I/O error (the shared-memory file cannot grow).
        IoErr when FreeSpace(file) is < 1 << 16 => FolderUnusable("the disk is full"),
        ReadOnly or Perm or CantOpen or IoErr => FolderUnusable($"{System.IO.Path.GetFileName(file)} cannot be opened for writing ({e.Message})"),
        _ => FolderUnusable($"{System.IO.Path.GetFileName(file)} cannot be opened ({e.Message})"),
    };

    static long? FreeSpace(string file)
    {
        try
        {
            return new DriveInfo(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(file))!).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static LocalStoreException FolderUnusable(string why) =>
        new(BackendError.DataFolderUnusable, "DataFolderUnusable", new PlayerNotice("Label.DataFolderUnusable", why), $"The data folder cannot be used: {why}.");

    /// <summary>Moves the file (or folder) with its journal to "NAME.bad-DATE" (the journal keeps its suffix after that name).</summary>
    string KeepAside()
    {
        var stamp = clock.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{Path}.bad-{stamp}";
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++) target = $"{Path}.bad-{stamp}-{n}";
        try
        {
            if (Directory.Exists(Path)) Directory.Move(Path, target);
            else File.Move(Path, target);
            foreach (var suffix in new[] { "-wal", "-shm" })
                if (File.Exists(Path + suffix)) File.Move(Path + suffix, target + suffix);
                else if (Directory.Exists(Path + suffix)) Directory.Move(Path + suffix, target + suffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw FolderUnusable($"the damaged {System.IO.Path.GetFileName(Path)} cannot be moved aside ({e.Message})");
        }
        return target;
    }

    async Task RecoverAsync(string kept, bool newAccountConfirmed, string damage)
    {
        var keptName = System.IO.Path.GetFileName(kept);
        var (salvaged, complete, players) = File.Exists(kept) ? await SalvageAsync(kept) : (null, false, 0);
        string? copy = null;
        DateTime copiedAt = default;
        // A copy that read back whole is the best there is; else the last good copy; else what could be read.
        if (!(complete && players > 0)) copy = CheckedBackup(out copiedAt);
        if (salvaged != null && (complete || copy == null))
        {
            Discard(copy);
            File.Move(salvaged, Path);
            log.Info(complete
                ? $"Every record of {keptName} was read back into a new {System.IO.Path.GetFileName(Path)}."
                : $"What could be read of {keptName} ({players} account(s)) was copied into a new {System.IO.Path.GetFileName(Path)}.");
            Notice = new PlayerNotice(complete ? "Label.DatabaseRecovered" : "Label.DatabasePartly", keptName);
            return;
        }
        Discard(salvaged);
        if (copy != null)
        {
            File.Move(copy, Path);
            log.Info($"{System.IO.Path.GetFileName(Path)} was restored from {System.IO.Path.GetFileName(BackupPath)} of {copiedAt:u}.");
            Notice = new PlayerNotice("Label.DatabaseRestored", keptName, copiedAt.ToLocalTime().ToString("g", CultureInfo.CurrentCulture));
            return;
        }
        if (!newAccountConfirmed) throw Lost(keptName, damage);
        log.Info("The player chose a new account over the lost database.");
    }

    Task ReplaceMissingAsync(bool identifierIsOld, bool newAccountConfirmed)
    {
        if (CheckedBackup(out var copiedAt) is { } copy)
        {
            File.Move(copy, Path);
            log.Error($"{System.IO.Path.GetFileName(Path)} was missing; restored from {System.IO.Path.GetFileName(BackupPath)} of {copiedAt:u}.");
            Notice = new PlayerNotice("Label.DatabaseMissingRestored", copiedAt.ToLocalTime().ToString("g", CultureInfo.CurrentCulture));
            return Task.CompletedTask;
        }
        // A damaged file set aside earlier, and the player left before choosing: still their choice to make.
        var earlier = Directory.EnumerateFileSystemEntries(Folder, System.IO.Path.GetFileName(Path) + ".bad-*")
            .Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal)).Order(StringComparer.Ordinal).LastOrDefault();
        if (earlier != null && identifierIsOld && !newAccountConfirmed) throw Lost(System.IO.Path.GetFileName(earlier), "it was damaged");
        return Task.CompletedTask;
    }

    LocalStoreException Lost(string keptName, string damage) =>
        new(BackendError.NewAccountNeedsConsent, "DatabaseLost", new PlayerNotice("Label.DatabaseLost", keptName),
            $"Nothing could be read from the account database ({damage}; kept as {keptName}) and no copy of it reads; a new account waits for the player's word.");

    /// <summary>
    /// Copies every row SQLite can still read of the kept tables into a new file beside the database; its
    /// name, or null when no account could be read. Complete: nothing failed to read.
    /// </summary>
    async Task<(string? File, bool Complete, int Players)> SalvageAsync(string damaged)
    {
        var fresh = Path + ".salvage";
        Discard(fresh);
        bool complete = true;
        int players = 0;
        try
        {
            (await SqliteBackendStore.OpenAsync(fresh)).Dispose();
            using var source = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = damaged, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            using var target = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = fresh, Pooling = false }.ToString());
            target.Open();
            try
            {
                source.Open();
                using var tx = target.BeginTransaction();
                foreach (var table in KeptTables)
                {
                    var columns = Columns(target, table);
                    var rows = ReadRows(source, table, columns, ref complete);
                    foreach (var row in rows.Values) Insert(target, tx, table, columns, row);
                    if (table == "players") players = rows.Count;
                }
                tx.Commit();
            }
            catch (SqliteException e)
            {
                log.Info($"Nothing more could be read from the damaged database: {e.Message}");
                complete = false;
            }
            using var plain = target.CreateCommand();
            // One file to move into place, with no journal beside it.
            plain.CommandText = "PRAGMA journal_mode=DELETE";
            plain.ExecuteNonQuery();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            log.Info($"The damaged database could not be copied out: {e.Message}");
            players = 0;
        }
        if (players > 0) return (fresh, complete, players);
        Discard(fresh);
        return (null, false, 0);
    }

    /// <summary>The fresh table's own columns: names from the damaged file never reach a statement.</summary>
    static List<string> Columns(SqliteConnection c, string table)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"SELECT name FROM pragma_table_info('{table}')";
        var names = new List<string>();
        using var r = cmd.ExecuteReader();
        while (r.Read()) names.Add(r.GetString(0));
        return names;
    }

    /// <summary>The rows of a table by rowid: read from the front and then from the back, so damage in the middle costs only what it covers.</summary>
    static SortedDictionary<long, object?[]> ReadRows(SqliteConnection c, string table, List<string> columns, ref bool complete)
    {
        var rows = new SortedDictionary<long, object?[]>();
        foreach (var order in new[] { "ASC", "DESC" })
        {
            try
            {
                using var cmd = c.CreateCommand();
                cmd.CommandText = $"SELECT rowid, {string.Join(", ", columns)} FROM {table} ORDER BY rowid {order}";
                using var r = cmd.ExecuteReader();
                while (r.Read())
                {
                    var row = new object?[columns.Count];
                    for (int i = 0; i < columns.Count; i++) row[i] = r.IsDBNull(i + 1) ? null : r.GetValue(i + 1);
                    rows[r.GetInt64(0)] = row;
                }
                if (order == "ASC") return rows;
            }
            catch (SqliteException)
            {
                complete = false;
            }
        }
        return rows;
    }

    static void Insert(SqliteConnection c, SqliteTransaction tx, string table, List<string> columns, object?[] row)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = $"INSERT OR IGNORE INTO {table} ({string.Join(", ", columns)}) VALUES ({string.Join(", ", columns.Select((_, i) => "@p" + i))})";
        for (int i = 0; i < columns.Count; i++) cmd.Parameters.AddWithValue("@p" + i, row[i] ?? DBNull.Value);
        cmd.ExecuteNonQuery();
    }

    /// <summary>A checked copy of the last good copy beside the database (to be moved into place), or null when there is none that reads.</summary>
    string? CheckedBackup(out DateTime copiedAt)
    {
        copiedAt = default;
        if (!File.Exists(BackupPath)) return null;
        var copy = Path + ".restore";
        try
        {
            Discard(copy);
            File.Copy(BackupPath, copy);
            using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = copy, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString()))
            {
                c.Open();
                using var check = c.CreateCommand();
                check.CommandText = "PRAGMA quick_check";
                if (check.ExecuteScalar() as string != "ok") throw new InvalidDataException("the copy does not pass its check");
                // A copy from before the first account brings nothing back.
                check.CommandText = "SELECT COUNT(*) FROM players";
                if (Convert.ToInt64(check.ExecuteScalar(), CultureInfo.InvariantCulture) == 0) throw new InvalidDataException("the copy holds no account");
            }
            copiedAt = File.GetLastWriteTimeUtc(BackupPath);
            return copy;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            log.Error($"The copy {System.IO.Path.GetFileName(BackupPath)} cannot be used: {e.Message}");
            Discard(copy);
            return null;
        }
    }

    /// <summary>
    /// A copy of the database as it is now (checked at this opening), made through SQLite's backup so it is
    /// whole, and put in place with one rename. A copy that cannot be made is one log line.
    /// </summary>
    void KeepBackup()
    {
        var staged = Path + ".bak-new";
        try
        {
            Discard(staged);
            using (var source = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString()))
            using (var target = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = staged, Pooling = false }.ToString()))
            {
                source.Open();
                target.Open();
                source.BackupDatabase(target);
            }
            File.Move(staged, BackupPath, overwrite: true);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            log.Info($"No copy of the account database was kept this time: {e.Message}");
            Discard(staged);
        }
    }

    static void Discard(string? file)
    {
        if (file == null) return;
        foreach (var f in new[] { file, file + "-wal", file + "-shm", file + "-journal" })
        {
            try
            {
                if (File.Exists(f)) File.Delete(f);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
