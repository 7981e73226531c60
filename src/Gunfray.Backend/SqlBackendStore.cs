using System.Data.Common;
using System.Globalization;
using System.Text;

namespace Gunfray.Backend;

/// <summary>
/// The store over one SQL database; the two dialects differ only in how they open, lock and migrate.
/// Every statement takes its values as parameters. The leaderboard index holds the negated value so one
/// ascending row comparison walks the board in its order (value down, earlier time, player id).
/// A player's rank comes from board_counts, kept in the transaction that moves the player: see <see cref="BoardPosition"/>.
/// </summary>
public abstract class SqlBackendStore : IBackendStore
{
    // Declared before the migrations, which use them: statics are made in order.
    /// <summary>
    /// The board order as one number, coarse in time: (int.MaxValue - value) in the high 32 bits, the time
    /// reached in 1,024 ms steps below (enough until 2109). Ascending positions are the board's order up to
    /// players at one value within one step; those are told apart by the exact index.
    /// </summary>
    internal static long BoardPosition(long value, long reachedAt) => ((int.MaxValue - value) << 32) | (reachedAt >> 10);

    /// <summary>
    /// board_counts holds, for each level's shift, how many entries share each prefix of the position, at
    /// 256 prefixes under each prefix of the level above. The entries ahead of a position are then the sums of
    /// at most 255 counts per level plus the exact entries at the same value within the finest prefix (about
    /// 18.6 hours): bounded by how many values and moments there are, not by how many players are ahead.
    /// Each count is kept in up to 16 rows, one per stripe of players, so players reaching one value at once (new
    /// players all climb the same first levels) mostly write different rows instead of queueing on one; a
    /// player's stripe never changes, so a move within one prefix leaves that prefix's rows alone.
    /// </summary>
    internal static readonly int[] Levels = [56, 48, 40, 32, 24, 16];

    const string HexDigits = "0123456789ABCDEF";

    /// <summary>The player's stripe: the value of the id's last hexadecimal digit (ids are hexadecimal), else 0.</summary>
    internal static int StripeOf(string playerId) => playerId.Length == 0 ? 0 : Math.Max(0, HexDigits.IndexOf(playerId[^1], StringComparison.Ordinal));

    // The same in SQL that both databases speak.
    static readonly string StripeSql = "CASE substr(s.player_id, length(s.player_id), 1) " +
        string.Concat(HexDigits.Select((d, i) => $"WHEN '{d}' THEN {i} ")) + "ELSE 0 END";

    const int FinestShift = 16;

    static readonly string LevelRows = string.Join(" UNION ALL ", Levels.Select(l => $"SELECT {l} AS shift"));

    const string PositionSql = "(((2147483647 - s.value) << 32) | (s.reached_at >> 10))";

    /// <summary>Counts every entry from scratch (the schema step that adds the table, and after a bulk load).</summary>
    static readonly string CountAllSql =
        "INSERT INTO board_counts (name, shift, prefix, stripe, n) " +
        $"SELECT s.name, l.shift, {PositionSql} >> l.shift, {StripeSql}, COUNT(*) FROM statistics s CROSS JOIN ({LevelRows}) l " +
        $"GROUP BY s.name, l.shift, {PositionSql} >> l.shift, {StripeSql}";

