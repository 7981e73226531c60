using System.Text.Json;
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

    PlayerProgress? playerProgress;
    public readonly List<string> Keys = [PlayerKey];
    public readonly Dictionary<string, string> lastSavedData = new() { [PlayerKey] = "" };
    bool _awaitingServerResponse;
    bool _bufferedSave;

    readonly GameManager _gm;

    /// <summary>A load finished, with or without progress (<see cref="GetPlayerProgress"/>).</summary>
    public event Action? onDataLoaded;

    /// <summary>A load failed (no answer, an error, or an entry that cannot be read); the message says why.</summary>
    public event Action<string>? onDataLoadFailed;

    public CloudSaveData(GameManager gm) => _gm = gm;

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

    /// <summary>Puts a record in place as if it had been built for saving (a new account adopting a local save).</summary>
    internal void SetPlayerProgress(SaveData s) => playerProgress = PlayerProgress.From(s);

    public void SaveToCloud()
    {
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
        _awaitingServerResponse = true;
        try
        {
            Sdk().UpdateUserData(lastSavedData, OnDataSaved, OnDataSavedError);
        }
        catch (BackendSdkException e)
        {
            Log.Error("Data couldn't be saved because: " + e.Message);
            // Nothing is in flight now; left set, every later save would only be buffered and never sent.
            _awaitingServerResponse = false;
        }
    }

    void OnDataSaved()
    {
        _awaitingServerResponse = false;
        SendBuffered();
        Log.Debug("Data successfully Saved");
    }

    void OnDataSavedError(BackendError error)
    {
        _awaitingServerResponse = false;
        Log.Error("Saving to the backend failed: " + error.ErrorMessage);
        SendBuffered();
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
                Log.Error($"The stored \"{PlayerKey}\" entry cannot be read ({why}); nothing was loaded.");
                onDataLoadFailed?.Invoke($"The stored progress cannot be read: {why}");
                return;
            }
            playerProgress = progress;
        }
        else
        {
            playerProgress = null;
        }
        onDataLoaded?.Invoke();
    }

    internal static bool TryParse(string text, out PlayerProgress progress, out string why)
    {
        progress = null!;
        try
        {
            var parsed = JsonSerializer.Deserialize<PlayerProgress>(text, LocalSaveStore.Json);
            if (parsed == null)
            {
                why = "the entry is null";
                return false;
            }
            parsed.ToSaveData().Validate();
            progress = parsed;
            why = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or NotSupportedException)
        {
            why = e.Message;
            return false;
        }
    }

    static IBackendSdk Sdk() =>
        BackendController.Instance?.Sdk ?? throw new BackendSdkException("There is no backend controller.");
}
