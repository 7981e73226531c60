using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Gunfray.Backend;

/// <summary>
/// Accounts by device, session tickets, user data, statistics, leaderboards and display names over one
/// store. Checks every input; holds nothing that cannot be lost (a cache of session lookups).
/// </summary>
public sealed class BackendService(IBackendStore store, BackendOptions? options = null, TimeProvider? clock = null, DisplayNameRules? names = null)
{
    public const long MaxStatisticValue = int.MaxValue;
    const int MaxSessionCache = 100_000;

    readonly BackendOptions _options = options ?? new BackendOptions();
    readonly TimeProvider _clock = clock ?? TimeProvider.System;
    readonly DisplayNameRules _names = names ?? new DisplayNameRules();
    readonly ConcurrentDictionary<string, (string PlayerId, long ExpiresAt)> _sessions = new(StringComparer.Ordinal);

    public IBackendStore Store { get; } = store;

    public BackendOptions Options => _options;

    long Now => _clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>The hash kept in place of a device identifier.</summary>
    public static string HashDevice(string deviceId) => Hash("device:" + deviceId);

    static string Hash(string text) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    public async Task<LoginResult> LoginWithDeviceAsync(string deviceId, string? deviceModel, bool createAccount)
    {
        if (string.IsNullOrWhiteSpace(deviceId) || deviceId.Length < 8 || deviceId.Length > 128)
            throw new BackendException(BackendErrorCode.InvalidParams, "A device identifier has 8 to 128 characters.");
        RefuseNul(deviceModel, "The device model");
        var model = (deviceModel ?? "").Trim();
        if (model.Length > 100) model = model[..100];
        var now = Now;
        var ticket = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        var expires = now + (long)_options.SessionLifetime.TotalMilliseconds;
        var (player, created) = await Store.LoginDeviceAsync(HashDevice(deviceId), model, createAccount, NewPlayerId(), Hash(ticket), expires, now);
        if (player == null)
            throw new BackendException(BackendErrorCode.AccountNotFound, "No account is linked to this device.");
        return new LoginResult(player.PlayerId, ticket, created, player.DisplayName);
    }