    /// <summary>Each step creates or adds; none drops or rewrites stored rows.</summary>
    internal static readonly string[][] Migrations =
    [
        [
            """
            CREATE TABLE players (
                player_id TEXT NOT NULL PRIMARY KEY,
                device_hash TEXT NOT NULL UNIQUE,
                device_model TEXT NOT NULL,
                display_name TEXT NULL,
                display_key TEXT NULL UNIQUE,
                avatar_url TEXT NULL,
                created_at BIGINT NOT NULL)
            """,
            """
            CREATE TABLE sessions (
                ticket_hash TEXT NOT NULL PRIMARY KEY,
                player_id TEXT NOT NULL,
                expires_at BIGINT NOT NULL)
            """,
            "CREATE INDEX sessions_player ON sessions (player_id)",
            """
            CREATE TABLE user_data (
                player_id TEXT NOT NULL,
                data_key TEXT NOT NULL,
                data_value TEXT NOT NULL,
                updated_at BIGINT NOT NULL,
                PRIMARY KEY (player_id, data_key))
            """,
            """
            CREATE TABLE statistics (
                player_id TEXT NOT NULL,
                name TEXT NOT NULL,
                value BIGINT NOT NULL CHECK (value >= 0 AND value <= 2147483647),
                neg_value BIGINT NOT NULL,
                reached_at BIGINT NOT NULL,
                PRIMARY KEY (player_id, name))
            """,
            "CREATE INDEX statistics_board ON statistics (name, neg_value, reached_at, player_id)",
        ],
        [
            """
            CREATE TABLE board_counts (
                name TEXT NOT NULL,
                shift INTEGER NOT NULL,
                prefix BIGINT NOT NULL,
                stripe INTEGER NOT NULL,
                n BIGINT NOT NULL,
                PRIMARY KEY (name, shift, prefix, stripe))
            """,
            CountAllSql,
        ],
    ];

    /// <summary>Rebuilds the rank counts from the statistics, for rows written around the store (a bulk load).</summary>
    public Task RecountBoardAsync() =>
        Write(async (c, tx) =>
        {
            await Exec(c, tx, "DELETE FROM board_counts");
            // Minutes over millions of rows.
            await ExecUnbounded(c, tx, CountAllSql);
        });

    /// <summary>
    /// A step's index plus one is its version, so new steps go at the end; reordering or inserting
    /// one would make existing databases skip or repeat work.
    /// </summary>
    public static int SchemaVersion => Migrations.Length;

    /// <summary>
    /// Gives an open connection that the caller owns and disposes.
    /// </summary>
    protected abstract Task<DbConnection> OpenAsync();

    /// <summary>Starts a write transaction (SQLite also takes its in-process writer turn).</summary>
    protected abstract Task<DbTransaction> BeginWriteAsync(DbConnection connection);

    /// <summary>Called after a write transaction ends, committed or not.</summary>
    protected virtual void EndWrite() { }

    /// <summary>Serializes migrations between processes sharing the database, inside the transaction.</summary>
    protected abstract Task LockForMigrationAsync(DbConnection connection, DbTransaction tx);

