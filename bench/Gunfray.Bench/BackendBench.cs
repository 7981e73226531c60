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
/// Starts the backend server on 127.0.0.1 over a database seeded with 100,000 players, runs simulated
/// players against it (a session: login, then five matches each saving "Player" and pushing statistics,
/// with the leaderboard screen opened after the second and the fifth; --think-ms pauses before each match
/// and each leaderboard visit, 1 s by default — a real match lasts minutes — and 0 is a stress far above real
/// play), and checks at the end that every player's last acknowledged save and statistics read back exactly.
/// </summary>
public static class BackendBench
{
    const int Seeded = 100_000;
    static readonly string[] Kinds = ["login", "save", "statistics", "around", "podium"];
    static readonly string[] PlayerKey = ["Player"];
    static readonly string[] StatNames = ["TotalKills", "AllVsAllWins", "RoyaleWins", "Level"];

    public static async Task<int> Run(string[] args)
    {
        string db = "sqlite";
        int clients = 200, seconds = 30, thinkMs = 1000;
        string? pg = Environment.GetEnvironmentVariable("GUNFRAY_BENCH_POSTGRES") ?? Environment.GetEnvironmentVariable("GUNFRAY_TEST_POSTGRES");
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            bool numeric = int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n);
            switch (args[i])
            {
                case "--db" when value != null: db = value; i++; break;
                case "--clients" when numeric && n > 0: clients = n; i++; break;
                case "--seconds" when numeric && n > 0: seconds = n; i++; break;
                case "--think-ms" when numeric: thinkMs = n; i++; break;
                case "--postgres" when value != null: pg = value; i++; break;
                default:
                    Console.Error.WriteLine($"backend: wrong argument '{args[i]}' (use --db sqlite|postgres, --clients N, --seconds S, --think-ms MS, --postgres CONNECTION)");
                    return 2;
            }
        }
        if (db is not ("sqlite" or "postgres")) { Console.Error.WriteLine("--db is sqlite or postgres"); return 2; }
        if (db == "postgres" && string.IsNullOrEmpty(pg))
        {
            Console.Error.WriteLine("--db postgres needs a server: --postgres \"Host=...;Username=...;Database=...\" or GUNFRAY_BENCH_POSTGRES.");
            return 2;
        }
        return await RunAsync(db, pg, clients, seconds, thinkMs);
    }

    static async Task<int> RunAsync(string db, string? pgAdmin, int clients, int seconds, int thinkMs)
    {
        string spec;
        string? dropDatabase = null;
        string? tempDir = null;
        if (db == "sqlite")
        {
            tempDir = Path.Combine(Path.GetTempPath(), "gunfray-bench-" + Guid.NewGuid().ToString("N")[..8]);
            Directory.CreateDirectory(tempDir);
            spec = "sqlite:" + Path.Combine(tempDir, "backend.db");
        }
        else
        {
            dropDatabase = "gunfray_bench_" + Guid.NewGuid().ToString("N")[..8];
            await AdminExec(pgAdmin!, $"CREATE DATABASE {dropDatabase}");
            spec = "postgres:" + new NpgsqlConnectionStringBuilder(pgAdmin) { Database = dropDatabase, MaxPoolSize = 100 }.ToString();
        }
        try
        {
            var seedWatch = Stopwatch.StartNew();
            await Seed(spec);
            Console.WriteLine($"backend bench: {db}, {Seeded:N0} seeded players in {seedWatch.Elapsed.TotalSeconds:F1} s, {clients} clients, {seconds} s, think {thinkMs} ms");
            using var server = await StartServer(spec);
            return await Load(server.Address, clients, seconds, thinkMs);
        }
        finally
        {
            if (dropDatabase != null)
            {
                NpgsqlConnection.ClearAllPools();
                await AdminExec(pgAdmin!, $"DROP DATABASE IF EXISTS {dropDatabase} WITH (FORCE)");
            }
            if (tempDir != null)
            {
                SqliteConnection.ClearAllPools();
                try { Directory.Delete(tempDir, true); } catch (IOException) { }
            }
        }
    }

    static async Task AdminExec(string admin, string sql)
    {
        await using var c = new NpgsqlConnection(admin);
        await c.OpenAsync();
        await using var cmd = c.CreateCommand();
        // Database names cannot be parameters; these are made here from hex digits.
        cmd.CommandText = sql;
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>100,000 players with four statistics each, written straight into the migrated schema.</summary>
    static async Task Seed(string spec)
    {
        (await BackendStores.OpenAsync(spec)).Dispose();
        var rng = new Random(11);
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var rows = Enumerable.Range(0, Seeded).Select(i =>
        {
            var id = $"SEED{i:D12}";
            long level = rng.Next(1, 60), kills = rng.Next(0, 20_000), vs = rng.Next(0, 500), royale = rng.Next(0, 300);
            return (Id: id, Name: $"Seed {i:D6}", Stats: new[] { kills, vs, royale, level }, Reached: now - rng.Next(0, 1_000_000_000));
        }).ToList();
        if (spec.StartsWith("sqlite:", StringComparison.Ordinal))
        {
            await using var c = new SqliteConnection("Data Source=" + spec["sqlite:".Length..]);
            await c.OpenAsync();
            await using var tx = (SqliteTransaction)await c.BeginTransactionAsync();
            var player = Command(c, tx, "INSERT INTO players (player_id, device_hash, device_model, display_name, display_key, created_at) VALUES (@p, @h, 'seed', @d, @k, @t)", "@p", "@h", "@d", "@k", "@t");
            var stat = Command(c, tx, "INSERT INTO statistics (player_id, name, value, neg_value, reached_at) VALUES (@p, @n, @v, @nv, @t)", "@p", "@n", "@v", "@nv", "@t");
            foreach (var r in rows)
            {
                Set(player, r.Id, BackendService.HashDevice(r.Id), r.Name, DisplayNameRules.Key(r.Name), now);
                await player.ExecuteNonQueryAsync();
                for (int s = 0; s < 4; s++)
                {
                    Set(stat, r.Id, StatNames[s], r.Stats[s], -r.Stats[s], r.Reached);
                    await stat.ExecuteNonQueryAsync();
                }
            }
            await tx.CommitAsync();
        }
        else
        {
            await using var c = new NpgsqlConnection(spec["postgres:".Length..]);
            await c.OpenAsync();
            await using (var w = await c.BeginBinaryImportAsync("COPY players (player_id, device_hash, device_model, display_name, display_key, created_at) FROM STDIN (FORMAT BINARY)"))
            {
                foreach (var r in rows)
                {
                    await w.StartRowAsync();
                    await w.WriteAsync(r.Id); await w.WriteAsync(BackendService.HashDevice(r.Id)); await w.WriteAsync("seed");
                    await w.WriteAsync(r.Name); await w.WriteAsync(DisplayNameRules.Key(r.Name)); await w.WriteAsync(now);
                }
                await w.CompleteAsync();
            }
            await using (var w = await c.BeginBinaryImportAsync("COPY statistics (player_id, name, value, neg_value, reached_at) FROM STDIN (FORMAT BINARY)"))
            {
                foreach (var r in rows)
                    for (int s = 0; s < 4; s++)
                    {
                        await w.StartRowAsync();
                        await w.WriteAsync(r.Id); await w.WriteAsync(StatNames[s]); await w.WriteAsync(r.Stats[s]);
                        await w.WriteAsync(-r.Stats[s]); await w.WriteAsync(r.Reached);
                    }
                await w.CompleteAsync();
            }
            await using var analyze = c.CreateCommand();
            analyze.CommandText = "VACUUM ANALYZE";
            await analyze.ExecuteNonQueryAsync();
        }
    }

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

    static void Set(DbCommand cmd, params object[] values)
    {
        for (int i = 0; i < values.Length; i++) cmd.Parameters[i].Value = values[i];
    }

    sealed class ServerHandle(Process process, Uri address) : IDisposable
    {
        public Uri Address { get; } = address;

        public void Dispose()
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
            process.Dispose();
        }
    }

    static async Task<ServerHandle> StartServer(string spec)
    {
        int port;
        using (var l = new TcpListener(IPAddress.Loopback, 0)) { l.Start(); port = ((IPEndPoint)l.LocalEndpoint).Port; }
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Gunfray.Server.dll"), "--urls", $"http://127.0.0.1:{port}", "--db", spec,
                     "--login-limit", "1000000", "--request-limit", "100000", "--Logging:LogLevel:Default=Warning" })
            info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        var errors = new ConcurrentQueue<string>();
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) errors.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var handle = new ServerHandle(process, new Uri($"http://127.0.0.1:{port}"));
        using var http = new HttpClient { BaseAddress = handle.Address };
        for (int i = 0; ; i++)
        {
            if (process.HasExited) throw new InvalidOperationException("The server exited: " + string.Join(" ", errors));
            try
            {
                using var h = await http.GetAsync("/health");
                if (h.IsSuccessStatusCode) return handle;
            }
            catch (HttpRequestException) { }
            if (i > 600) { handle.Dispose(); throw new TimeoutException("The server did not start."); }
            await Task.Delay(100);
        }
    }

    sealed class Client
    {
        public required string Device;
        public string? Ticket;
        public string? LastSaved;
        public long[]? LastStats;
    }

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

    static async Task<int> Load(Uri address, int clientCount, int seconds, int thinkMs)
    {
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clientCount, PooledConnectionLifetime = TimeSpan.FromMinutes(10) };
        using var http = new HttpClient(handler) { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
        var latencies = Kinds.ToDictionary(k => k, _ => new ConcurrentBag<double>());
        long errors = 0;
        var firstErrors = new ConcurrentQueue<string>();
        var clients = Enumerable.Range(0, clientCount).Select(i => new Client { Device = $"bench-device-{i:D6}-{Guid.NewGuid():N}" }).ToArray();
        var end = Stopwatch.StartNew();
        var duration = TimeSpan.FromSeconds(seconds);

        async Task<HttpResponseMessage?> Timed(string kind, string path, object body, string? ticket)
        {
            var request = new HttpRequestMessage(HttpMethod.Post, path)
            {
                Content = new StringContent(JsonSerializer.Serialize(body, ApiJson.Options), Encoding.UTF8, "application/json"),
            };
            if (ticket != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
            var t = Stopwatch.GetTimestamp();
            try
            {
                var answer = await http.SendAsync(request);
                await answer.Content.LoadIntoBufferAsync();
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
            if (thinkMs > 0) await Task.Delay(Random.Shared.Next(thinkMs / 2, thinkMs * 3 / 2 + 1));
        }

        async Task Play(Client c, int index)
        {
            var rng = new Random(index);
            long kills = 0, vs = 0, royale = 0, exp = 0;
            // Players arrive over the first second rather than all in the same instant.
            await Task.Delay(rng.Next(0, 1000));
            while (end.Elapsed < duration)
            {
                using (var login = await Timed("login", ApiPaths.Login, new { deviceId = c.Device, deviceModel = "Bench", createAccount = true }, null))
                {
                    if (login == null) { await Think(); continue; }
                    c.Ticket = (await login.Content.ReadFromJsonAsync<LoginResult>(ApiJson.Options))!.SessionTicket;
                }
                for (int match = 1; match <= 5 && end.Elapsed < duration; match++)
                {
                    await Think();
                    kills += rng.Next(0, 12); exp += rng.Next(50, 400);
                    if (rng.Next(4) == 0) vs++;
                    if (rng.Next(6) == 0) royale++;
                    var level = (long)Math.Floor(Math.Sqrt(exp / 100.0));
                    var record = ProgressRecord(exp, kills, vs, royale, rng);
                    using (var saved = await Timed("save", ApiPaths.UpdateUserData, new { data = new Dictionary<string, string> { ["Player"] = record } }, c.Ticket))
                        if (saved != null) c.LastSaved = record;
                    long[] stats = [kills, vs, royale, level];
                    using (var pushed = await Timed("statistics", ApiPaths.UpdateStatistics,
                               new { statistics = StatNames.Select((n, k) => new { name = n, value = stats[k] }).ToArray() }, c.Ticket))
                        if (pushed != null) c.LastStats = stats;
                    if (match is 2 or 5)
                    {
                        await Think();
                        var stat = StatNames[rng.Next(4)];
                        (await Timed("around", ApiPaths.LeaderboardAround, new { statistic = stat, maxResults = 10 }, c.Ticket))?.Dispose();
                        (await Timed("podium", ApiPaths.Leaderboard, new { statistic = stat, startPosition = 0, maxResults = 3 }, c.Ticket))?.Dispose();
                    }
                }
            }
        }

        // A fresh server compiles each request path on its first use; a few sessions that are not
        // counted come first, as a server that has been up a while would have done.
        var warm = Enumerable.Range(0, 16).Select(i => new Client { Device = $"bench-warm-{i:D3}-{Guid.NewGuid():N}" }).ToArray();
        await Task.WhenAll(warm.Select(async w =>
        {
            using var login = await Untimed(http, ApiPaths.Login, new { deviceId = w.Device, deviceModel = "Bench", createAccount = true }, null);
            w.Ticket = (await login.Content.ReadFromJsonAsync<LoginResult>(ApiJson.Options))!.SessionTicket;
            (await Untimed(http, ApiPaths.UpdateUserData, new { data = new Dictionary<string, string> { ["Player"] = "{}" } }, w.Ticket)).Dispose();
            (await Untimed(http, ApiPaths.UpdateStatistics, new { statistics = StatNames.Select(n => new { name = n, value = 1 }).ToArray() }, w.Ticket)).Dispose();
            (await Untimed(http, ApiPaths.LeaderboardAround, new { statistic = StatNames[0], maxResults = 10 }, w.Ticket)).Dispose();
            (await Untimed(http, ApiPaths.Leaderboard, new { statistic = StatNames[0], startPosition = 0, maxResults = 3 }, w.Ticket)).Dispose();
        }));
        end.Restart();
        await Task.WhenAll(clients.Select((c, i) => Task.Run(() => Play(c, i))));
        var elapsed = end.Elapsed.TotalSeconds;

        // Every player's last acknowledged writes must read back exactly.
        long lost = 0, checkedPlayers = 0;
        foreach (var c in clients)
        {
            if (c.Ticket == null || (c.LastSaved == null && c.LastStats == null)) continue;
            checkedPlayers++;
            var (data, stats) = await ReadBack(http, c);
            if (c.LastSaved != null && (data == null || data != c.LastSaved)) lost++;
            if (c.LastStats != null && (stats == null || !StatNames.Select((n, k) => stats.TryGetValue(n, out var v) && v == c.LastStats[k]).All(x => x))) lost++;
        }

        long total = latencies.Values.Sum(b => (long)b.Count);
        Console.WriteLine($"requests: {total:N0} in {elapsed:F1} s = {total / elapsed:N0} per second");
        Console.WriteLine($"{"kind",-12}{"count",10}{"p50 ms",10}{"p99 ms",10}{"max ms",10}");
        foreach (var kind in Kinds)
        {
            var sorted = latencies[kind].OrderBy(x => x).ToArray();
            if (sorted.Length == 0) { Console.WriteLine($"{kind,-12}{0,10}"); continue; }
            Console.WriteLine($"{kind,-12}{sorted.Length,10:N0}{Percentile(sorted, 0.50),10:F1}{Percentile(sorted, 0.99),10:F1}{sorted[^1],10:F1}");
        }
        Console.WriteLine($"errors: {errors}");
        foreach (var e in firstErrors) Console.WriteLine("  " + e);
        Console.WriteLine($"lost writes: {lost} (of {checkedPlayers} players checked)");
        return errors == 0 && lost == 0 ? 0 : 1;
    }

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

    static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

    /// <summary>A progress record of the game's size and shape (about 1.5 KB of JSON).</summary>
    static string ProgressRecord(long exp, long kills, long vs, long royale, Random rng)
    {
        var skins = Enumerable.Range(0, 6).Select(_ => new { skinsOwned = Enumerable.Range(0, 12).Select(_ => rng.Next(3) == 0).ToArray() }).ToArray();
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
}
