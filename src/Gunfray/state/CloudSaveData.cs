using System.Collections;
using System.Globalization;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Services;

namespace Gunfray.State;

/// <summary>
/// A logged-in player's progress on the backend: one user-data entry "Player" holding the progress
/// record as plain JSON (the local record's layout, not enciphered). At most one save request is in
/// flight; saves asked for meanwhile go out as one follow-up request carrying the newest state.
/// </summary>
public sealed class CloudSaveData
{
    public const string PlayerKey = "Player";

    /// <summary>Seconds a save request may go unanswered before it counts as failed (a server that hangs).</summary>
    public float saveTimeoutSeconds = 20f;

    /// <summary>The first wait before a failed save is sent again; each further failure doubles it, up to <see cref="maxRetrySeconds"/>.</summary>
    public float firstRetrySeconds = 2f;

    public float maxRetrySeconds = 120f;

    PlayerProgress? playerProgress;
    public readonly List<string> Keys = [PlayerKey];
    public readonly Dictionary<string, string> lastSavedData = new() { [PlayerKey] = "" };
    bool _awaitingServerResponse;
    bool _bufferedSave;

    // Statistics that go with the next save (the end of a match), and those the request in flight carries.
    IReadOnlyList<StatisticUpdate>? _statistics;
    IReadOnlyList<StatisticUpdate>? _sentStatistics;

    // The request in flight, so an answer that comes after its time-out is recognised and ignored.
    int _request;
    Routine? _timeout;
    Routine? _retry;
    int _failures;
    int _outages;
    string? _keptKey;

    readonly GameManager _gm;

    /// <summary>A load finished, with or without progress (<see cref="GetPlayerProgress"/>).</summary>
    public event Action? onDataLoaded;

    /// <summary>A load failed (no answer, or an error); the message says why.</summary>
    public event Action<string>? onDataLoadFailed;

    /// <summary>The stored entry was there but could not be read; it is kept, and nothing is saved over it until <see cref="SetRefusalAside"/>.</summary>
    public event Action<CloudEntryRefusal>? onEntryRefused;

    /// <summary>A save failed (the first of a run of failures, and each one after it); the message says why.</summary>
    public event Action<string>? onSaveFailed;

    /// <summary>A save reached the backend.</summary>
    public event Action? onSaveSucceeded;

    public CloudSaveData(GameManager gm) => _gm = gm;

    /// <summary>The entry refused by the last load, while the player has not chosen what to play with.</summary>
    public CloudEntryRefusal? Refusal { get; private set; }

    /// <summary>Failed attempts since the last save that reached the backend.</summary>
    public int FailedAttempts => _failures;

    /// <summary>A failed save waits to be sent again.</summary>
    public bool RetryPending => _retry is { IsRunning: true };

    /// <summary>The stored progress: the same seven fields, in the same order, as <see cref="SaveData"/>.</summary>
    public sealed class PlayerProgress
    {
        public SerializablePlayerData? spd;
        public SerializableSettings? ss;
        public SerializableDateTime? br;
        public SerializableExpSacRewarded? esr;
        public SerializableDateTime? scr;
        public SerializableDateTime? mr;
        public int noAds;

        public static PlayerProgress From(SaveData s) =>
            new() { spd = s.spd, ss = s.ss, br = s.br, esr = s.esr, scr = s.scr, mr = s.mr, noAds = s.noAds };

        public SaveData ToSaveData() =>
            new() { spd = spd, ss = ss, br = br, esr = esr, scr = scr, mr = mr, noAds = noAds };
    }

    EngineLog Log => _gm.Engine.Log;

    public bool IsAwaitingServerResponse => _awaitingServerResponse;

    public bool HasBufferedSave => _bufferedSave;

    public PlayerProgress? GetPlayerProgress() => playerProgress;

    public void UpdateFromGameManager()
    {
        var s = new SaveData();
        s.LoadFrom(_gm);
        playerProgress = PlayerProgress.From(s);
    }

    /// <summary>
    /// Saves the current state; statistics given go in the same request (the backend keeps both or neither),
    /// and with its retries until a save gets through. Newer statistics replace ones still waiting.
    /// </summary>
    public void SaveToCloud(IReadOnlyList<StatisticUpdate>? statistics = null)
    {
        if (Refusal != null)
        {
            // The refused entry would be lost under this save; the player's choice comes first.
            Log.Info($"Not saved: the stored \"{PlayerKey}\" entry could not be read and waits for the player's choice.");
            // The statistics need not wait for that choice.
            if (statistics != null) BackendLeaderboardController.Push(_gm.Engine, statistics);
            return;
        }
        if (statistics != null) _statistics = statistics;
        lastSavedData[PlayerKey] = LocalSaveStore.ToJson(playerProgress);
        if (!_awaitingServerResponse)
        {
            TrySaveRequest();
        }
        else
        {
            Log.Debug("Tried to save but there's an unresolved save call. Buffering this call...");
            _bufferedSave = true;
        }
    }