    protected async Task MigrateAsync()
    {
        await using var c = await OpenAsync();
        await using var tx = await BeginWriteAsync(c);
        try
        {
            await LockForMigrationAsync(c, tx);
            await Exec(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL PRIMARY KEY, applied_at BIGINT NOT NULL)");
            var current = Convert.ToInt32(await Scalar(c, tx, "SELECT COALESCE(MAX(version), 0) FROM schema_version"), CultureInfo.InvariantCulture);
            if (current > Migrations.Length)
                throw new InvalidOperationException($"The database schema is version {current}, newer than this server's {Migrations.Length}.");
            for (int v = current; v < Migrations.Length; v++)
            {
                // A step may count millions of existing rows.
                foreach (var sql in Migrations[v]) await ExecUnbounded(c, tx, sql);
                await Exec(c, tx, "INSERT INTO schema_version (version, applied_at) VALUES (@v, @t)",
                    ("@v", v + 1), ("@t", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
            }
            await tx.CommitAsync();
        }
        finally { EndWrite(); }
    }

    /// <summary>
    /// Inserts the player if asked, reads back whichever row holds the device hash, then replaces
    /// expired sessions with the new one. A failure at any point undoes a player created in the
    /// same call.
    /// </summary>
    public async Task<(PlayerRecord? Player, bool Created)> LoginDeviceAsync(string deviceHash, string deviceModel, bool create, string newPlayerId,
        string ticketHash, long expiresAt, long now)
    {
        await using var c = await OpenAsync();
        await using var tx = await BeginWriteAsync(c);
        try
        {
            // The insert reports 1 row when the player is new and 0 when the device hash already
            // exists. Only a clash on device_hash is ignored; a newPlayerId already in use still
            // throws.
            bool created = create && await Exec(c, tx,
                "INSERT INTO players (player_id, device_hash, device_model, created_at) VALUES (@id, @h, @m, @t) ON CONFLICT (device_hash) DO NOTHING",
                ("@id", newPlayerId), ("@h", deviceHash), ("@m", deviceModel), ("@t", now)) == 1;
            // Looked up by device hash because a returning player keeps the id stored earlier, not
            // newPlayerId.
            var player = await ReadPlayer(c, tx, "SELECT player_id, display_name, avatar_url, created_at FROM players WHERE device_hash = @h", ("@h", deviceHash));
            // Reached when create is false and the device is unknown; nothing has been written, so
            // no commit is needed.
            if (player == null) return (null, false);
            // This player's expired tickets go with each login, so the table does not grow forever.
            await Exec(c, tx, "DELETE FROM sessions WHERE player_id = @p AND expires_at < @t", ("@p", player.PlayerId), ("@t", now));
            await Exec(c, tx, "INSERT INTO sessions (ticket_hash, player_id, expires_at) VALUES (@h, @p, @e)",
                ("@h", ticketHash), ("@p", player.PlayerId), ("@e", expiresAt));
            await tx.CommitAsync();
            return (player, created);
        }
        finally { EndWrite(); }
    }

    public async Task<PlayerRecord?> GetPlayerAsync(string playerId)
    {
        await using var c = await OpenAsync();
        return await ReadPlayer(c, null, "SELECT player_id, display_name, avatar_url, created_at FROM players WHERE player_id = @p", ("@p", playerId));
    }

    /// <summary>
    /// Reads columns by position, so each query passed in must select player_id, display_name,
    /// avatar_url and created_at in that order. Gives null when no row matches.
    /// </summary>
    static async Task<PlayerRecord?> ReadPlayer(DbConnection c, DbTransaction? tx, string sql, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        await using var r = await cmd.ExecuteReaderAsync();
        if (!await r.ReadAsync()) return null;
        return new PlayerRecord(r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), r.IsDBNull(2) ? null : r.GetString(2), Convert.ToInt64(r.GetValue(3), CultureInfo.InvariantCulture));
    }

    public async Task<string?> GetSessionPlayerAsync(string ticketHash, long now)
    {
        await using var c = await OpenAsync();
        // The comparison is strict: a ticket whose expires_at equals now no longer counts as live.
        return await Scalar(c, null, "SELECT player_id FROM sessions WHERE ticket_hash = @h AND expires_at > @t", ("@h", ticketHash), ("@t", now)) as string;
    }

    public async Task<int> DeleteExpiredSessionsAsync(long now)
    {
        int deleted = 0;
        await Write(async (c, tx) => deleted = await Exec(c, tx, "DELETE FROM sessions WHERE expires_at < @t", ("@t", now)));
        return deleted;
    }

    public Task SetUserDataAsync(string playerId, IReadOnlyDictionary<string, string> data, int maxKeys, long now) =>
        Write((c, tx) => WriteUserData(c, tx, playerId, data, maxKeys, now));

    static async Task WriteUserData(DbConnection c, DbTransaction tx, string playerId, IReadOnlyDictionary<string, string> data, int maxKeys, long now)
    {
        foreach (var (key, value) in data)
            await Exec(c, tx,
                "INSERT INTO user_data (player_id, data_key, data_value, updated_at) VALUES (@p, @k, @v, @t) " +
                "ON CONFLICT (player_id, data_key) DO UPDATE SET data_value = excluded.data_value, updated_at = excluded.updated_at",
                ("@p", playerId), ("@k", key), ("@v", value), ("@t", now));
        var count = Convert.ToInt64(await Scalar(c, tx, "SELECT COUNT(*) FROM user_data WHERE player_id = @p", ("@p", playerId)), CultureInfo.InvariantCulture);
        if (count > maxKeys)
            throw new BackendException(BackendErrorCode.DataLimitExceeded, $"A player keeps at most {maxKeys} user data keys.");
    }

    public Task SaveMatchAsync(string playerId, IReadOnlyDictionary<string, string> data, int maxKeys, IReadOnlyList<StatisticValue> values, long now) =>
        Write(async (c, tx) =>
        {
            await WriteUserData(c, tx, playerId, data, maxKeys, now);
            await WriteStatistics(c, tx, playerId, values, now);
        });

    /// <summary>
    /// Keys the player has not stored are simply absent from the result.
    /// </summary>
    public async Task<IReadOnlyDictionary<string, string>> GetUserDataAsync(string playerId, IReadOnlyCollection<string> keys)
    {
        var result = new Dictionary<string, string>();
        // Without this the query would contain "IN ()", which PostgreSQL rejects.
        if (keys.Count == 0) return result;
        await using var c = await OpenAsync();
        var args = new List<(string, object?)> { ("@p", playerId) };
        var sql = "SELECT data_key, data_value FROM user_data WHERE player_id = @p AND data_key IN (" + InList("@k", keys, args) + ")";
        await using var cmd = Command(c, null, sql, [.. args]);
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync()) result[r.GetString(0)] = r.GetString(1);
        return result;
    }

