/*
 * Measures the backend under load and turns the result into an exit code. Run parses the options
 * and RunAsync prepares a database, has Seed fill it, starts the server processes and passes them
 * to Load. Load warms the servers up, runs one Play loop per simulated player, then reads the last
 * writes back and prints the report. The Play loops share the latency bags, the error counter and
 * the stopwatch, while each Client object belongs to one loop. Order matters: seeding ends before
 * a server starts, CPU samples enclose only the measured play, and the servers stop before their
 * database is removed.
 */
using System.Collections.Concurrent;
using System.Data.Common;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Gunfray.Backend;
using Gunfray.Backend.Api;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Gunfray.Bench;

/// <summary>
/// Starts N backend servers on 127.0.0.1 over one database seeded with --players players, runs simulated
/// players against it (a session: login, then five matches each saving "Player" and pushing statistics,
/// with the leaderboard screen opened after the second and the fifth; --think-ms pauses before each match
/// and each leaderboard visit, 1 s by default — a real match lasts minutes — and 0 is a stress far above real
/// play), spread over the servers, and checks at the end that every player's last acknowledged save and
/// statistics read back exactly through another server than the one that took them. Beside the latencies it
/// prints where the CPU went: the database's processes, each server and the bench itself.
/// </summary>
public static class BackendBench
{
    /// <summary>
    /// Keys of the latency table and the order of its printed rows. Timed indexes the table by
    /// kind, so a kind missing here would throw. The kinds of the match-end mode not in use print a
    /// count of 0.
    /// </summary>
    static readonly string[] Kinds = ["login", "match-end", "save", "statistics", "around", "podium"];
    static readonly string[] PlayerKey = ["Player"];
    /// <summary>
    /// The order is a contract: SeedRow and Play build their value arrays in this order, and names
    /// and values are paired by index.
    /// </summary>
    static readonly string[] StatNames = ["TotalKills", "AllVsAllWins", "RoyaleWins", "Level"];

