using Gunfray.Backend;

namespace Gunfray.Services;

/// <summary>
/// The game-backend operations the game uses. Every answer arrives as a callback on the engine's main
/// thread during a frame, never on the thread that did the work, and no call blocks the caller. A call
/// that cannot be sent at all throws <see cref="BackendSdkException"/> at once instead.
/// </summary>
public interface IBackendSdk
{
    /// <summary>The title identifier that names the game on the backend.</summary>
    string TitleId { get; set; }

    /// <summary>The SDK collects no app-focus time (ours never does; kept for the start-up's call).</summary>
    void DisableFocusTimeCollection();

    void LoginWithDevice(DeviceLoginRequest request, Action<DeviceLoginResult> onSuccess, Action<BackendError> onError);

    void UpdateUserData(IReadOnlyDictionary<string, string> data, Action onSuccess, Action<BackendError> onError);

    void GetUserData(IReadOnlyList<string> keys, Action<IReadOnlyDictionary<string, UserDataRecord>> onSuccess, Action<BackendError> onError);

    void UpdatePlayerStatistics(IReadOnlyList<StatisticUpdate> statistics, Action onSuccess, Action<BackendError> onError);

    /// <summary>
    /// The end of a match: the save and the statistics in one request, which the backend keeps both or neither.
    /// An SDK without such a request sends the save, then the statistics once the save is in.
    /// </summary>
    void UpdateUserDataAndStatistics(IReadOnlyDictionary<string, string> data, IReadOnlyList<StatisticUpdate> statistics, Action onSuccess, Action<BackendError> onError) =>
        UpdateUserData(data, () => UpdatePlayerStatistics(statistics, onSuccess, onError), onError);

    /// <summary>Entries from a position; each carries the display name and all of the player's statistics.</summary>
    void GetLeaderboard(string statisticName, int startPosition, int maxResultsCount,
        Action<IReadOnlyList<LeaderboardEntry>> onSuccess, Action<BackendError> onError);

    /// <summary>At most maxResultsCount entries around the logged-in player.</summary>
    void GetLeaderboardAroundPlayer(string statisticName, int maxResultsCount,
        Action<IReadOnlyList<LeaderboardEntry>> onSuccess, Action<BackendError> onError);

    /// <summary>Answers with the name as stored.</summary>
    void UpdateUserTitleDisplayName(string displayName, Action<string> onSuccess, Action<BackendError> onError);

    void UpdateAvatarUrl(string url, Action onSuccess, Action<BackendError> onError);
}