    public Task SetStatisticsAsync(string playerId, IReadOnlyList<StatisticValue> values, long now) =>
        Write((c, tx) => WriteStatistics(c, tx, playerId, values, now));

    /// <summary>
    /// Reads the player's statistics (name, value, reached_at, as the last result) and holds the player against
    /// other writes of its statistics until the transaction ends. Parameter @p is the player.
    /// </summary>
    protected abstract string LockedStatisticsSql { get; }

    /// <summary>Sets the values and moves the player's board counts with them, in the caller's transaction.</summary>
    async Task WriteStatistics(DbConnection c, DbTransaction tx, string playerId, IReadOnlyList<StatisticValue> values, long now)
    {
        // The counts move from where the player stood, so two pushes of one player must not both read the old place.
        var old = new Dictionary<string, (long Value, long Reached)>(StringComparer.Ordinal);
        await using (var cmd = Command(c, tx, LockedStatisticsSql, ("@p", playerId)))
        await using (var r = await cmd.ExecuteReaderAsync())
            do
            {
                while (await r.ReadAsync())
                    if (r.FieldCount == 3)
                        old[r.GetString(0)] = (Convert.ToInt64(r.GetValue(1), CultureInfo.InvariantCulture), Convert.ToInt64(r.GetValue(2), CultureInfo.InvariantCulture));
            }
            while (await r.NextResultAsync());

        // The player leaves every count of the old place and joins every count of the new; where both are one
        // row the two cancel and the row is not written.
        var deltas = new SortedDictionary<(string Name, int Shift, long Prefix, int Stripe), long>(CountKeyOrder.Instance);
        int playerStripe = StripeOf(playerId);
        void Add(string name, long value, long reachedAt, int sign)
        {
            long position = BoardPosition(value, reachedAt);
            foreach (var shift in Levels)
            {
                var key = (name, shift, position >> shift, playerStripe);
                deltas[key] = deltas.GetValueOrDefault(key) + sign;
            }
        }
        // One statement for all values: one round trip however many statistics a push carries.
        var args = new List<(string, object?)> { ("@p", playerId) };
        var rows = new StringBuilder();
        for (int i = 0; i < values.Count; i++)
        {
            var (name, value) = (values[i].Name, values[i].Value);
            // The time reached changes only when the value does.
            long reached = old.TryGetValue(name, out var was) && was.Value == value ? was.Reached : now;
            if (old.ContainsKey(name)) Add(name, was.Value, was.Reached, -1);
            Add(name, value, reached, +1);
            var n = i.ToString(CultureInfo.InvariantCulture);
            if (i > 0) rows.Append(", ");
            rows.Append(CultureInfo.InvariantCulture, $"(@p, @n{n}, @v{n}, @nv{n}, @t{n})");
            args.Add(("@n" + n, name));
            args.Add(("@v" + n, value));
            args.Add(("@nv" + n, -value));
            args.Add(("@t" + n, reached));
        }
        // The values and their counts go as one command: one round trip.
        var sql = new StringBuilder(
            "INSERT INTO statistics (player_id, name, value, neg_value, reached_at) VALUES " + rows + " " +
            "ON CONFLICT (player_id, name) DO UPDATE SET value = excluded.value, neg_value = excluded.neg_value, reached_at = excluded.reached_at");

        // In one fixed order, so two transactions meeting on the same counts wait for each other and never deadlock.
        var changes = deltas.Where(d => d.Value != 0).ToList();
        if (changes.Count == 0)
        {
            await Exec(c, tx, sql.ToString(), [.. args]);
            return;
        }
        var countRows = new StringBuilder();
        var emptied = new StringBuilder();
        for (int i = 0; i < changes.Count; i++)
        {
            var ((name, shift, prefix, stripe), delta) = changes[i];
            var n = i.ToString(CultureInfo.InvariantCulture);
            if (i > 0) countRows.Append(", ");
            countRows.Append(CultureInfo.InvariantCulture, $"(@cn{n}, @cs{n}, @cp{n}, @ck{n}, @cd{n})");
            args.Add(("@cn" + n, name));
            args.Add(("@cs" + n, shift));
            args.Add(("@cp" + n, prefix));
            args.Add(("@ck" + n, stripe));
            args.Add(("@cd" + n, delta));
            if (delta < 0)
            {
                if (emptied.Length > 0) emptied.Append(" OR ");
                emptied.Append(CultureInfo.InvariantCulture, $"(name = @cn{n} AND shift = @cs{n} AND prefix = @cp{n} AND stripe = @ck{n})");
            }
        }
        sql.Append("; INSERT INTO board_counts (name, shift, prefix, stripe, n) VALUES " + countRows + " " +
            "ON CONFLICT (name, shift, prefix, stripe) DO UPDATE SET n = board_counts.n + excluded.n");
        // A prefix nobody holds any more goes, so the table keeps only what is in use.
        if (emptied.Length > 0) sql.Append("; DELETE FROM board_counts WHERE n = 0 AND (" + emptied + ")");
        await Exec(c, tx, sql.ToString(), [.. args]);
    }