    void TrySaveRequest()
    {
        _gm.StopRoutine(_retry);
        _retry = null;
        _awaitingServerResponse = true;
        int request = ++_request;
        _gm.StopRoutine(_timeout);
        _timeout = _gm.StartRoutine(TimeOut(request));
        try
        {
            _sentStatistics = _statistics;
            if (_sentStatistics is { } statistics)
                Sdk().UpdateUserDataAndStatistics(lastSavedData, statistics, () => OnDataSaved(request), e => OnDataSavedError(request, e.ErrorMessage));
            else
                Sdk().UpdateUserData(lastSavedData, () => OnDataSaved(request), e => OnDataSavedError(request, e.ErrorMessage));
        }
        catch (BackendSdkException e)
        {
            // Nothing is in flight now; left set, every later save would only be buffered and never sent.
            OnDataSavedError(request, "Data couldn't be saved because: " + e.Message);
        }
    }

    IEnumerator TimeOut(int request)
    {
        yield return Wait.RealSeconds(saveTimeoutSeconds);
        _timeout = null;
        OnDataSavedError(request, $"no answer within {saveTimeoutSeconds:0.#} s");
    }

    bool Settle(int request)
    {
        if (request != _request || !_awaitingServerResponse) return false;
        _awaitingServerResponse = false;
        _gm.StopRoutine(_timeout);
        _timeout = null;
        return true;
    }

    void OnDataSaved(int request)
    {
        if (!Settle(request))
        {
            Log.Info("A save answer came after its request had timed out; ignored.");
            return;
        }
        // Newer statistics given meanwhile still wait for the follow-up request.
        if (ReferenceEquals(_statistics, _sentStatistics)) _statistics = null;
        if (_keptKey != null)
        {
            // The refused entry is on the backend now, under its own key: later saves need not carry it.
            Log.Info($"The unreadable \"{PlayerKey}\" entry is kept on the backend as \"{_keptKey}\".");
            lastSavedData.Remove(_keptKey);
            _keptKey = null;
        }
        if (_failures > 0)
            Log.Info($"Saving to the backend works again, after {_failures} failed attempt{(_failures == 1 ? "" : "s")}.");
        _failures = 0;
        _gm.StopRoutine(_retry);
        _retry = null;
        onSaveSucceeded?.Invoke();
        SendBuffered();
        Log.Debug("Data successfully Saved");
    }

    void OnDataSavedError(int request, string message)
    {
        if (!Settle(request)) return;
        _failures++;
        // One error line a run of failures, numbered so the log does not fold it into an earlier run's; the
        // attempts after it are counted and said when saving works again.
        if (_failures == 1)
            Log.Error($"Saving to the backend failed: {message.TrimEnd('.')}; it is tried again until it works (failure run {++_outages} of this session).");
        if (_keptKey != null && KeptInDataFolder(_keptKey))
        {
            // The copy in the data folder keeps it; the backend may have no room for another key.
            lastSavedData.Remove(_keptKey);
            _keptKey = null;
        }
        onSaveFailed?.Invoke(message);
        if (_bufferedSave)
        {
            SendBuffered();
            return;
        }
        float wait = MathF.Min(maxRetrySeconds, firstRetrySeconds * MathF.Pow(2, MathF.Min(_failures - 1, 16)));
        _retry = _gm.StartRoutine(Retry(wait));
    }

    IEnumerator Retry(float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        _retry = null;
        if (!_awaitingServerResponse) TrySaveRequest();
    }

    /// <summary>
    /// At quit: a save that failed and waits for its retry is sent once more, and its answer waited for a
    /// few seconds. True when nothing was left unsaved.
    /// </summary>
    public bool FlushAtQuit(Func<Func<bool>, bool> until)
    {
        if (_failures == 0 || Refusal != null) return true;
        if (!_awaitingServerResponse) TrySaveRequest();
        bool saved = until(() => !_awaitingServerResponse) && _failures == 0;
        if (!saved) Log.Error($"Progress could not be saved to the backend before quitting, after {_failures} failed attempt{(_failures == 1 ? "" : "s")}.");
        return saved;
    }

