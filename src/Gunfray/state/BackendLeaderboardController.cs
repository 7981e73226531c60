using Gunfray.Backend;
using Gunfray.Engine;
using Gunfray.Services;
using Gunfray.Core;

namespace Gunfray.State;

/// <summary>
/// Publishes the four statistics and reads leaderboards back. Nothing is sent, and no callback runs,
/// while nobody is logged in.
/// </summary>
public static class BackendLeaderboardController
{
    public const int PodiumSize = 3;

    /// <summary>
    /// Indexed by the integer value of STATISTIC when reading and by fixed position when writing,
    /// so reordering needs both changed together.
    /// </summary>
    public static readonly string[] keys = ["TotalKills", "AllVsAllWins", "RoyaleWins", "Level"];

    static BackendController? Logged(GameEngine engine) => BackendController.Of(engine) is { } c && c.IsUserLogged() ? c : null;

    public static void UpdateAllStatistics(GameEngine engine, PlayerData pData)
    {
        if (Logged(engine) is not { } c) return;
        c.Engine.Log.Debug("UpdateStatistics");
        Push(engine, StatisticsOf(pData));
    }

    public static void UpdateAllStatistics(GameEngine engine, int tk, int avaw, int rw, int lvl) => Push(engine, Statistics(tk, avaw, rw, lvl));

    /// <summary>The four statistics of a player's records, in the order they are pushed.</summary>
    public static IReadOnlyList<StatisticUpdate> StatisticsOf(PlayerData pData) =>
        Statistics(pData.GetTotalKills(), pData.GetAllVsAllWins(), pData.GetRoyaleWins(), (int)MathF.Floor(pData.GetLevel()));

    static List<StatisticUpdate> Statistics(int tk, int avaw, int rw, int lvl) =>
        [new(keys[0], tk), new(keys[1], avaw), new(keys[2], rw), new(keys[3], lvl)];

    /// <summary>Statistics on their own (when no save can carry them); does not check the login itself.</summary>
    public static void Push(GameEngine engine, IReadOnlyList<StatisticUpdate> statistics)
    {
        if (BackendController.Of(engine) is not { } c) return;
        var log = c.Engine.Log;
        Send(log, () => c.Sdk.UpdatePlayerStatistics(statistics,
            () => log.Debug("Updated Stadistics"),
            e => log.Error(e.GenerateErrorReport())));
    }

    public static void GetLeaderboardAroundUser(GameEngine engine, STATISTIC st, int n, Action<IReadOnlyList<LeaderboardEntry>> action)
    {
        if (Logged(engine) is not { } c) return;
        var log = c.Engine.Log;
        Send(log, () => c.Sdk.GetLeaderboardAroundPlayer(keys[(int)st], n, action, e => log.Error(e.ErrorMessage)));
    }

    public static void GetLeaderboardPodium(GameEngine engine, STATISTIC st, Action<IReadOnlyList<LeaderboardEntry>> action) =>
        GetLeaderboardStarting(engine, st, 0, PodiumSize, action);

    public static void GetLeaderboardStarting(GameEngine engine, STATISTIC st, int start, int maxResults, Action<IReadOnlyList<LeaderboardEntry>> action)
    {
        if (Logged(engine) is not { } c) return;
        var log = c.Engine.Log;
        Send(log, () => c.Sdk.GetLeaderboard(keys[(int)st], start, maxResults, action, e => log.Error(e.ErrorMessage)));
    }

    /// <summary>The name goes as typed; the caller's actions receive the backend's answer.</summary>
    public static void UpdateDisplayName(GameEngine engine, string s, Action<string> resultAction, Action<BackendError> errorAction)
    {
        if (Logged(engine) is not { } c) return;
        Send(c.Engine.Log, () => c.Sdk.UpdateUserTitleDisplayName(s, resultAction, errorAction));
    }

    /// <summary>
    /// Catches only a BackendSdkException thrown while the call is being made; failures reported
    /// later go to the error callback, and other exceptions reach the caller.
    /// </summary>
    static void Send(EngineLog log, Action send)
    {
        try
        {
            send();
        }
        catch (BackendSdkException e)
        {
            log.Error(e.Message);
        }
    }
}