    sealed class CountKeyOrder : IComparer<(string Name, int Shift, long Prefix, int Stripe)>
    {
        public static readonly CountKeyOrder Instance = new();

        public int Compare((string Name, int Shift, long Prefix, int Stripe) x, (string Name, int Shift, long Prefix, int Stripe) y)
        {
            int c = string.CompareOrdinal(x.Name, y.Name);
            if (c != 0) return c;
            c = x.Shift.CompareTo(y.Shift);
            if (c != 0) return c;
            c = x.Prefix.CompareTo(y.Prefix);
            return c != 0 ? c : x.Stripe.CompareTo(y.Stripe);
        }
    }

    public async Task<IReadOnlyList<StatisticValue>> GetStatisticsAsync(string playerId)
    {
        await using var c = await OpenAsync();
        var all = await StatisticsOf(c, [playerId]);
        // StatisticsOf has no entry for a player without statistics, which becomes an empty list
        // here.
        return all.TryGetValue(playerId, out var list) ? list : [];
    }

    /// <summary>
    /// The offset doubles as the first row's position: start 20 numbers the rows 20, 21 and so on.
    /// A start past the end gives an empty list.
    /// </summary>
    public async Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAsync(string statistic, int start, int max)
    {
        await using var c = await OpenAsync();
        var rows = await BoardRows(c,
            "WHERE s.name = @n ORDER BY s.neg_value, s.reached_at, s.player_id LIMIT @max OFFSET @start",
            ("@n", statistic), ("@max", max), ("@start", start));
        return await Entries(c, rows, start);
    }

    /// <summary>
    /// True when the database plans a statement that reads the player's place in a subquery as well as one given
    /// it as parameters: PostgreSQL does (each use is evaluated once, before the walks it bounds), so the board
    /// around a player is one round trip. SQLite walks an index by a row comparison only against constants, and
    /// a second call to it costs no trip over a network, so it reads the place first.
    /// </summary>
    protected virtual bool PlaceReadInline => false;

    string? _aroundSql;

