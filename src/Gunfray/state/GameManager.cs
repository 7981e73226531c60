using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Services;

namespace Gunfray.State;

/// <summary>
/// The one game state of the run: the player's records, the chosen mode and map, and the designer's
/// catalogues. Created in the start-up scene and kept across scene loads; a later copy removes itself.
/// Records are replaced wholesale on every reset or load, then <see cref="onUpdateData"/> is raised, so
/// other code fetches them through the getters instead of keeping old references.
/// </summary>
public sealed class GameManager : Component
{
    sealed class Slot
    {
        public GameManager? live;
    }

    /// <summary>The live game state of an engine; throws when it has not been created.</summary>
    public static GameManager Require(GameEngine engine) =>
        Of(engine) ?? throw new InvalidOperationException("The GameManager has not been created yet.");

    /// <summary>
    /// The engine's game state, made in its persistent scene when there is none yet; null (and the reason
    /// in the log) when it could not start.
    /// </summary>
    public static GameManager? StartIn(GameEngine engine)
    {
        if (Of(engine) is { } live) return live;
        engine.PersistentScene.CreateObject("GameManager").AddComponent<GameManager>();
        return Of(engine);
    }

    /// <summary>The live game state of one engine, or null.</summary>
    public static GameManager? Of(GameEngine engine) => engine.Singletons.Of<Slot>().live;

    /// <summary>The listeners of every settings record one engine's game state holds, made before it.</summary>
    public static Settings.SettingsEvents SettingsEventsOf(GameEngine engine) => engine.Singletons.Of<Settings.SettingsEvents>();

    /// <summary>One engine's texts (the sheet its start-up or game state loads).</summary>
    public static Localization LocalizationOf(GameEngine engine) => engine.Singletons.Of<Localization>();

    /// <summary>Set by a scene builder or a test before the object wakes; otherwise read from data/.</summary>
    public GameData? gameData;

    public SpriteDictionary spriteDictionary = null!;
    public SkinDictionary skinDictionary = null!;
    public ScriptableSkinLevel skinLevels = null!;
    public ScriptableMapCost mapCost = null!;
    public BuildSettings buildSettings = null!;

    PlayerData playerData = null!;
    Settings settings = null!;
    SaveDataManager saveData = null!;
    BoostRewarded boostRewarded = null!;
    ExpSacRewarded expSacRewarded = null!;
    SacCustomizeRewarded sacCustomizeRewarded = null!;
    MapRewarded mapRewarded = null!;
    bool noAds;
    GAME_MODE gameMode = GAME_MODE.ALL;
    MAPS map = MAPS.MAP_DAY;

    /// <summary>Raised after every reset or rebuild of the records.</summary>
    public event Action? onUpdateData;

    protected internal override void Awake()
    {
        var slot = Engine.Singletons.Of<Slot>();
        if (slot.live != null)
        {
            Engine.Destroy(SceneObject);
            return;
        }
        try
        {
            gameData ??= GameData.Load(Engine.Resources.Directory);
            gameData.Check();
        }
        catch (DataFileException e)
        {
            Engine.ReportDataError(e, "Cannot start");
            Engine.Destroy(SceneObject);
            return;
        }
        spriteDictionary = gameData.spriteDictionary;
        skinDictionary = gameData.skinDictionary;
        skinLevels = gameData.skinLevels;
        mapCost = gameData.mapCost;
        buildSettings = gameData.buildSettings;

        Engine.Time.TargetFrameRate = 60;
        slot.live = this;
        Engine.DontDestroyOnLoad(SceneObject);
        InitValues();
        try
        {
            LocalizationOf(Engine).Initialize(Engine.Resources.Directory, Engine.Log);
        }
        catch (DataFileException e)
        {
            Engine.ReportDataError(e, "Cannot start");
        }
        LocalizationOf(Engine).SelectedLanguage = () => settings?.GetLanguageString();
    }

    protected internal override void OnDestroy()
    {
        var slot = Engine.Singletons.Of<Slot>();
        if (slot.live == this) slot.live = null;
    }

    public PlayerData GetPlayerData() => playerData;

    public Settings GetSettings() => settings;

    public SaveDataManager GetSaveData() => saveData;

    public BoostRewarded GetBoostRewarded() => boostRewarded;

    public ExpSacRewarded GetExpSacRewarded() => expSacRewarded;

    public SacCustomizeRewarded GetSacCustomizeRewarded() => sacCustomizeRewarded;

    public MapRewarded GetMapRewarded() => mapRewarded;

    public bool GetNoAds() => noAds;

    public GAME_MODE GetGameMode() => gameMode;

    public MAPS GetMap() => map;

    /// <summary>The skin the player chose for model <paramref name="i"/>.</summary>
    public Skin GetModelTexture(int i) => skinDictionary.skins[i].skin[playerData.GetSkinForModel(i)];

