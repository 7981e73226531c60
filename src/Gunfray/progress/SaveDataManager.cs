using Gunfray.Match;
using Gunfray.Services;

namespace Gunfray.Progress;

/// <summary>
/// Decides where progress is saved and loaded from. A logged-in player's progress lives on the backend
/// (<see cref="CloudSaveData"/>) and the local file is then neither read nor written. Locally: the enciphered "NewSaveData" file, or the
/// legacy "SaveData" file of older versions, converted once and then set aside so it never wins again.
/// </summary>
public sealed class SaveDataManager
{
    public const string oldSaveIdentifier = "SaveData";
    public const string newSaveIdentifier = "NewSaveData";

    readonly GameManager _gm;
    readonly LocalSaveStore _store;
    bool _dataLoaded;
    bool _dataExisted;
    SaveData? s;
    readonly CloudSaveData cloudSave;
    bool _discarded;

    /// <summary>A load finished; true when no stored progress was found (a fresh start).</summary>
    public static event Action<bool>? onDataLoaded;

    /// <summary>A cloud load failed; the start-up scene offers a retry instead of waiting for progress.</summary>
    public static event Action<string>? onDataLoadFailed;

    public SaveDataManager(GameManager gm)
    {
        _gm = gm;
        var engine = gm.Engine;
        _store = new LocalSaveStore(engine.Options.DataDirectory, gm.buildSettings.saveFilePassword, engine.Log, engine.Clock);
        s = new SaveData();
        cloudSave = new CloudSaveData(gm);
        cloudSave.onDataLoaded += OnDataLoaded;
        cloudSave.onDataLoadFailed += OnCloudLoadFailed;
    }

    /// <summary>The manager is being replaced: answers still on their way no longer reach the game state.</summary>
    internal void Discard()
    {
        _discarded = true;
        cloudSave.onDataLoaded -= OnDataLoaded;
        cloudSave.onDataLoadFailed -= OnCloudLoadFailed;
    }

    static bool IsUserLogged => BackendController.Instance is { } b && b.IsUserLogged();

    Engine.EngineLog Log => _gm.Engine.Log;

    public LocalSaveStore Store => _store;

    /// <summary>Saves the whole in-memory state: to the backend when logged in, else to the local file; never both.</summary>
    public void Save()
    {
        if (IsUserLogged) SaveToCloud();
        else SaveToLocalFile();
    }

    public void SaveToCloud()
    {
        cloudSave.UpdateFromGameManager();
        cloudSave.SaveToCloud();
    }

    /// <summary>Writes "NewSaveData"; a failed write is logged and leaves the previous file whole.</summary>
    public bool SaveToLocalFile()
    {
        s ??= new SaveData();
        s.LoadFrom(_gm);
        try
        {
            _store.Save(newSaveIdentifier, s);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save progress to {newSaveIdentifier}: {e.Message}");
            return false;
        }
    }

    /// <summary>Loads the stored progress and has the game state rebuild from it; ends with <see cref="onDataLoaded"/>.</summary>
    public void LoadData()
    {
        Log.Info("LoadData");
        _dataLoaded = false;
        _dataExisted = false;

        if (IsUserLogged)
        {
            cloudSave.LoadFromCloud();
            return;
        }

        bool hadFiles = false;
        if (_store.Exists(newSaveIdentifier))
        {
            hadFiles = true;
            Log.Info("NuevoSaveData");
            if (_store.TryLoad<SaveData>(newSaveIdentifier, Checked, out var record))
            {
                // Saves go to the new file only, so a legacy file beside it is older: keep it out of the way.
                if (File.Exists(_store.PathOf(oldSaveIdentifier))) RetireLegacy();
                OnLocalLoaded(record);
                return;
            }
        }
        if (File.Exists(_store.PathOf(oldSaveIdentifier)))
        {
            hadFiles = true;
            Log.Info("AntiguoSaveData");
            if (_store.TryLoad<OldSaveData>(oldSaveIdentifier, CheckedOld, out var old))
            {
                var converted = new SaveData(old);
                _dataLoaded = true;
                _dataExisted = true;
                s = converted;
                _gm.UpdateData();
                // Converted progress now lives in the new file; the legacy one is kept, renamed, for safety.
                if (SaveToLocalFile()) RetireLegacy();
                onDataLoaded?.Invoke(false);
                return;
            }
        }

        _dataLoaded = true;
        _dataExisted = false;
        if (hadFiles)
        {
            // Every file was unreadable and has been kept aside: start over rather than keep stale records.
            Log.Error("No readable save file; starting with new-player records.");
            _gm.ResetRecords();
        }
        else
        {
            Log.Info("noLocalData");
        }
        onDataLoaded?.Invoke(true);
    }

    void OnDataLoaded()
    {
        if (_discarded) return;
        if (cloudSave.GetPlayerProgress() != null)
        {
            _dataExisted = true;
            s = null;
            _gm.UpdateData();
        }
        else if (BackendController.Instance is { isNewAccount: true } && TryReadLocal() is { } local)
        {
            // A new account on a machine that holds progress takes it as its first cloud entry, so the
            // first login does not start the player over. The local file is left as it is.
            Log.Info("New account: the progress saved on this machine becomes its first cloud entry.");
            _dataExisted = true;
            s = local;
            _gm.UpdateData();
            cloudSave.SetPlayerProgress(local);
            cloudSave.SaveToCloud();
        }
        else
        {
            _dataExisted = false;
            _gm.ResetRecords();
        }
        _dataLoaded = true;
        onDataLoaded?.Invoke(!_dataExisted);
    }

    void OnCloudLoadFailed(string message)
    {
        if (!_discarded) onDataLoadFailed?.Invoke(message);
    }

    /// <summary>The local progress, newest file first, without moving or writing any file; null when none reads.</summary>
    SaveData? TryReadLocal()
    {
        if (_store.Exists(newSaveIdentifier) && _store.TryLoad<SaveData>(newSaveIdentifier, Checked, out var record)) return record;
        if (File.Exists(_store.PathOf(oldSaveIdentifier)) && _store.TryLoad<OldSaveData>(oldSaveIdentifier, CheckedOld, out var old)) return new SaveData(old);
        return null;
    }

    void OnLocalLoaded(SaveData record)
    {
        _dataLoaded = true;
        _dataExisted = true;
        s = record;
        _gm.UpdateData();
        onDataLoaded?.Invoke(false);
    }

    void RetireLegacy()
    {
        try
        {
            var kept = _store.SetAside(oldSaveIdentifier, "converted");
            Log.Info($"Legacy {oldSaveIdentifier} converted; kept as {Path.GetFileName(kept)}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not set the legacy {oldSaveIdentifier} aside: {e.Message}");
        }
    }

    static SaveData Checked(SaveData d)
    {
        d.Validate();
        return d;
    }

    static OldSaveData CheckedOld(OldSaveData d)
    {
        new SaveData(d).Validate();
        return d;
    }

    public bool HasData() => _dataLoaded && _dataExisted;

    public bool HasDataLoaded() => _dataLoaded;

    /// <summary>The local record last loaded or saved; none after a cloud load.</summary>
    public SaveData? GetDataFromLocal() => s;

    /// <summary>The cloud save object; always present, its progress record may be absent.</summary>
    public CloudSaveData GetDataFromCloud() => cloudSave;
}