    /// <summary>
    /// The board around a player in one statement: the entries just before the player and from it, their
    /// statistics, and the rank. The rank is how many entries sort before the player: the counts of the prefixes
    /// before the player's at every level, then the entries at the same value within the player's finest prefix,
    /// counted exactly. Each side is one walk of the board index from the player in its own order.
    /// </summary>
    static string BuildAroundSql(bool inline)
    {
        // The player's place: read by the statement itself, or given as @nv, @t and @pos.
        string Nv = inline ? "(SELECT neg_value FROM me)" : "@nv", T = inline ? "(SELECT reached_at FROM me)" : "@t",
            Pos = inline ? "(SELECT pos FROM me)" : "@pos";
        // One range per level, each its own sum: SQLite walks the index for each, where it would read every count
        // of the board for one condition joining the ranges with OR.
        var levelSums = string.Join(" + ", Levels.Select(shift =>
        {
            var lo = shift == Levels[0] ? "0" : $"(({Pos} >> {shift + 8}) << 8)";
            return $"(SELECT COALESCE(SUM(b.n), 0) FROM board_counts b WHERE b.name = @n AND b.shift = {shift} AND b.prefix >= {lo} AND b.prefix < ({Pos} >> {shift}))";
        }));
        // The finest prefix is one value within 2^26 ms; its exact part is counted from whichever end of that
        // window the player is nearer (the rest is its count less the entries from the player on), so a player
        // who moved lately, near the window's end, counts the few entries behind instead of the many ahead.
        const long half = 1L << (10 + FinestShift - 1);
        var bucketStart = $"(({T} >> {10 + FinestShift}) << {10 + FinestShift})";
        string Side(int side, string op, string order, string limit) =>
            $"SELECT s.player_id, p.display_name, s.value, s.neg_value, s.reached_at, {side} AS side " +
            $"FROM statistics s JOIN players p ON p.player_id = s.player_id WHERE s.name = @n AND (s.neg_value, s.reached_at, s.player_id) {op} ({Nv}, {T}, @p) " +
            $"ORDER BY s.neg_value {order}, s.reached_at {order}, s.player_id {order} LIMIT {limit}";
        return
            (inline ? "WITH me AS (SELECT neg_value, reached_at, " + PositionSql + " AS pos " +
                "FROM statistics s WHERE player_id = @p AND name = @n), " : "WITH ") +
            $"before AS ({Side(0, "<", "DESC", "@before")}), after AS ({Side(1, ">=", "ASC", "@after")}), " +
            "board AS (SELECT * FROM before UNION ALL SELECT * FROM after) " +
            "SELECT w.side, w.player_id, w.display_name, w.value, st.name, st.value, " +
            levelSums + " + " +
            $"CASE WHEN ({T} & {half}) = 0 " +
            $"THEN (SELECT COUNT(*) FROM statistics s WHERE s.name = @n AND s.neg_value = {Nv} " +
            $"AND s.reached_at >= {bucketStart} AND (s.reached_at, s.player_id) < ({T}, @p)) " +
            $"ELSE (SELECT COALESCE(SUM(b.n), 0) FROM board_counts b WHERE b.name = @n AND b.shift = {FinestShift} AND b.prefix = ({Pos} >> {FinestShift})) - " +
            $"(SELECT COUNT(*) FROM statistics s WHERE s.name = @n AND s.neg_value = {Nv} " +
            $"AND s.reached_at < {bucketStart} + {2 * half} AND (s.reached_at, s.player_id) >= ({T}, @p)) END AS ahead " +
            "FROM board w LEFT JOIN statistics st ON st.player_id = w.player_id " +
            "ORDER BY w.neg_value, w.reached_at, w.player_id, st.name";
    }