    /// <summary>
    /// Returns 2 for wrong usage before anything is created; otherwise the result of the run, 0 or
    /// 1.
    /// </summary>
    public static async Task<int> Run(string[] args)
    {
        string db = "sqlite";
        int clients = 200, seconds = 30, thinkMs = 1000, servers = 1, players = 100_000;
        string? keepDb = null;
        bool separate = false;
        string? pg = Environment.GetEnvironmentVariable("GUNFRAY_BENCH_POSTGRES") ?? Environment.GetEnvironmentVariable("GUNFRAY_TEST_POSTGRES");
        for (int i = 0; i < args.Length; i++)
        {
            // Null for the last argument, so an option without its value fails its guard and ends
            // in the default case.
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            // NumberStyles.None takes digits only: "-5", "1 000" and a number too large for int
            // all leave numeric false.
            bool numeric = int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n);
            // A case that matches also consumes the value with i++. A value out of range falls
            // through to the default case, so "--clients 0" is reported as a wrong argument.
            switch (args[i])
            {
                case "--db" when value != null: db = value; i++; break;
                case "--clients" when numeric && n > 0: clients = n; i++; break;
                case "--seconds" when numeric && n > 0: seconds = n; i++; break;
                case "--think-ms" when numeric: thinkMs = n; i++; break;
                case "--postgres" when value != null: pg = value; i++; break;
                case "--match-end" when value is "combined" or "separate": separate = value == "separate"; i++; break;
                case "--servers" when numeric && n is > 0 and <= 16: servers = n; i++; break;
                case "--players" when numeric && n >= 0: players = n; i++; break;
                // The name goes unquoted into CREATE DATABASE. PostgreSQL folds unquoted names to
                // lower case while AdminHasDatabase compares exactly, so an upper-case letter
                // would make a kept database impossible to find again.
                case "--keep-db" when value != null && value.Length <= 40 && value.All(ch => char.IsAsciiLetterLower(ch) || char.IsAsciiDigit(ch) || ch == '_') && char.IsAsciiLetterLower(value[0]):
                    keepDb = value; i++; break;
                default:
                    Console.Error.WriteLine($"backend: wrong argument '{args[i]}' (use --db sqlite|postgres, --clients N, --seconds S, --think-ms MS, --servers N (1-16), " +
                        "--players N, --keep-db NAME (lower-case letters, digits, _), --match-end combined|separate, --postgres CONNECTION)");
                    return 2;
            }
        }
        // The options depend on one another and may come in any order, so these checks wait until
        // the whole line is parsed.
        if (db is not ("sqlite" or "postgres")) { Console.Error.WriteLine("--db is sqlite or postgres"); return 2; }
        if (db == "postgres" && string.IsNullOrEmpty(pg))
        {
            Console.Error.WriteLine("--db postgres needs a server: --postgres \"Host=...;Username=...;Database=...\" or GUNFRAY_BENCH_POSTGRES.");
            return 2;
        }
        // The SQLite file lives in a temporary directory that is deleted after the run, so there
        // would be nothing to keep.
        if (keepDb != null && db != "postgres") { Console.Error.WriteLine("--keep-db is for --db postgres"); return 2; }
        return await RunAsync(db, pg, clients, seconds, thinkMs, servers, players, keepDb, separate);
    }

    /// <summary>
    /// Chooses one of three databases: a temporary SQLite file, a named PostgreSQL database that
    /// stays, or a generated one that is dropped. The two cleanup variables stay null unless there
    /// is something to remove, and the finally block acts on them alone.
    /// </summary>
    static async Task<int> RunAsync(string db, string? pgAdmin, int clients, int seconds, int thinkMs, int serverCount, int players, string? keepDb, bool separate)
    {
        // The prefix "sqlite:" or "postgres:" tells Seed which loader to use, and the same string
        // goes to each server as its --db argument.
        string spec;
        string? dropDatabase = null;
        string? tempDir = null;
        if (db == "sqlite")
        {
            tempDir = Path.Combine(Path.GetTempPath(), "gunfray-bench-" + Guid.NewGuid().ToString("N")[..8]);
            Directory.CreateDirectory(tempDir);
            spec = "sqlite:" + Path.Combine(tempDir, "backend.db");
        }
        else if (keepDb != null)
        {
            // A kept database is seeded once and reused: ten million players take minutes to write.
            if (!await AdminHasDatabase(pgAdmin!, keepDb)) await AdminExec(pgAdmin!, $"CREATE DATABASE {keepDb}");
            // Npgsql keeps its pools inside a process, so the limit of 100 holds for each process
            // and not for all the servers together.
            spec = "postgres:" + new NpgsqlConnectionStringBuilder(pgAdmin) { Database = keepDb, MaxPoolSize = 100 }.ToString();
        }
        else
        {
            // A letter first and then only lower-case letters, digits and underscores, so the name
            // is valid in SQL without quotes.
            dropDatabase = "gunfray_bench_" + Guid.NewGuid().ToString("N")[..8];
            await AdminExec(pgAdmin!, $"CREATE DATABASE {dropDatabase}");
            spec = "postgres:" + new NpgsqlConnectionStringBuilder(pgAdmin) { Database = dropDatabase, MaxPoolSize = 100 }.ToString();
        }
        // Declared outside the try so that the finally block can stop the servers whether Load
        // returns or throws.
        var servers = new List<ServerHandle>();
        try
        {
            var seedWatch = Stopwatch.StartNew();
            var seeded = await Seed(spec, players);
            Console.WriteLine($"backend bench: {db}, {players:N0} seeded players ({(seeded ? "written" : "kept")} in {seedWatch.Elapsed.TotalSeconds:F1} s), " +
                $"{serverCount} server{(serverCount == 1 ? "" : "s")}, match end {(separate ? "separate (save, then statistics)" : "combined")}, {clients} clients, {seconds} s, think {thinkMs} ms; {Environment.ProcessorCount} cores, load {LoadAverage()}");
            servers.AddRange(await Task.WhenAll(Enumerable.Range(0, serverCount).Select(_ => StartServer(spec))));
            // Looked up once here; null makes the report print the database row as n/a.
            var dbCpu = db == "postgres" ? await PostgresCpu.FindAsync(spec["postgres:".Length..]) : null;
            return await Load(servers, dbCpu, clients, seconds, thinkMs, separate);
        }
        finally
        {
            // The servers go first, because they hold the database open that the next steps
            // remove.
            foreach (var s in servers) s.Dispose();
            if (dropDatabase != null)
            {
                // Disposed Npgsql connections stay open in the pool. The bench's own idle ones are
                // closed here, and FORCE in the DROP ends whatever sessions remain.
                NpgsqlConnection.ClearAllPools();
                await AdminExec(pgAdmin!, $"DROP DATABASE IF EXISTS {dropDatabase} WITH (FORCE)");
            }
            if (tempDir != null)
            {
                // A pooled SQLite connection keeps the file open, and on Windows an open file
                // would make the delete fail.
                SqliteConnection.ClearAllPools();
                // A directory that cannot be deleted is left behind, so that cleanup does not
                // replace the result or the exception of the run.
                try { Directory.Delete(tempDir, true); } catch (IOException) { }
            }
        }
    }

    /// <summary>
    /// The first three fields of /proc/loadavg are the averages over 1, 5 and 15 minutes; where
    /// there is no such file the header says "unknown".
    /// </summary>
    static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    /// <summary>
    /// The name is compared as a value here, so it can be a parameter, unlike in CREATE DATABASE.
    /// </summary>
    static async Task<bool> AdminHasDatabase(string admin, string name)
    {
        await using var c = new NpgsqlConnection(admin);
        await c.OpenAsync();
        return Convert.ToInt64(await ScalarOf(c, "SELECT COUNT(*) FROM pg_database WHERE datname = @n", ("@n", name)), CultureInfo.InvariantCulture) > 0;
    }

    /// <summary>
    /// Runs one statement on its own connection with no transaction, as CREATE DATABASE and DROP
    /// DATABASE require. The connection string must name a database other than the one being
    /// dropped. The SQL runs as given, so a name in it must be a generated one or one that passed
    /// the --keep-db check.
    /// </summary>
    static async Task AdminExec(string admin, string sql)
    {
        await using var c = new NpgsqlConnection(admin);
        await c.OpenAsync();
        await using var cmd = c.CreateCommand();
        // Database names cannot be parameters; these are made here from hex digits.
        cmd.CommandText = sql;
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>One seeded player: the same for a given index whatever writes it, so a kept database matches a fresh one.</summary>
    static (string Id, string Name, long[] Stats, long Reached) SeedRow(int i, long now)
    {
        // A cheap mix of the index rather than a Random per row: ten million rows are made in seconds.
        ulong h = (ulong)i * 0x9E3779B97F4A7C15UL;
        // Each call moves h on, so the order of the draws is part of the result: swapping two of
        // them changes every seeded player but the first. The multiplication relies on wrapping at
        // 64 bits. Index 0 keeps h at 0, which gives 0 kills, 0 and 0 wins and level 1.
        ulong Next() { h ^= h >> 31; h *= 0xBF58476D1CE4E5B9UL; h ^= h >> 29; return h; }
        // The remainder gives 0 to n - 1, so n must be above zero.
        long Below(long n) => (long)(Next() % (ulong)n);
        // Ranges: kills 0 to 19,999, vs 0 to 499, royale 0 to 299, level 1 to 59.
        long kills = Below(20_000), vs = Below(500), royale = Below(300), level = 1 + Below(59);
        // Index 7 becomes "SEED000000000007"; Seed looks for ids in exactly this form to recognise
        // a kept database. Reached lies up to 1,000,000,000 ms, about 11.6 days, before now, so
        // unlike the other values it moves with the time of seeding.
        return ($"SEED{i:D12}", $"Seed {i:D8}", [kills, vs, royale, level], now - Below(1_000_000_000));
    }

    /// <summary>Players with four statistics each, written straight into the migrated schema; false when a kept database already holds them.</summary>
    static async Task<bool> Seed(string spec, int players)
    {
        (await BackendStores.OpenAsync(spec)).Dispose();
        // Taken once, so all rows share one creation time and SeedRow gives the same row each time
        // it is called for an index.
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        if (spec.StartsWith("sqlite:", StringComparison.Ordinal))
        {
            await using var c = new SqliteConnection("Data Source=" + spec["sqlite:".Length..]);
            await c.OpenAsync();
            // One transaction around all the inserts; without it SQLite would commit, and sync to
            // disk, after each row.
            await using var tx = (SqliteTransaction)await c.BeginTransactionAsync();
            // Both commands are built once and refilled for each row. Set assigns by position, so
            // the parameter names must stand in the order of the values passed below.
            var player = Command(c, tx, "INSERT INTO players (player_id, device_hash, device_model, display_name, display_key, created_at) VALUES (@p, @h, 'seed', @d, @k, @t)", "@p", "@h", "@d", "@k", "@t");
            var stat = Command(c, tx, "INSERT INTO statistics (player_id, name, value, neg_value, reached_at) VALUES (@p, @n, @v, @nv, @t)", "@p", "@n", "@v", "@nv", "@t");
            for (int i = 0; i < players; i++)
            {
                var r = SeedRow(i, now);
                // The player id also serves as the device id that is hashed, which gives each
                // seeded player its own hash.
                Set(player, r.Id, BackendService.HashDevice(r.Id), r.Name, DisplayNameRules.Key(r.Name), now);
                await player.ExecuteNonQueryAsync();
                for (int s = 0; s < 4; s++)
                {
                    // neg_value is the negation of value, here and in the PostgreSQL loader; a
                    // change to one column has to be made to both.
                    Set(stat, r.Id, StatNames[s], r.Stats[s], -r.Stats[s], r.Reached);
                    await stat.ExecuteNonQueryAsync();
                }
            }
            await tx.CommitAsync();
            // Must follow the commit: the store opens a connection of its own, which sees
            // committed rows only.
            using (var store = await SqliteBackendStore.OpenAsync(spec["sqlite:".Length..])) await store.RecountBoardAsync();
            // The SQLite file is new in each run, so there are no kept rows to look for.
            return true;
        }
        var cs = spec["postgres:".Length..];
        await using var admin = new NpgsqlConnection(cs);
        await admin.OpenAsync();
        // With zero players there is nothing to write, and the rows of a kept database are not
        // compared either.
        if (players == 0) return false;
        // Index 0 is part of any seeding, so its row tells whether this database was seeded
        // before.
        if (await ScalarOf(admin, "SELECT 1 FROM players WHERE player_id = 'SEED000000000000'") != null)
        {
            // Two lookups stand in for a count over the table: the last expected player must exist
            // and the one after it must not. For 100,000 players those are SEED000000099999 and
            // SEED000000100000.
            if (await ScalarOf(admin, "SELECT 1 FROM players WHERE player_id = @p", ("@p", $"SEED{players - 1:D12}")) != null
                && await ScalarOf(admin, "SELECT 1 FROM players WHERE player_id = @p", ("@p", $"SEED{players:D12}")) == null) return false;
            throw new InvalidOperationException("The kept database holds another number of seeded players; drop it or name another.");
        }

        // Bulk load: the two big tables' indexes go while the rows are copied in several streams, then come back
        // built in one pass each, far faster than keeping them up to date row by row.
        var rebuild = new List<string>();
        // Both lists are filled before anything is dropped, since the definitions can no longer be
        // read from the catalogue afterwards.
        var drop = new List<string>();
        await using (var cmd = admin.CreateCommand())
        {
            // The first half yields primary key and unique constraints, the second the indexes
            // that back no constraint. They are kept apart because PostgreSQL refuses to drop a
            // constraint's index by itself. Column 0 holds the statement that rebuilds, column 1
            // the one that drops.
            cmd.CommandText = """
                SELECT 'ALTER TABLE ' || conrelid::regclass::text || ' ADD CONSTRAINT ' || quote_ident(conname) || ' ' || pg_get_constraintdef(oid),
                       'ALTER TABLE ' || conrelid::regclass::text || ' DROP CONSTRAINT ' || quote_ident(conname)
                FROM pg_constraint WHERE conrelid IN ('players'::regclass, 'statistics'::regclass) AND contype IN ('p', 'u')
                UNION ALL
                SELECT pg_get_indexdef(i.indexrelid), 'DROP INDEX ' || i.indexrelid::regclass::text
                FROM pg_index i WHERE i.indrelid IN ('players'::regclass, 'statistics'::regclass)
                  AND NOT EXISTS (SELECT 1 FROM pg_constraint k WHERE k.conindid = i.indexrelid)
                """;
            // The reader has to be closed before this connection can run the next command, hence
            // the enclosing block.
            await using var r = await cmd.ExecuteReaderAsync();
            while (await r.ReadAsync()) { rebuild.Add(r.GetString(0)); drop.Add(r.GetString(1)); }
        }
        // Plain indexes sort as 0 and go before the constraints, which sort as 1. The drops run
        // one by one and are finished before a row is copied.
        foreach (var sql in drop.OrderBy(d => d.StartsWith("ALTER", StringComparison.Ordinal) ? 1 : 0)) await ExecOf(admin, sql);

        // Half the cores, but at least 1 and at most 8: 1 core gives 1 stream, 12 give 6, 32 give
        // 8.
        int streams = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        // Rounded up so that the streams cover all players: 10 players in 4 streams make chunks of
        // 3, and the last stream gets 1.
        int chunk = (players + streams - 1) / streams;
        await Task.WhenAll(Enumerable.Range(0, streams).Select(k => Task.Run(async () =>
        {
            int from = k * chunk, to = Math.Min(players, from + chunk);
            // Rounding up can leave a stream with nothing: 5 players in 4 streams make chunks of
            // 2, and the fourth would start at 6.
            if (from >= to) return;
            await using var c = new NpgsqlConnection(cs);
            await c.OpenAsync();
            // Commits on this connection do not wait for the log to reach the disk. A crash of the
            // database could lose the latest rows, which a seed can afford.
            await ExecOf(c, "SET synchronous_commit = off");
            // Binary COPY does no conversion, so the values below must follow the column list in
            // both order and type.
            await using (var w = await c.BeginBinaryImportAsync("COPY players (player_id, device_hash, device_model, display_name, display_key, created_at) FROM STDIN (FORMAT BINARY)"))
            {
                for (int i = from; i < to; i++)
                {
                    var r = SeedRow(i, now);
                    await w.StartRowAsync();
                    await w.WriteAsync(r.Id); await w.WriteAsync(BackendService.HashDevice(r.Id)); await w.WriteAsync("seed");
                    await w.WriteAsync(r.Name); await w.WriteAsync(DisplayNameRules.Key(r.Name)); await w.WriteAsync(now);
                }
                // Without this call, disposing the writer cancels the COPY and its rows are gone.
                await w.CompleteAsync();
            }
            await using (var w = await c.BeginBinaryImportAsync("COPY statistics (player_id, name, value, neg_value, reached_at) FROM STDIN (FORMAT BINARY)"))
            {
                for (int i = from; i < to; i++)
                {
                    // The rows are computed again rather than kept from the first pass, so memory
                    // does not grow with the number of players.
                    var r = SeedRow(i, now);
                    for (int s = 0; s < 4; s++)
                    {
                        await w.StartRowAsync();
                        await w.WriteAsync(r.Id); await w.WriteAsync(StatNames[s]); await w.WriteAsync(r.Stats[s]);
                        await w.WriteAsync(-r.Stats[s]); await w.WriteAsync(r.Reached);
                    }
                }
                await w.CompleteAsync();
            }
        })));
        // Each index is built by its own connection, at once.
        await Task.WhenAll(rebuild.Select(sql => Task.Run(async () =>
        {
            // A connection runs one command at a time, so parallel builds need one each. ADD
            // CONSTRAINT locks its table exclusively, so builds on the same table may still wait
            // for each other.
            await using var c = new NpgsqlConnection(cs);
            await c.OpenAsync();
            // Holds for this session only, so each connection sets it. Each build may use that
            // much memory, and several run together.
            await ExecOf(c, "SET maintenance_work_mem = '512MB'");
            await ExecOf(c, sql);
        })));
        // The rank counts were made over the empty tables; the rows came in around the store.
        using (var store = await PostgresBackendStore.OpenAsync(cs)) await store.RecountBoardAsync();
        // Gives the planner statistics on the loaded rows; without them it could choose plans
        // meant for empty tables. VACUUM cannot run inside a transaction, so it is a command of
        // its own.
        await ExecOf(admin, "VACUUM ANALYZE");
        return true;
    }

    /// <summary>
    /// Null means no row or an SQL NULL. Seed relies on this to test whether a player exists.
    /// </summary>
    static async Task<object?> ScalarOf(NpgsqlConnection c, string sql, params (string, object)[] args)
    {
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (n, v) in args) cmd.Parameters.AddWithValue(n, v);
        var v2 = await cmd.ExecuteScalarAsync();
        return v2 is DBNull ? null : v2;
    }

    static async Task ExecOf(NpgsqlConnection c, string sql)
    {
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        // Zero removes the time limit; index builds over millions of rows can take longer than the
        // default of 30 seconds.
        cmd.CommandTimeout = 0;
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// The parameters are added without a type or value, in the order of names; Set fills them by
    /// that position before each execution.
    /// </summary>
    static DbCommand Command(DbConnection c, DbTransaction tx, string sql, params string[] names)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var n in names)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = n;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    /// <summary>
    /// A command is reused from row to row, so passing fewer values than it has parameters would
    /// leave the previous row's values in the rest.
    /// </summary>
    static void Set(DbCommand cmd, params object[] values)
    {
        for (int i = 0; i < values.Length; i++) cmd.Parameters[i].Value = values[i];
    }

    /// <summary>
    /// Owns one server process: whoever holds the handle must dispose it, or the server keeps
    /// running after the bench.
    /// </summary>
    sealed class ServerHandle(Process process, Uri address) : IDisposable
    {
        public Uri Address { get; } = address;

        public TimeSpan Cpu
        {
            get
            {
                // Process caches what it has read; without the refresh the second sample could
                // repeat the first and the difference would be zero.
                process.Refresh();
                return process.TotalProcessorTime;
            }
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            // Kill only asks for the end. Waiting makes sure the process has let go of the
            // database before the caller removes it.
            process.WaitForExit();
            process.Dispose();
        }
    }

    /// <summary>
    /// Starts a server on a free port and returns once /health answers with success, so callers can
    /// send requests at once.
    /// </summary>
    static async Task<ServerHandle> StartServer(string spec)
    {
        int port;
        // Port 0 lets the system choose a free port. It is read while the listener is open, and
        // the listener is closed because the server has to bind the same port itself.
        using (var l = new TcpListener(IPAddress.Loopback, 0)) { l.Start(); port = ((IPEndPoint)l.LocalEndpoint).Port; }
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // ArgumentList passes each entry as one argument, so a connection string with spaces or
        // semicolons in spec arrives whole.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Gunfray.Server.dll"), "--urls", $"http://127.0.0.1:{port}", "--db", spec,
                     "--login-limit", "1000000", "--request-limit", "100000", "--Logging:LogLevel:Default=Warning" })
            info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        var errors = new ConcurrentQueue<string>();
        // The output is dropped but has to be read: a full pipe would block the server on its next
        // write.
        process.OutputDataReceived += (_, _) => { };
        // Kept for the message if the server exits during start. The handler runs on other
        // threads, hence the concurrent queue.
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) errors.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var handle = new ServerHandle(process, new Uri($"http://127.0.0.1:{port}"));
        using var http = new HttpClient { BaseAddress = handle.Address };
        for (int i = 0; ; i++)
        {
            // Checked before each attempt, so a server that fails at once is reported with its
            // error output instead of being polled until the time is up.
            if (process.HasExited) throw new InvalidOperationException("The server exited: " + string.Join(" ", errors));
            try
            {
                using var h = await http.GetAsync("/health");
                if (h.IsSuccessStatusCode) return handle;
            }
            catch (HttpRequestException) { }
            // With 100 ms between attempts this gives up after about a minute, plus the time of
            // the requests. No caller has the handle yet, so the process is stopped here.
            if (i > 600) { handle.Dispose(); throw new TimeoutException("The server did not start."); }
            await Task.Delay(100);
        }
    }

    /// <summary>
    /// State of one simulated player. Only its own task writes it, and the read-back starts after
    /// all those tasks have ended, so no lock is needed.
    /// </summary>
    sealed class Client
    {
        public required string Device;
        /// <summary>
        /// Shared with the other players on the same server, so a client does not dispose it, and
        /// the ticket goes on each request rather than into the default headers.
        /// </summary>
        public required HttpClient Http;
        public string? Ticket;
        /// <summary>
        /// Changes only after a successful answer; a failed save leaves the previous value as the
        /// one to compare.
        /// </summary>
        public string? LastSaved;
        public long[]? LastStats;
    }

    /// <summary>
    /// For the warm-up: nothing is measured, and a failed status throws, which ends the run before
    /// measuring starts. The caller disposes the answer.
    /// </summary>
    static async Task<HttpResponseMessage> Untimed(HttpClient http, string path, object body, string? ticket)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new StringContent(JsonSerializer.Serialize(body, ApiJson.Options), Encoding.UTF8, "application/json"),
        };
        if (ticket != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        var answer = await http.SendAsync(request);
        answer.EnsureSuccessStatusCode();
        return answer;
    }

    /// <summary>
    /// Owns one HttpClient per server and disposes them after the inner Load, whether it returns or
    /// throws.
    /// </summary>
    static async Task<int> Load(IReadOnlyList<ServerHandle> servers, PostgresCpu? dbCpu, int clientCount, int seconds, int thinkMs, bool separate)
    {
        // A player has one request under way at a time, so a limit of clientCount connections
        // means none waits for a free one and waiting in the client stays out of the latencies. A
        // request beyond 30 s ends as a TaskCanceledException, which Timed counts.
        var https = servers.Select(s => new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clientCount, PooledConnectionLifetime = TimeSpan.FromMinutes(10) })
            { BaseAddress = s.Address, Timeout = TimeSpan.FromSeconds(30) }).ToArray();
        try
        {
            return await Load(servers, https, dbCpu, clientCount, seconds, thinkMs, separate);
        }
        finally
        {
            foreach (var h in https) h.Dispose();
        }
    }

    static async Task<int> Load(IReadOnlyList<ServerHandle> servers, HttpClient[] https, PostgresCpu? dbCpu, int clientCount, int seconds, int thinkMs, bool separate)
    {
        // Many players add at once, so each kind has a concurrent bag. The dictionary itself does
        // not change after this line and can be read without a lock.
        var latencies = Kinds.ToDictionary(k => k, _ => new ConcurrentBag<double>());
        long errors = 0;
        var firstErrors = new ConcurrentQueue<string>();
        // Players are spread over the servers in turn, as a load balancer would.
        var clients = Enumerable.Range(0, clientCount).Select(i => new Client { Device = $"bench-device-{i:D6}-{Guid.NewGuid():N}", Http = https[i % https.Length] }).ToArray();
        // Exists this early because Play captures it; it is restarted after the warm-up, so this
        // first reading is not used.
        var end = Stopwatch.StartNew();
        var duration = TimeSpan.FromSeconds(seconds);

        // Returns a successful answer, which the caller disposes, or null after counting an error.
        // Play can therefore go on after a failed request, while exceptions other than the two
        // caught end the run.
        async Task<HttpResponseMessage?> Timed(HttpClient http, string kind, string path, object body, string? ticket)
        {
            var request = new HttpRequestMessage(HttpMethod.Post, path)
            {
                Content = new StringContent(JsonSerializer.Serialize(body, ApiJson.Options), Encoding.UTF8, "application/json"),
            };
            if (ticket != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
            // The clock starts after the body has been serialized, so the latency leaves out the
            // bench's own work on the JSON.
            var t = Stopwatch.GetTimestamp();
            try
            {
                var answer = await http.SendAsync(request);
                // The latency is to cover the whole body, so it is received before the clock is
                // read.
                await answer.Content.LoadIntoBufferAsync();
                // Answers with an error status are timed too. A request that times out or loses
                // its connection counts as an error but adds no latency.
                latencies[kind].Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                if (answer.IsSuccessStatusCode) return answer;
                Interlocked.Increment(ref errors);
                if (firstErrors.Count < 5) firstErrors.Enqueue($"{kind}: {(int)answer.StatusCode} {await answer.Content.ReadAsStringAsync()}");
                answer.Dispose();
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                Interlocked.Increment(ref errors);
                if (firstErrors.Count < 5) firstErrors.Enqueue($"{kind}: {e.Message}");
            }
            return null;
        }

        async Task Think()
        {
            // Between half and one and a half times the pause: 1000 gives 500 to 1500 ms.
            // Random.Shared is used, so pauses take no numbers from the player's own seeded
            // sequence.
            if (thinkMs > 0) await Task.Delay(Random.Shared.Next(thinkMs / 2, thinkMs * 3 / 2 + 1));
        }

        async Task Play(Client c, int index)
        {
            // Seeded with the index, so a player draws the same sequence of results in each run;
            // how far it gets depends on timing.
            var rng = new Random(index);
            // Totals run on across sessions, as they are declared outside the loop; a new login
            // does not reset them.
            long kills = 0, vs = 0, royale = 0, exp = 0;
            // Players arrive over the first second rather than all in the same instant.
            await Task.Delay(rng.Next(0, 1000));
            // The time is checked between sessions and between matches only. A pause or request
            // under way is finished, so a run lasts somewhat longer than --seconds, and the rates
            // use the measured time.
            while (end.Elapsed < duration)
            {
                using (var login = await Timed(c.Http, "login", ApiPaths.Login, new { deviceId = c.Device, deviceModel = "Bench", createAccount = true }, null))
                {
                    // Without a ticket the session cannot be played; after a pause the player
                    // tries to log in again.
                    if (login == null) { await Think(); continue; }
                    c.Ticket = (await login.Content.ReadFromJsonAsync<LoginResult>(ApiJson.Options))!.SessionTicket;
                }
                for (int match = 1; match <= 5 && end.Elapsed < duration; match++)
                {
                    await Think();
                    kills += rng.Next(0, 12); exp += rng.Next(50, 400);
                    if (rng.Next(4) == 0) vs++;
                    if (rng.Next(6) == 0) royale++;
                    // 2,500 exp gives level 5, 399 gives 1, and anything below 100 gives 0.
                    var level = (long)Math.Floor(Math.Sqrt(exp / 100.0));
                    var record = ProgressRecord(exp, kills, vs, royale, rng);
                    long[] stats = [kills, vs, royale, level];
                    var pushedStats = StatNames.Select((n, k) => new { name = n, value = stats[k] }).ToArray();
                    if (separate)
                    {
                        using (var saved = await Timed(c.Http, "save", ApiPaths.UpdateUserData, new { data = new Dictionary<string, string> { ["Player"] = record } }, c.Ticket))
                            if (saved != null) c.LastSaved = record;
                        // The save and the statistics are acknowledged separately here, so one can
                        // advance while the other keeps its older value.
                        using (var pushed = await Timed(c.Http, "statistics", ApiPaths.UpdateStatistics, new { statistics = pushedStats }, c.Ticket))
                            if (pushed != null) c.LastStats = stats;
                    }
                    else
                    {
                        using var ended = await Timed(c.Http, "match-end", ApiPaths.EndMatch,
                            new { data = new Dictionary<string, string> { ["Player"] = record }, statistics = pushedStats }, c.Ticket);
                        // One request carries both, so one acknowledgement moves both expectations
                        // together.
                        if (ended != null) (c.LastSaved, c.LastStats) = (record, stats);
                    }
                    if (match is 2 or 5)
                    {
                        await Think();
                        // Drawn once so that both requests of the visit ask for the same board.
                        var stat = StatNames[rng.Next(4)];
                        (await Timed(c.Http, "around", ApiPaths.LeaderboardAround, new { statistic = stat, maxResults = 10 }, c.Ticket))?.Dispose();
                        (await Timed(c.Http, "podium", ApiPaths.Leaderboard, new { statistic = stat, startPosition = 0, maxResults = 3 }, c.Ticket))?.Dispose();
                    }
                }
            }
        }

        // A fresh server compiles each request path on its first use; a few sessions that are not
        // counted come first, as a server that has been up a while would have done.
        var warm = Enumerable.Range(0, 16 * https.Length).Select(i => new Client { Device = $"bench-warm-{i:D3}-{Guid.NewGuid():N}", Http = https[i % https.Length] }).ToArray();
        // Sixteen sessions reach each server, since the count is a multiple of the number of
        // servers and they are dealt out in turn.
        await Task.WhenAll(warm.Select(async w =>
        {
            var http = w.Http;
            using var login = await Untimed(http, ApiPaths.Login, new { deviceId = w.Device, deviceModel = "Bench", createAccount = true }, null);
            w.Ticket = (await login.Content.ReadFromJsonAsync<LoginResult>(ApiJson.Options))!.SessionTicket;
            (await Untimed(http, ApiPaths.UpdateUserData, new { data = new Dictionary<string, string> { ["Player"] = "{}" } }, w.Ticket)).Dispose();
            (await Untimed(http, ApiPaths.UpdateStatistics, new { statistics = StatNames.Select(n => new { name = n, value = 1 }).ToArray() }, w.Ticket)).Dispose();
            // In separate mode play does not call EndMatch, so there is no need to warm it.
            if (!separate)
                (await Untimed(http, ApiPaths.EndMatch, new { data = new Dictionary<string, string> { ["Player"] = "{}" }, statistics = StatNames.Select(n => new { name = n, value = 2 }).ToArray() }, w.Ticket)).Dispose();
            (await Untimed(http, ApiPaths.LeaderboardAround, new { statistic = StatNames[0], maxResults = 10 }, w.Ticket)).Dispose();
            (await Untimed(http, ApiPaths.Leaderboard, new { statistic = StatNames[0], startPosition = 0, maxResults = 3 }, w.Ticket)).Dispose();
        }));
        // Sampled after the warm-up and just before the clock restarts, so the cost of the first
        // requests stays out of the CPU figures.
        var cpu0 = CpuSample.Take(servers, dbCpu);
        end.Restart();
        await Task.WhenAll(clients.Select((c, i) => Task.Run(() => Play(c, i))));
        var elapsed = end.Elapsed.TotalSeconds;
        // Sampled before the read-back, whose requests would otherwise count as load.
        var cpu1 = CpuSample.Take(servers, dbCpu);

        // Every player's last acknowledged writes must read back exactly.
        long lost = 0, checkedPlayers = 0;
        // Runs one player at a time with the load over. With a single server the modulo leads back
        // to that server, so comparing across servers takes at least two.
        for (int i = 0; i < clients.Length; i++)
        {
            var c = clients[i];
            // A player without any acknowledged write has nothing to compare and is left out of
            // the number checked.
            if (c.Ticket == null || (c.LastSaved == null && c.LastStats == null)) continue;
            checkedPlayers++;
            // Through the next server: what one server acknowledged must be what every other one reads.
            var (data, stats) = await ReadBack(https[(i + 1) % https.Length], c);
            // The text must match exactly, and a failed read counts as lost. A player can add 2 to
            // lost: one for the save and one for the statistics.
            if (c.LastSaved != null && (data == null || data != c.LastSaved)) lost++;
            if (c.LastStats != null && (stats == null || !StatNames.Select((n, k) => stats.TryGetValue(n, out var v) && v == c.LastStats[k]).All(x => x))) lost++;
        }

        // Counts requests that got an answer, whatever its status; those that failed without one
        // appear only under errors.
        long total = latencies.Values.Sum(b => (long)b.Count);
        Console.WriteLine($"requests: {total:N0} in {elapsed:F1} s = {total / elapsed:N0} per second");
        Console.WriteLine($"{"kind",-12}{"count",10}{"p50 ms",10}{"p99 ms",10}{"max ms",10}");
        foreach (var kind in Kinds)
        {
            var sorted = latencies[kind].OrderBy(x => x).ToArray();
            // Percentile and sorted[^1] need at least one value.
            if (sorted.Length == 0) { Console.WriteLine($"{kind,-12}{0,10}"); continue; }
            Console.WriteLine($"{kind,-12}{sorted.Length,10:N0}{Percentile(sorted, 0.50),10:F1}{Percentile(sorted, 0.99),10:F1}{sorted[^1],10:F1}");
        }
        cpu1.Print(cpu0, elapsed, total, thinkMs > 0);
        Console.WriteLine($"errors: {errors}");
        foreach (var e in firstErrors) Console.WriteLine("  " + e);
        Console.WriteLine($"lost writes: {lost} (of {checkedPlayers} players checked)");
        // A single failed request is enough for exit code 1, even when no write was lost.
        return errors == 0 && lost == 0 ? 0 : 1;
    }

    /// <summary>
    /// Sends the client's latest ticket to the given server. A failed status yields null for that
    /// half of the result, which Load counts as lost; a broken connection throws.
    /// </summary>
    static async Task<(string? Data, Dictionary<string, long>? Stats)> ReadBack(HttpClient http, Client c)
    {
        async Task<T?> Post<T>(string path, object body)
        {
            var request = new HttpRequestMessage(HttpMethod.Post, path)
            {
                Content = new StringContent(JsonSerializer.Serialize(body, ApiJson.Options), Encoding.UTF8, "application/json"),
            };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", c.Ticket);
            using var answer = await http.SendAsync(request);
            return answer.IsSuccessStatusCode ? await answer.Content.ReadFromJsonAsync<T>(ApiJson.Options) : default;
        }
        var data = await Post<UserDataAnswer>(ApiPaths.GetUserData, new { keys = PlayerKey });
        var stats = await Post<StatisticsAnswer>(ApiPaths.GetStatistics, new { });
        return (data?.Data.GetValueOrDefault("Player"), stats?.Statistics.ToDictionary(s => s.Name, s => s.Value));
    }

    /// <summary>
    /// Nearest rank on an ascending, non-empty array: for 5 values p = 0.5 gives Ceiling(2.5) - 1 =
    /// 2, the middle one; for 10 values p = 0.99 gives index 9, the largest.
    /// </summary>
    static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

    /// <summary>A progress record of the game's size and shape (about 1.5 KB of JSON).</summary>
    static string ProgressRecord(long exp, long kills, long vs, long royale, Random rng)
    {
        // Six groups of twelve flags, each true one time in three.
        var skins = Enumerable.Range(0, 6).Select(_ => new { skinsOwned = Enumerable.Range(0, 12).Select(_ => rng.Next(3) == 0).ToArray() }).ToArray();
        // Property names go into the JSON as written. Each match adds at least 50 to exp, so no
        // two records of a player are equal and the read-back can tell the last save from an
        // earlier one.
        var record = new
        {
            spd = new { exp, sacs = rng.Next(0, 50_000), modelSkin = new[] { 0, 1, 2, 0, 0, 3 }, skinsOwned = new { skinsOwned = skins }, usingModel = rng.Next(6), tk = kills, avaw = vs, rw = royale, mo = new[] { true, rng.Next(2) == 0, false, true, false } },
            ss = new { language = 0, volume = 0.8, sfxMuted = false, musicMuted = false, notifSubscribed = true, ct = 1, vibrate = true },
            br = new { year = 2026, month = 1, day = 1, hour = 0, minute = 0, second = 0 },
            esr = new { eld = new { year = 2026, month = 1, day = 1, hour = 0, minute = 0, second = 0 }, sld = new { year = 2026, month = 1, day = 1, hour = 0, minute = 0, second = 0 } },
            scr = new { year = 2026, month = 1, day = 1, hour = 0, minute = 0, second = 0 },
            mr = new { year = 2026, month = 1, day = 1, hour = 0, minute = 0, second = 0 },
            noAds = 0,
        };
        return JsonSerializer.Serialize(record);
    }

    /// <summary>
    /// The CPU time of a local PostgreSQL cluster: its postmaster's own and reaped children's time plus every live
    /// child's, read from /proc. Null when the server is not on this machine (or not readable).
    /// </summary>
    sealed class PostgresCpu(int postmaster)
    {
        /// <summary>
        /// Seconds per clock tick, the unit of the CPU fields in /proc.
        /// </summary>
        const double Tick = 0.01;

        public static async Task<PostgresCpu?> FindAsync(string cs)
        {
            try
            {
                await using var c = new NpgsqlConnection(cs);
                await c.OpenAsync();
                // Local means a loopback name or a Unix socket directory, which starts with '/'.
                // For another host the /proc of this machine would describe the wrong processes.
                if (c.Host is not ("127.0.0.1" or "localhost" or "::1") && !(c.Host?.StartsWith('/') ?? false)) return null;
                var dir = (string?)await ScalarOf(c, "SHOW data_directory");
                var pidFile = Path.Combine(dir ?? "", "postmaster.pid");
                if (!File.Exists(pidFile)) return null;
                // The first line of postmaster.pid is the process id of the postmaster.
                return new PostgresCpu(int.Parse(File.ReadLines(pidFile).First().Trim(), CultureInfo.InvariantCulture));
            }
            catch (Exception e) when (e is PostgresException or IOException or UnauthorizedAccessException or FormatException)
            {
                return null;
            }
        }

        /// <summary>
        /// A running total rather than a rate; CpuSample takes the difference of two readings.
        /// </summary>
        public double Seconds()
        {
            long ticks = 0;
            foreach (var dir in Directory.EnumerateDirectories("/proc"))
            {
                var name = Path.GetFileName(dir);
                // Only directories with numeric names are processes.
                if (name.Length == 0 || !char.IsAsciiDigit(name[0])) continue;
                string stat;
                // A process can end between the listing and this read, so one that cannot be read
                // is skipped.
                try { stat = File.ReadAllText(Path.Combine(dir, "stat")); }
                catch (IOException) { continue; }
                catch (UnauthorizedAccessException) { continue; }
                // Fields after the command name, which is in parentheses and may hold spaces.
                var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                // The split starts at field 3, so f[1] is field 4, the parent's id.
                int pid = int.Parse(name, CultureInfo.InvariantCulture), ppid = int.Parse(f[1], CultureInfo.InvariantCulture);
                // n is the field number in the /proc documentation, counted from 1: field 14 is
                // f[11].
                long Field(int n) => long.Parse(f[n - 3], CultureInfo.InvariantCulture);
                // Fields 14 and 15 are the process's own user and system time, 16 and 17 those of
                // children that have ended and been waited for. Including the latter for the
                // postmaster keeps the time of connections that closed during the run.
                if (pid == postmaster) ticks += Field(14) + Field(15) + Field(16) + Field(17);
                else if (ppid == postmaster) ticks += Field(14) + Field(15);
            }
            return ticks * Tick;
        }
    }

    /// <summary>CPU seconds so far: the database, each server, this bench, and the whole machine (busy and all).</summary>
    sealed record CpuSample(double? Db, double[] Servers, double Bench, double MachineBusy, double MachineAll)
    {
        /// <summary>
        /// The values only grow, so a single sample says little; Print subtracts an earlier one.
        /// </summary>
        public static CpuSample Take(IReadOnlyList<ServerHandle> servers, PostgresCpu? db)
        {
            // Both stay 0 where /proc/stat does not exist, and Print then leaves out the machine
            // line.
            double busy = 0, all = 0;
            if (File.Exists("/proc/stat"))
            {
                // The first line sums all cores. Eight fields are taken after its label, because
                // the guest times that follow are already part of the user times.
                var f = File.ReadLines("/proc/stat").First().Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1).Take(8)
                    .Select(x => long.Parse(x, CultureInfo.InvariantCulture) * 0.01).ToArray();
                all = f.Sum();
                // Fields 3 and 4 are idle time and waiting for I/O; the rest counts as busy.
                busy = all - f[3] - f[4];
            }
            return new CpuSample(db?.Seconds(), servers.Select(s => s.Cpu.TotalSeconds).ToArray(),
                Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds, busy, all);
        }

        /// <summary>Cores busy over the run and CPU milliseconds per 1,000 requests, for each part.</summary>
        public void Print(CpuSample before, double elapsed, long requests, bool paced)
        {
            // 30 CPU seconds over a 15 s run are 2.00 cores; over 60,000 requests they are 500 ms
            // per 1,000. With no requests the second figure is 0.
            string Row(string what, double seconds) =>
                $"{what,-12}{seconds / elapsed,10:F2}{(requests > 0 ? seconds * 1e6 / requests : 0),14:F0}";
            Console.WriteLine($"{"cpu",-12}{"cores",10}{"ms per 1k req",14}");
            if (Db is { } db && before.Db is { } db0) Console.WriteLine(Row("database", db - db0));
            else Console.WriteLine($"{"database",-12}  n/a: SQLite works inside the servers; a PostgreSQL on another machine is not read");
            // Both samples list the servers in the same order, so the index pairs them.
            for (int i = 0; i < Servers.Length; i++) Console.WriteLine(Row($"server {i + 1}", Servers[i] - before.Servers[i]));
            Console.WriteLine(Row("bench", Bench - before.Bench));
            if (MachineAll > before.MachineAll)
            {
                double busy = (MachineBusy - before.MachineBusy) / elapsed;
                // CPU seconds of the bench and everything it measures; a database that was not
                // read adds 0. Divided by elapsed it is taken from the busy cores, and what
                // remains is put down to other programs.
                double ours = ((Db - before.Db) ?? 0) + Servers.Select((s, i) => s - before.Servers[i]).Sum() + (Bench - before.Bench);
                Console.WriteLine($"{"machine",-12}{busy,10:F2}  of {Environment.ProcessorCount} cores busy, {busy - ours / elapsed:F2} of them by other programs");
                // Where the limit is: a machine with no idle core limits everything on it, whatever part is busiest.
                string limit = paced ? "the players' pace (--think-ms)"
                    : busy >= Environment.ProcessorCount * 0.9 ? "the machine's CPU (no idle core)"
                    : Db is { } d && before.Db is { } d0 && (d - d0) >= Servers.Select((s, i) => s - before.Servers[i]).Max() ? "the database (its CPU the largest share)"
                    : "the servers (their CPU the largest share)";
                // The first case that applies wins, so a paced run names the pace whatever the CPU
                // did. On 8 cores the machine is the limit from 7.2 busy cores. Below that the
                // database is compared with the single busiest server, and a tie goes to the
                // database.
                Console.WriteLine($"limit: {limit}");
            }
        }
    }
}
