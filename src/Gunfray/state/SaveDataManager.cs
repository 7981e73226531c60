using Gunfray.Services;
using Gunfray.Core;
using Gunfray.Engine;

namespace Gunfray.State;

/// <summary>
/// Decides where progress is saved and loaded from. A logged-in player's progress lives on the backend
/// (<see cref="CloudSaveData"/>) and the local file is then neither read nor written. Locally: the enciphered "NewSaveData" file, or the
/// legacy "SaveData" file of older versions, converted once and then set aside so it never wins again.
/// </summary>
public sealed class SaveDataManager
{
    /// <summary>The class-wide notifications of loading and saving progress.</summary>
    public sealed class SaveEvents
    {
        /// <summary>A load finished; true when no stored progress was found (a fresh start).</summary>
        public event Action<bool>? onDataLoaded;
        /// <summary>Progress cannot be saved; the argument says why. Raised once until a save succeeds again.</summary>
        public event Action<string>? onSaveProblem;
        /// <summary>A cloud load failed; the start-up scene offers a retry instead of waiting for progress.</summary>
        public event Action<string>? onDataLoadFailed;
        /// <summary>
        /// The stored cloud entry could not be read and is kept (<see cref="CloudEntryRefusal.KeptAs"/>); the
        /// second argument is true when this machine holds a readable save to play with instead. Nothing is
        /// loaded or saved until <see cref="UseLocalCopy"/>, <see cref="StartOver"/> or another load.
        /// </summary>
        public event Action<CloudEntryRefusal, bool>? onCloudEntryRefused;
        /// <summary>Progress is saved again after <see cref="onSaveProblem"/>.</summary>
        public event Action? onSaveProblemCleared;

        internal void RaiseDataLoaded(bool a) => onDataLoaded?.Invoke(a);

        internal void RaiseSaveProblem(string a) => onSaveProblem?.Invoke(a);

        internal void RaiseDataLoadFailed(string a) => onDataLoadFailed?.Invoke(a);

        internal void RaiseCloudEntryRefused(CloudEntryRefusal a, bool b) => onCloudEntryRefused?.Invoke(a, b);

        internal void RaiseSaveProblemCleared() => onSaveProblemCleared?.Invoke();
    }

    /// <summary>The class-wide notifications as one engine raises them.</summary>
    public static SaveEvents EventsOf(GameEngine engine) => engine.Singletons.Of<SaveEvents>();

    SaveEvents Here => EventsOf(_gm.Engine);

    public const string oldSaveIdentifier = "SaveData";
    public const string newSaveIdentifier = "NewSaveData";

    readonly GameManager _gm;
    readonly LocalSaveStore _store;
    bool _dataLoaded;
    bool _dataExisted;
    SaveData? s;
    readonly CloudSaveData cloudSave;
    bool _discarded;

    public SaveDataManager(GameManager gm)
    {
        _gm = gm;
        var engine = gm.Engine;
        _store = new LocalSaveStore(engine.Options.DataDirectory, gm.buildSettings.saveFilePassword, engine.Log, engine.Clock);
        s = new SaveData();
        cloudSave = new CloudSaveData(gm);
        cloudSave.onDataLoaded += OnDataLoaded;
        cloudSave.onDataLoadFailed += OnCloudLoadFailed;
        cloudSave.onEntryRefused += OnCloudEntryRefused;
        cloudSave.onSaveFailed += OnCloudSaveFailed;
        cloudSave.onSaveSucceeded += ClearSaveProblem;
        engine.Disposing += FlushAtQuit;
        AtomicFile.RemoveStaleTemporaries(_store.Folder, engine.Log);
        // Said at start-up, so a player learns it before playing rather than after the first lost save.
        if (_store.WhyCannotSave(newSaveIdentifier) is { } why) ReportSaveProblem(why);
        FolderProblem = WhyDataFilesCannotBeKept(engine);
        if (FolderProblem != null) Log.Error($"The data folder is not as it should be: {FolderProblem}.");
    }