    public async Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAroundAsync(string statistic, string playerId, int max)
    {
        await using var c = await OpenAsync();
        var args = new List<(string, object?)> { ("@n", statistic), ("@p", playerId), ("@before", max - 1), ("@after", max) };
        if (!PlaceReadInline)
        {
            await using var cmd = Command(c, null, "SELECT neg_value, reached_at FROM statistics WHERE player_id = @p AND name = @n", ("@p", playerId), ("@n", statistic));
            await using var r = await cmd.ExecuteReaderAsync();
            if (!await r.ReadAsync()) return [];
            long negValue = Convert.ToInt64(r.GetValue(0), CultureInfo.InvariantCulture), reached = Convert.ToInt64(r.GetValue(1), CultureInfo.InvariantCulture);
            args.AddRange([("@nv", negValue), ("@t", reached), ("@pos", BoardPosition(-negValue, reached))]);
        }
        var before = new List<(string Id, string? Name, long Value, List<StatisticValue> Stats)>();
        var after = new List<(string Id, string? Name, long Value, List<StatisticValue> Stats)>();
        int rank = 0;
        await using (var cmd = Command(c, null, _aroundSql ??= BuildAroundSql(PlaceReadInline), [.. args]))
        await using (var r = await cmd.ExecuteReaderAsync())
            while (await r.ReadAsync())
            {
                var side = Convert.ToInt32(r.GetValue(0), CultureInfo.InvariantCulture) == 0 ? before : after;
                var id = r.GetString(1);
                if (side.Count == 0 || side[^1].Id != id)
                    side.Add((id, r.IsDBNull(2) ? null : r.GetString(2), Convert.ToInt64(r.GetValue(3), CultureInfo.InvariantCulture), []));
                if (!r.IsDBNull(4)) side[^1].Stats.Add(new StatisticValue(r.GetString(4), Convert.ToInt64(r.GetValue(5), CultureInfo.InvariantCulture)));
                rank = Convert.ToInt32(r.GetValue(6), CultureInfo.InvariantCulture);
            }
        // The player's own row is the first after; without it the player is not on this board.
        if (after.Count == 0) return [];
        // Centre the player: half the room before, the rest after, and whatever one side lacks goes to the other.
        int wantBefore = (max - 1) / 2;
        int takeAfter = Math.Min(after.Count, max - Math.Min(wantBefore, before.Count));
        int takeBefore = Math.Min(before.Count, max - takeAfter);
        int first = rank - takeBefore;
        return before.Skip(before.Count - takeBefore).Concat(after.Take(takeAfter))
            .Select((e, i) => new LeaderboardEntry(first + i, e.Id, e.Name, e.Value, e.Stats)).ToList();
    }

