/*
 * Stands in for the backend by turning each request into a Pending entry that holds a label, the
 * arguments and two callbacks. Every request method goes through Add, which either throws or
 * appends to Calls, so Calls keeps the order of sending. Nothing is answered until the test calls
 * Succeed or Fail on an entry, except a login while InstantLogin is set. Answering does not remove
 * the entry, so Calls is a full record of what was sent.
 */
using Gunfray.Backend;
using Gunfray.Services;

namespace Gunfray.Tests.Headless;

/// <summary>
/// A backend whose answers the test gives, when it wants: each request waits in <see cref="Calls"/>
/// until answered. Used where the timing of an answer is the point (late, instant, never).
/// </summary>
public sealed class ScriptedBackendSdk : IBackendSdk
{
    /// <summary>
    /// Ok takes an untyped result, and the lambda built by each request method casts it to the type
    /// its caller expects. A result of the wrong type therefore throws InvalidCastException out of
    /// Succeed, not through Err.
    /// </summary>
    public sealed record Pending(string Op, object? Args, Action<object?> Ok, Action<BackendError> Err)
    {
        public void Succeed(object? result = null) => Ok(result);

        public void Fail(string message = "the backend is down") => Err(new BackendError(BackendError.ServiceUnavailable, "ServiceUnavailable", message));
    }

    /// <summary>
    /// A request refused through ThrowAtOnce never gets here, so a test can tell "could not send"
    /// from "sent and unanswered".
    /// </summary>
    public List<Pending> Calls { get; } = new();

    /// <summary>Requests of these kinds throw at once, as an SDK does when it cannot send.</summary>
    public HashSet<string> ThrowAtOnce { get; } = new();

    /// <summary>Answers logins at once, inside the call, with this result.</summary>
    public DeviceLoginResult? InstantLogin { get; set; }

    public string TitleId { get; set; } = "";

    /// <summary>
    /// Evaluated lazily over the live list. If answering an entry makes the game send another
    /// request, a loop over this result throws on its next step, so take a copy with ToList first.
    /// </summary>
    public IEnumerable<Pending> Of(string op) => Calls.Where(c => c.Op == op);

    public void DisableFocusTimeCollection() { }

    Pending Add(string op, object? args, Action<object?> ok, Action<BackendError> err)
    {
        // Throws before recording and calls neither callback, so the caller meets the failure as
        // an exception. The names to put in ThrowAtOnce are the labels passed here, such as "save"
        // or "match-end".
        if (ThrowAtOnce.Contains(op)) throw new BackendSdkException("cannot send " + op);
        var p = new Pending(op, args, ok, err);
        Calls.Add(p);
        return p;
    }

    public void LoginWithDevice(DeviceLoginRequest request, Action<DeviceLoginResult> onSuccess, Action<BackendError> onError)
    {
        var p = Add("login", request, o => onSuccess((DeviceLoginResult)o!), onError);
        // Recorded first and answered second, so an instant login still shows up in Calls, and
        // onSuccess runs before LoginWithDevice returns.
        if (InstantLogin != null) p.Succeed(InstantLogin);
    }

    /// <summary>
    /// The data is copied, so the entry keeps what was sent even if the caller changes its
    /// dictionary afterwards. The result given to Succeed is ignored, as onSuccess takes none.
    /// </summary>
    public void UpdateUserData(IReadOnlyDictionary<string, string> data, Action onSuccess, Action<BackendError> onError) =>
        Add("save", new Dictionary<string, string>(data), _ => onSuccess(), onError);

    public void GetUserData(IReadOnlyList<string> keys, Action<IReadOnlyDictionary<string, UserDataRecord>> onSuccess, Action<BackendError> onError) =>
        Add("load", keys.ToList(), o => onSuccess((IReadOnlyDictionary<string, UserDataRecord>)o!), onError);

    public void UpdatePlayerStatistics(IReadOnlyList<StatisticUpdate> statistics, Action onSuccess, Action<BackendError> onError) =>
        Add("statistics", statistics.ToList(), _ => onSuccess(), onError);

    /// <summary>
    /// Both parts travel as one entry whose Args is a tuple of dictionary and list, so a single
    /// answer settles them together.
    /// </summary>
    public void UpdateUserDataAndStatistics(IReadOnlyDictionary<string, string> data, IReadOnlyList<StatisticUpdate> statistics, Action onSuccess, Action<BackendError> onError) =>
        Add("match-end", (new Dictionary<string, string>(data), statistics.ToList()), _ => onSuccess(), onError);

    public void GetLeaderboard(string statisticName, int startPosition, int maxResultsCount, Action<IReadOnlyList<LeaderboardEntry>> onSuccess, Action<BackendError> onError) =>
        Add("leaderboard", (statisticName, startPosition, maxResultsCount), o => onSuccess((IReadOnlyList<LeaderboardEntry>)o!), onError);

    public void GetLeaderboardAroundPlayer(string statisticName, int maxResultsCount, Action<IReadOnlyList<LeaderboardEntry>> onSuccess, Action<BackendError> onError) =>
        Add("around", (statisticName, maxResultsCount), o => onSuccess((IReadOnlyList<LeaderboardEntry>)o!), onError);

    public void UpdateUserTitleDisplayName(string displayName, Action<string> onSuccess, Action<BackendError> onError) =>
        Add("name", displayName, o => onSuccess((string)o!), onError);

    public void UpdateAvatarUrl(string url, Action onSuccess, Action<BackendError> onError) =>
        Add("avatar", url, _ => onSuccess(), onError);
}