    /// <summary>The chosen skin of the model in use.</summary>
    public Skin GetModelTexture() =>
        skinDictionary.skins[playerData.GetUsingModel()].skin[playerData.GetSkinForModelUsing()];

    public void SetGameMode(GAME_MODE mode) => gameMode = mode;

    public void SetMap(MAPS m) => map = m;

    /// <summary>Steps the map selection forward or back, wrapping at both ends.</summary>
    public void SetMap(bool f)
    {
        int count = PlayerData.MapCount;
        map = f ? (MAPS)(((int)map + 1) % count) : map == MAPS.MAP_DAY ? (MAPS)(count - 1) : map - 1;
    }

    public void SetNoAds(bool b)
    {
        noAds = b;
        // The banner is hidden here at once when the advert layer is present.
    }

    public void SaveGame() => saveData.Save();

    /// <summary>
    /// Saves, unless this run never loaded the progress (a scene opened straight from the command line):
    /// those are a new player's records, and writing them would replace the player's real save.
    /// </summary>
    public bool SaveLoadedGame(IReadOnlyList<StatisticUpdate>? statistics = null)
    {
        if (!saveData.HasDataLoaded())
        {
            Engine.Log.Info("The progress was not loaded in this run; nothing is saved.");
            return false;
        }
        saveData.Save(statistics);
        return true;
    }

    public void LoadGame() => saveData.LoadData();

    /// <summary>New-player records and a new save manager.</summary>
    public void InitValues()
    {
        if (saveData != null) saveData.Discard();
        saveData = new SaveDataManager(this);
        ResetRecords();
    }

    /// <summary>New-player records, keeping the save manager.</summary>
    internal void ResetRecords()
    {
        var clock = Engine.Clock;
        playerData = Own(new PlayerData(skinDictionary.SkinCounts()));
        settings = new Settings { Events = SettingsEventsOf(Engine) };
        boostRewarded = new BoostRewarded(clock);
        expSacRewarded = new ExpSacRewarded(clock);
        sacCustomizeRewarded = new SacCustomizeRewarded(clock);
        mapRewarded = new MapRewarded(clock);
        noAds = false;
        onUpdateData?.Invoke();
    }

    /// <summary>Rebuilds every record from the loaded save; a field the save lacks gets its defaults.</summary>
    public void UpdateData()
    {
        // A cloud load clears the local record, so the cloud progress is used exactly when it was loaded.
        var local = saveData.GetDataFromLocal();
        if (local == null && saveData.GetDataFromCloud().GetPlayerProgress() is { } cloud)
        {
            Engine.Log.Debug("UpdateFromCloud");
            RebuildFrom(cloud.ToSaveData());
            return;
        }
        Engine.Log.Debug("UpdateFromLocal");
        RebuildFrom(local);
    }

    /// <summary>Rebuilds from a stored record (local or cloud, they share their fields).</summary>
    public void RebuildFrom(SaveData? source)
    {
        var clock = Engine.Clock;
        var counts = skinDictionary.SkinCounts();
        playerData = Own(source?.spd != null ? new PlayerData(source.spd, counts) : new PlayerData(counts));
        var heard = SettingsEventsOf(Engine);
        settings = source?.ss != null ? new Settings(source.ss) { Events = heard } : new Settings { Events = heard };
        boostRewarded = source?.br != null ? new BoostRewarded(source.br, clock) : new BoostRewarded(clock);
        expSacRewarded = source?.esr != null ? new ExpSacRewarded(source.esr, clock) : new ExpSacRewarded(clock);
        sacCustomizeRewarded = source?.scr != null ? new SacCustomizeRewarded(source.scr, clock) : new SacCustomizeRewarded(clock);
        mapRewarded = source?.mr != null ? new MapRewarded(source.mr, clock) : new MapRewarded(clock);
        noAds = source?.noAds == 1;
        onUpdateData?.Invoke();
    }

    /// <summary>The records report purchases to be saved and ask for their sounds here.</summary>
    PlayerData Own(PlayerData p)
    {
        p.onSaveRequested += SaveGame;
        p.soundsProvider = () => Engine.Services.Get<IProgressSounds>();
        return p;
    }

    /// <summary>Whether the player owns the map chosen for the next match.</summary>
    public bool IsCurrentMapUnlocked() => playerData.IsMapUnlocked(map);

#if DEBUG
    // Development shortcuts only: in a release build a typed "L" must never reload the progress.
    protected internal override void Update() =>
        HandleDevKeys(Engine.Input.GetKeyDown(Key.S), Engine.Input.GetKeyDown(Key.L));
#endif

    /// <summary>Development shortcuts: S saves, L loads; never both in one frame.</summary>
    internal void HandleDevKeys(bool saveKeyDown, bool loadKeyDown)
    {
        if (saveKeyDown) saveData.Save();
        else if (loadKeyDown) saveData.LoadData();
    }
}