    static string NewPlayerId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));

    /// <summary>The player a ticket belongs to, or null for a missing, unknown or expired ticket.</summary>
    public async Task<string?> AuthenticateAsync(string? ticket)
    {
        if (string.IsNullOrEmpty(ticket) || ticket.Length > 100) return null;
        var hash = Hash(ticket);
        var now = Now;
        if (_sessions.TryGetValue(hash, out var cached) && cached.ExpiresAt > now) return cached.PlayerId;
        var player = await Store.GetSessionPlayerAsync(hash, now);
        if (player == null) return null;
        if (_sessions.Count >= MaxSessionCache) _sessions.Clear();
        // The cache may keep a ticket a little past the store's expiry check; bounded by a minute.
        _sessions[hash] = (player, Math.Min(now + 60_000, now + (long)_options.SessionLifetime.TotalMilliseconds));
        return player;
    }

    /// <summary>Deletes the expired sessions of every player (a login also drops its own player's); how many went.</summary>
    public Task<int> SweepSessionsAsync() => Store.DeleteExpiredSessionsAsync(Now);

    /// <summary>Throws <see cref="BackendException"/> NotAuthenticated for a ticket that is not valid.</summary>
    public async Task<string> RequirePlayerAsync(string? ticket) =>
        await AuthenticateAsync(ticket) ?? throw new BackendException(BackendErrorCode.NotAuthenticated, "A valid session ticket is needed.");

    public async Task<PlayerRecord> GetPlayerAsync(string playerId) =>
        await Store.GetPlayerAsync(playerId) ?? throw new BackendException(BackendErrorCode.AccountNotFound, "No such player.");

    public async Task UpdateUserDataAsync(string playerId, IReadOnlyDictionary<string, string> data)
    {
        CheckUserData(data);
        await Store.SetUserDataAsync(playerId, data, _options.MaxKeysPerPlayer, Now);
    }

    /// <summary>
    /// The end of a match: the progress saved and the statistics pushed in one transaction, so neither is kept
    /// without the other. Each half is checked, and refused, as its own update would be.
    /// </summary>
    public async Task EndMatchAsync(string playerId, IReadOnlyDictionary<string, string> data, IReadOnlyList<StatisticValue> values)
    {
        CheckUserData(data);
        CheckStatistics(values);
        await Store.SaveMatchAsync(playerId, data, _options.MaxKeysPerPlayer, values, Now);
    }

    void CheckUserData(IReadOnlyDictionary<string, string> data)
    {
        if (data.Count == 0) throw new BackendException(BackendErrorCode.InvalidParams, "No user data to update.");
        if (data.Count > _options.MaxKeysPerPlayer)
            throw new BackendException(BackendErrorCode.DataLimitExceeded, $"A player keeps at most {_options.MaxKeysPerPlayer} user data keys.");
        foreach (var (key, value) in data)
        {
            CheckKey(key);
            if (value == null) throw new BackendException(BackendErrorCode.InvalidParams, $"The value of \"{key}\" is missing.");
            RefuseNul(value, $"The value of \"{key}\"");
            if (Encoding.UTF8.GetByteCount(value) > _options.MaxValueBytes)
                throw new BackendException(BackendErrorCode.DataLimitExceeded, $"The value of \"{key}\" is larger than {_options.MaxValueBytes / 1024} KiB.");
        }
    }

    public async Task<IReadOnlyDictionary<string, string>> GetUserDataAsync(string playerId, IReadOnlyCollection<string> keys)
    {
        if (keys.Count > _options.MaxKeysPerPlayer)
            throw new BackendException(BackendErrorCode.InvalidParams, $"At most {_options.MaxKeysPerPlayer} keys can be asked for.");
        foreach (var key in keys) CheckKey(key);
        return await Store.GetUserDataAsync(playerId, keys.Distinct().ToList());
    }

    /// <summary>
    /// PostgreSQL's text cannot hold U+0000 where SQLite's can; refused on every store so the answer does not
    /// depend on the database (JSON text, which the game stores, writes it as an escape, never raw).
    /// </summary>
    static void RefuseNul(string? text, string what)
    {
        if (text != null && text.Contains('\0'))
            throw new BackendException(BackendErrorCode.InvalidParams, $"{what} holds a NUL character (U+0000), which cannot be stored.");
    }

    void CheckKey(string key)
    {
        if (string.IsNullOrEmpty(key) || key.Length > _options.MaxKeyLength || !key.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'))
            throw new BackendException(BackendErrorCode.InvalidParams,
                $"A user data key has 1 to {_options.MaxKeyLength} characters: letters, digits and _ - .");
    }

    public async Task UpdateStatisticsAsync(string playerId, IReadOnlyList<StatisticValue> values)
    {
        CheckStatistics(values);
        await Store.SetStatisticsAsync(playerId, values, Now);
    }

    void CheckStatistics(IReadOnlyList<StatisticValue> values)
    {
        if (values.Count == 0) throw new BackendException(BackendErrorCode.InvalidParams, "No statistics to update.");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in values)
        {
            CheckStatistic(s.Name);
            if (!seen.Add(s.Name)) throw new BackendException(BackendErrorCode.InvalidParams, $"The statistic \"{s.Name}\" is given twice.");
            if (s.Value < 0 || s.Value > MaxStatisticValue)
                throw new BackendException(BackendErrorCode.StatisticOutOfRange,
                    $"The statistic \"{s.Name}\" must be between 0 and {MaxStatisticValue}; {s.Value} is refused.");
        }
    }

    public Task<IReadOnlyList<StatisticValue>> GetStatisticsAsync(string playerId) => Store.GetStatisticsAsync(playerId);

    public Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAsync(string statistic, int start, int max)
    {
        CheckStatistic(statistic);
        if (start < 0) throw new BackendException(BackendErrorCode.InvalidParams, "The start position is 0 or more.");
        CheckMax(max);
        return Store.GetLeaderboardAsync(statistic, start, max);
    }

    public Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAroundPlayerAsync(string playerId, string statistic, int max)
    {
        CheckStatistic(statistic);
        CheckMax(max);
        return Store.GetLeaderboardAroundAsync(statistic, playerId, max);
    }

    void CheckMax(int max)
    {
        if (max < 1 || max > _options.MaxLeaderboardResults)
            throw new BackendException(BackendErrorCode.InvalidParams, $"A leaderboard asks for 1 to {_options.MaxLeaderboardResults} entries.");
    }

    void CheckStatistic(string name)
    {
        if (!_options.Statistics.Contains(name))
            throw new BackendException(BackendErrorCode.UnknownStatistic, $"There is no statistic \"{name}\".");
    }

    /// <summary>Sets the display name and returns it as stored (trimmed); the name rules give the error codes.</summary>
    public async Task<string> UpdateDisplayNameAsync(string playerId, string? name)
    {
        var trimmed = _names.Check(name);
        if (!await Store.SetDisplayNameAsync(playerId, trimmed, DisplayNameRules.Key(trimmed)))
            throw new BackendException(BackendErrorCode.NameTaken, "That name is taken.");
        return trimmed;
    }

    public async Task UpdateAvatarUrlAsync(string playerId, string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > _options.MaxAvatarUrlLength
            || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            throw new BackendException(BackendErrorCode.InvalidParams, $"An avatar address is an http or https address of at most {_options.MaxAvatarUrlLength} characters.");
        RefuseNul(url, "The avatar address");
        await Store.SetAvatarUrlAsync(playerId, url);
    }
}