    /// <summary>
    /// The tail is joined to the SQL as it stands, so it must be fixed text that refers to the
    /// aliases s and p, with values passed in args.
    /// </summary>
    async Task<List<(string Id, string? Name, long Value)>> BoardRows(DbConnection c, string tail, params (string, object?)[] args)
    {
        await using var cmd = Command(c, null,
            "SELECT s.player_id, p.display_name, s.value FROM statistics s JOIN players p ON p.player_id = s.player_id " + tail, args);
        await using var r = await cmd.ExecuteReaderAsync();
        var rows = new List<(string, string?, long)>();
        while (await r.ReadAsync())
            rows.Add((r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), Convert.ToInt64(r.GetValue(2), CultureInfo.InvariantCulture)));
        return rows;
    }

    /// <summary>
    /// Loads the statistics of all listed players in one query instead of one per row, and numbers
    /// the rows in the order given.
    /// </summary>
    async Task<IReadOnlyList<LeaderboardEntry>> Entries(DbConnection c, List<(string Id, string? Name, long Value)> rows, int firstPosition)
    {
        if (rows.Count == 0) return [];
        var stats = await StatisticsOf(c, rows.Select(r => r.Id).ToList());
        return rows.Select((r, i) => new LeaderboardEntry(firstPosition + i, r.Id, r.Name, r.Value,
            stats.TryGetValue(r.Id, out var s) ? s : [])).ToList();
    }

    /// <summary>
    /// Groups rows by player, each list sorted by statistic name. Needs at least one id, as an
    /// empty IN list is not valid everywhere; players without statistics are left out.
    /// </summary>
    static async Task<Dictionary<string, List<StatisticValue>>> StatisticsOf(DbConnection c, IReadOnlyCollection<string> ids)
    {
        var args = new List<(string, object?)>();
        var sql = "SELECT player_id, name, value FROM statistics WHERE player_id IN (" + InList("@i", ids, args) + ") ORDER BY player_id, name";
        await using var cmd = Command(c, null, sql, [.. args]);
        await using var r = await cmd.ExecuteReaderAsync();
        var result = new Dictionary<string, List<StatisticValue>>();
        while (await r.ReadAsync())
        {
            var id = r.GetString(0);
            if (!result.TryGetValue(id, out var list)) result[id] = list = [];
            list.Add(new StatisticValue(r.GetString(1), Convert.ToInt64(r.GetValue(2), CultureInfo.InvariantCulture)));
        }
        return result;
    }

    /// <summary>
    /// A taken name shows in two ways: false when the lookup finds another holder, or a NameTaken
    /// exception when another claim gets in between the lookup and the update.
    /// </summary>
    public async Task<bool> SetDisplayNameAsync(string playerId, string displayName, string nameKey)
    {
        bool ok = false;
        await Write(async (c, tx) =>
        {
            var holder = await Scalar(c, tx, "SELECT player_id FROM players WHERE display_key = @k", ("@k", nameKey)) as string;
            // Holding the key oneself is no obstacle, so a player may change just the letter case
            // of the name.
            if (holder != null && holder != playerId) return;
            await Exec(c, tx, "UPDATE players SET display_name = @d, display_key = @k WHERE player_id = @p",
                ("@d", displayName), ("@k", nameKey), ("@p", playerId));
            ok = true;
        }, uniqueViolationIsConflict: true);
        return ok;
    }

    public Task SetAvatarUrlAsync(string playerId, string url) =>
        Write(async (c, tx) => await Exec(c, tx, "UPDATE players SET avatar_url = @u WHERE player_id = @p", ("@u", url), ("@p", playerId)));

    /// <summary>
    /// The query makes the server answer, as opening alone may only hand out a pooled connection.
    /// Any failure passes to the caller.
    /// </summary>
    public async Task CheckAsync()
    {
        await using var c = await OpenAsync();
        await Scalar(c, null, "SELECT 1");
    }

    /// <summary>True when the exception is the database refusing a duplicate in a unique column.</summary>
    protected abstract bool IsUniqueViolation(DbException e);

    protected async Task Write(Func<DbConnection, DbTransaction, Task> work, bool uniqueViolationIsConflict = false)
    {
        await using var c = await OpenAsync();
        await using var tx = await BeginWriteAsync(c);
        try
        {
            await work(c, tx);
            await tx.CommitAsync();
        }
        catch (DbException e) when (uniqueViolationIsConflict && IsUniqueViolation(e))
        {
            // Two players racing for one name: the loser is told it is taken.
            throw new BackendException(BackendErrorCode.NameTaken, "That name is taken.");
        }
        finally { EndWrite(); }
    }

    static string InList(string prefix, IEnumerable<string> values, List<(string, object?)> args)
    {
        var sb = new StringBuilder();
        int i = 0;
        foreach (var v in values)
        {
            if (i > 0) sb.Append(", ");
            var name = prefix + i.ToString(CultureInfo.InvariantCulture);
            sb.Append(name);
            args.Add((name, v));
            i++;
        }
        return sb.ToString();
    }

    protected static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            // ADO.NET expects DBNull, not a plain null, for an SQL NULL.
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    /// <summary>
    /// Returns the number of affected rows, which the device login uses to tell a new player from a
    /// known one.
    /// </summary>
    protected static async Task<int> Exec(DbConnection c, DbTransaction? tx, string sql, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>A statement with no time limit, for work over every row (a schema step, a recount).</summary>
    static async Task ExecUnbounded(DbConnection c, DbTransaction tx, string sql)
    {
        await using var cmd = Command(c, tx, sql);
        cmd.CommandTimeout = 0;
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Turns an SQL NULL into null, so callers see the same result for a NULL value and for no row.
    /// </summary>
    protected static async Task<object?> Scalar(DbConnection c, DbTransaction? tx, string sql, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        var v = await cmd.ExecuteScalarAsync();
        return v is DBNull ? null : v;
    }

    /// <summary>
    /// Nothing is held at this level; a subclass releases its own resources and then calls this.
    /// </summary>
    public virtual void Dispose() => GC.SuppressFinalize(this);
}