    /// <summary>Its save manager is replaced: a retry still waiting would send old records over newer ones.</summary>
    internal void Stop()
    {
        _gm.StopRoutine(_retry);
        _gm.StopRoutine(_timeout);
        _retry = _timeout = null;
    }

    void SendBuffered()
    {
        if (!_bufferedSave) return;
        // Cleared first, so a send that fails at once leaves no stale flag behind.
        _bufferedSave = false;
        TrySaveRequest();
    }

    public void LoadFromCloud()
    {
        try
        {
            Sdk().GetUserData(Keys, OnDataRetrievedFromCloud, error =>
            {
                Log.Error("Loading from the backend failed: " + error.ErrorMessage);
                onDataLoadFailed?.Invoke(error.ErrorMessage);
            });
        }
        catch (BackendSdkException e)
        {
            Log.Error("Data couldn't be loaded because: " + e.Message);
            onDataLoadFailed?.Invoke(e.Message);
        }
    }

    void OnDataRetrievedFromCloud(IReadOnlyDictionary<string, UserDataRecord> data)
    {
        if (data.Count == Keys.Count && data.TryGetValue(PlayerKey, out var record))
        {
            if (!TryParse(record.Value, out var progress, out var why))
            {
                // Never "no progress": the player would start fresh and the next save would overwrite the real record.
                Refusal = KeepRefused(record.Value, why);
                onEntryRefused?.Invoke(Refusal);
                return;
            }
            Refusal = null;
            playerProgress = progress;
        }
        else
        {
            Refusal = null;
            playerProgress = null;
        }
        onDataLoaded?.Invoke();
    }

    /// <summary>
    /// Keeps a refused entry in the data folder (the same text refused again keeps its first copy) and
    /// names it; where the folder takes no file, the name is the key the next save keeps it under.
    /// </summary>
    CloudEntryRefusal KeepRefused(string text, string why)
    {
        var folder = _gm.Engine.Options.DataDirectory;
        string? file = null;
        try
        {
            file = Directory.Exists(folder)
                ? Directory.EnumerateFiles(folder, PlayerKey + ".bad-*").FirstOrDefault(f => File.ReadAllText(f) == text)
                : null;
            if (file == null)
            {
                var stamp = _gm.Engine.Clock.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
                var target = Path.Combine(folder, $"{PlayerKey}.bad-{stamp}");
                for (int n = 2; File.Exists(target) || Directory.Exists(target); n++) target = Path.Combine(folder, $"{PlayerKey}.bad-{stamp}-{n}");
                AtomicFile.WriteAllText(target, text);
                file = target;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The unreadable \"{PlayerKey}\" entry could not be copied into the data folder: {e.Message}");
            file = null;
        }
        var name = file != null
            ? Path.GetFileName(file)
            : $"{PlayerKey}.bad-{_gm.Engine.Clock.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        Log.Error(file != null
            ? $"The stored \"{PlayerKey}\" entry cannot be read ({why}); it is kept as {file} and nothing was loaded."
            : $"The stored \"{PlayerKey}\" entry cannot be read ({why}); nothing was loaded, and it is kept on the backend as \"{name}\" before anything is saved.");
        return new CloudEntryRefusal(why, name, text, file);
    }

    bool KeptInDataFolder(string name) => File.Exists(Path.Combine(_gm.Engine.Options.DataDirectory, name));

    /// <summary>
    /// The player has chosen what to play with instead of the refused entry: the next save carries the
    /// refused text too, under its own key (the same request, so the backend never holds the new entry
    /// without it), unless the data folder already keeps it and the backend has no room.
    /// </summary>
    internal void SetRefusalAside()
    {
        if (Refusal is not { } r) return;
        Refusal = null;
        _keptKey = r.KeptAs;
        lastSavedData[r.KeptAs] = r.Text;
    }

    /// <summary>Reads an entry with the local file's reader: what the file would refuse, the cloud refuses too.</summary>
    internal static bool TryParse(string text, out PlayerProgress progress, out string why)
    {
        progress = null!;
        try
        {
            progress = PlayerProgress.From(SaveRecordReader.ReadSaveData(text));
            why = "";
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            why = e.Message.TrimEnd('.');
            return false;
        }
    }

    IBackendSdk Sdk() =>
        BackendController.Of(_gm.Engine)?.Sdk ?? throw new BackendSdkException("There is no backend controller.");
}

/// <summary>A stored entry the game refused: why, the name it is kept under, its text, and its copy in the data folder (null when none could be made).</summary>
public sealed record CloudEntryRefusal(string Why, string KeptAs, string Text, string? CopyPath);