    /// <summary>Why the log or the preferences cannot be kept (a folder where the file belongs), or null.</summary>
    static string? WhyDataFilesCannotBeKept(GameEngine engine)
    {
        var faults = new List<string>();
        var log = Path.Combine(engine.Options.DataDirectory, EngineLog.FileName);
        if (Directory.Exists(log)) faults.Add($"{log} is a folder, not a file, so the log is not kept");
        if (Directory.Exists(engine.Preferences.FilePath)) faults.Add($"{engine.Preferences.FilePath} is a folder, not a file, so preferences are not kept");
        return faults.Count == 0 ? null : string.Join("; ", faults);
    }

    /// <summary>Why the log or the preferences cannot be kept in the data folder, or null; found at start-up.</summary>
    public string? FolderProblem { get; }

    /// <summary>Set by the in-game notice once it has shown <see cref="FolderProblem"/>.</summary>
    public bool FolderProblemShown { get; set; }

    /// <summary>Why progress cannot be saved, or null while it can.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>Set by the in-game notice once it has shown <see cref="SaveProblem"/>, so it is shown once.</summary>
    public bool SaveProblemShown { get; set; }

    void ReportSaveProblem(string why)
    {
        if (SaveProblem != null) return;
        SaveProblem = why;
        SaveProblemShown = false;
        Log.Error($"Progress cannot be saved: {why}.");
        Here.RaiseSaveProblem(why);
    }

    /// <summary>How long the game waits at quit for a cloud save that had failed and is sent once more.</summary>
    public TimeSpan quitSaveWait = TimeSpan.FromSeconds(5);

    void FlushAtQuit()
    {
        if (!_discarded) cloudSave.FlushAtQuit(done => _gm.Engine.RunPostedUntil(done, quitSaveWait));
    }

    void ClearSaveProblem()
    {
        if (SaveProblem == null) return;
        SaveProblem = null;
        Log.Info("Progress is saved again.");
        Here.RaiseSaveProblemCleared();
    }

    void OnCloudSaveFailed(string message)
    {
        if (!_discarded) ReportSaveProblem($"the backend did not take the save ({message.TrimEnd('.')})");
    }

    /// <summary>The manager is being replaced: answers still on their way no longer reach the game state.</summary>
    internal void Discard()
    {
        _discarded = true;
        _gm.Engine.Disposing -= FlushAtQuit;
        cloudSave.Stop();
        cloudSave.onDataLoaded -= OnDataLoaded;
        cloudSave.onDataLoadFailed -= OnCloudLoadFailed;
        cloudSave.onEntryRefused -= OnCloudEntryRefused;
        cloudSave.onSaveFailed -= OnCloudSaveFailed;
        cloudSave.onSaveSucceeded -= ClearSaveProblem;
    }

    bool IsUserLogged => BackendController.Of(_gm.Engine) is { } b && b.IsUserLogged();

    EngineLog Log => _gm.Engine.Log;

    public LocalSaveStore Store => _store;

    /// <summary>Saves the whole in-memory state: to the backend when logged in, else to the local file; never both.</summary>
    /// <remarks>Statistics given ride with a backend save; a local save has nowhere to send them (logged out).</remarks>
    public void Save(IReadOnlyList<StatisticUpdate>? statistics = null)
    {
        if (IsUserLogged) SaveToCloud(statistics);
        else SaveToLocalFile();
    }

    public void SaveToCloud(IReadOnlyList<StatisticUpdate>? statistics = null)
    {
        cloudSave.UpdateFromGameManager();
        cloudSave.SaveToCloud(statistics);
    }

    /// <summary>Writes "NewSaveData"; a failed write is logged and leaves the previous file whole.</summary>
    public bool SaveToLocalFile()
    {
        s ??= new SaveData();
        s.LoadFrom(_gm);
        try
        {
            _store.Save(newSaveIdentifier, s);
            // A backup that is a folder fails only the next save: still a problem, already said.
            if (SaveProblem != null && _store.WhyCannotSave(newSaveIdentifier) == null) ClearSaveProblem();
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever the cause (a full disk, a folder in the file's place, a record that cannot be
            // written), the previous file stays whole and the game goes on.
            Log.Error($"Could not save progress to {newSaveIdentifier}: {e.GetType().Name}: {e.Message}");
            ReportSaveProblem(_store.WhyCannotSave(newSaveIdentifier) ?? e.Message.TrimEnd('.'));
            return false;
        }
    }

    /// <summary>Loads the stored progress and has the game state rebuild from it; ends with <see cref="onDataLoaded"/>.</summary>
    public void LoadData()
    {
        Log.Debug("LoadData");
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
            Log.Debug("NuevoSaveData");
            if (_store.TryLoad(newSaveIdentifier, SaveRecordReader.ReadSaveData, out var record))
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
            Log.Debug("AntiguoSaveData");
            if (_store.TryLoad(oldSaveIdentifier, SaveRecordReader.ReadOldSaveData, out var old))
            {
                var converted = new SaveData(old);
                _dataLoaded = true;
                _dataExisted = true;
                s = converted;
                _gm.UpdateData();
                // Converted progress now lives in the new file; the legacy one is kept, renamed, for safety.
                if (SaveToLocalFile()) RetireLegacy();
                Here.RaiseDataLoaded(false);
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
            Log.Debug("noLocalData");
        }
        Here.RaiseDataLoaded(true);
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
        else if (BackendController.Of(_gm.Engine) is { isNewAccount: true } && TryReadLocal() is { } local)
        {
            // A new account on a machine that holds progress takes it as its first cloud entry, so the
            // first login does not start the player over. The local file is left as it is.
            Log.Info("New account: the progress saved on this machine becomes its first cloud entry.");
            _dataExisted = true;
            s = local;
            _gm.UpdateData();
            // What the game state made of the record, as every later save sends, not the record as read.
            SaveToCloud();
        }
        else
        {
            _dataExisted = false;
            _gm.ResetRecords();
        }
        _dataLoaded = true;
        Here.RaiseDataLoaded(!_dataExisted);
    }

    SaveData? _localAfterRefusal;

    void OnCloudEntryRefused(CloudEntryRefusal refusal)
    {
        if (_discarded) return;
        _localAfterRefusal = TryReadLocal();
        Here.RaiseCloudEntryRefused(refusal, _localAfterRefusal != null);
    }

    /// <summary>
    /// After a refused cloud entry: plays with the save on this machine, which becomes the cloud entry (the
    /// refused one is kept under its own name). False when there is no readable local save.
    /// </summary>
    public bool UseLocalCopy()
    {
        if (cloudSave.Refusal is not { } r || _localAfterRefusal is not { } local) return false;
        Log.Info($"The save on this machine is played instead of the unreadable cloud entry (kept as {r.KeptAs}).");
        s = local;
        _gm.UpdateData();
        Resolve(existed: true);
        return true;
    }

    /// <summary>After a refused cloud entry, at the player's word: a new player (the refused entry is kept under its own name).</summary>
    public void StartOver()
    {
        if (cloudSave.Refusal is not { } r) return;
        Log.Info($"A new player starts at the player's choice; the unreadable cloud entry is kept as {r.KeptAs}.");
        s = null;
        _gm.ResetRecords();
        Resolve(existed: false);
    }

    void Resolve(bool existed)
    {
        _localAfterRefusal = null;
        cloudSave.SetRefusalAside();
        _dataLoaded = true;
        _dataExisted = existed;
        SaveToCloud();
        Here.RaiseDataLoaded(!existed);
    }

    void OnCloudLoadFailed(string message)
    {
        if (!_discarded) Here.RaiseDataLoadFailed(message);
    }

    /// <summary>The local progress, newest file first, never written; null when none reads.</summary>
    SaveData? TryReadLocal()
    {
        if (_store.Exists(newSaveIdentifier) && _store.TryLoad(newSaveIdentifier, SaveRecordReader.ReadSaveData, out var record)) return record;
        if (File.Exists(_store.PathOf(oldSaveIdentifier)) && _store.TryLoad(oldSaveIdentifier, SaveRecordReader.ReadOldSaveData, out var old)) return new SaveData(old);
        return null;
    }

    void OnLocalLoaded(SaveData record)
    {
        _dataLoaded = true;
        _dataExisted = true;
        s = record;
        _gm.UpdateData();
        Here.RaiseDataLoaded(false);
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

    public bool HasData() => _dataLoaded && _dataExisted;

    public bool HasDataLoaded() => _dataLoaded;

    /// <summary>The local record last loaded or saved; none after a cloud load.</summary>
    public SaveData? GetDataFromLocal() => s;

    /// <summary>The cloud save object; always present, its progress record may be absent.</summary>
    public CloudSaveData GetDataFromCloud() => cloudSave;
}
