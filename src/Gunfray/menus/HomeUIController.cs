using System.Globalization;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Shell;
using Gunfray.State;

namespace Gunfray.Menus;

/// <summary>
/// The home screen: the sacs, level and new-skin marker in the top bar, the two modes that open the
/// preparation panel (map choice, buying a map with sacs, the boost offer, play), the customization,
/// leaderboard and settings entries, and the one-off tutorial and rate-us panels.
/// </summary>
public sealed class HomeUIController : Component
{
    Localization Localization => GameManager.LocalizationOf(Engine);

    /// <summary>Stored preference: 0 never asked, 1 ask at the next home visit, 2 asked or rated.</summary>
    public const string RatePreference = "Rate";

    public SceneObject homeUI = null!;
    public UiText sacQuantity = null!;
    public UiText level = null!;
    public UiImage levelFill = null!;
    public SceneObject customizeExclamation = null!;
    public SceneObject rateUsPanel = null!;
    public SceneObject tutorialPanel = null!;
    public SceneObject prepareGamePanel = null!;
    public SceneObject boostPanel = null!;
    public UiImage mapImage = null!;
    public UiText mapName = null!;

    /// <summary>The difficulty chosen for the next matches, under the map.</summary>
    public UiText? difficultyName;
    public SceneObject notEnoughSacPanel = null!;
    public SceneObject playBtn = null!;
    public UiButton buyMapButton = null!;
    public UiText quantity = null!;
    public SceneObject moneyIcon = null!;
    public SacBurst? bills;

    /// <summary>Optional: the player's display name in the top bar, hidden while the account has none.</summary>
    public UiText? playerName;

    /// <summary>Optional: the faint picture of the selected map behind the screen.</summary>
    public UiImage? backdrop;
    /// <summary>The customization screen, opened by <see cref="OpenCustomization"/>.</summary>
    public SceneObject? customizationPanel;
    /// <summary>Optional: the mode the preparation panel was opened for.</summary>
    public UiText? modeTitle;

    /// <summary>Empty places of the layout that the bonus offers and the boost indicator fill.</summary>
    public UiRect? offersSlot, boostIndicatorSlot, mapOfferSlot;

    /// <summary>Raised by the entries whose screens live elsewhere, so they can be attached to this one.</summary>
    public event Action? onOpenLeaderboard, onOpenSettings, onRateUs;

    GameManager? _gm;
    PlayerData? _data;

    protected internal override void Awake()
    {
        _gm = GameManager.Of(Engine);
        if (_gm == null) return;
        _gm.onUpdateData += OnUpdateData;
        Listen();
        UpdateSacQuantity();
        UpdateLevel();
        UpdateCustomizeExclamation();
        UpdatePlayerName();
        if (backdrop != null) backdrop.PictureId = _gm.spriteDictionary.mapSprites[(int)_gm.GetMap()];
        var prefs = Engine.Preferences;
        if (prefs.GetInt(RatePreference) == 1)
        {
            rateUsPanel.SetActive(true);
            prefs.SetInt(RatePreference, 2);
            // At once: a player who closes the game now must not be asked again.
            prefs.Save();
        }
        if (_data!.GetExperience() == 0) tutorialPanel.SetActive(true);
    }

    protected internal override void Start()
    {
        if (_data == null) return;
        Engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Home: level {(int)MathF.Floor(_data.GetLevel())}, {_data.GetExperience()} XP, {_data.GetSacs()} sacs."));
    }

    protected internal override void OnDestroy()
    {
        if (_gm != null) _gm.onUpdateData -= OnUpdateData;
        Unlisten();
    }

    /// <summary>Shows the name the account goes by (chosen on the start-up screen, or kept from an earlier run).</summary>
    public void UpdatePlayerName()
    {
        if (playerName == null) return;
        var name = BackendController.Of(Engine)?.displayName ?? "";
        playerName.Text = name;
        playerName.SceneObject.SetActive(name.Length > 0);
    }

    /// <summary>A reload replaced the records: listen to the new one and show it.</summary>
    void OnUpdateData()
    {
        Listen();
        UpdateSacQuantity();
        UpdateLevel();
        UpdateCustomizeExclamation();
        if (prepareGamePanel.ActiveSelf) UpdateMap();
    }

    void Listen()
    {
        var data = _gm!.GetPlayerData();
        if (data == _data) return;
        Unlisten();
        _data = data;
        _data.onSacsChange += UpdateSacQuantity;
        _data.onNewSkinChange += UpdateCustomizeExclamation;
    }

    void Unlisten()
    {
        if (_data == null) return;
        _data.onSacsChange -= UpdateSacQuantity;
        _data.onNewSkinChange -= UpdateCustomizeExclamation;
        _data = null;
    }

    GameManager Gm => _gm ?? GameManager.Require(Engine);

    public void LoadAllVsAll()
    {
        Gm.SetGameMode(GAME_MODE.ALL);
        ShowPrepareGamePanel();
    }

    public void LoadRoyale()
    {
        Gm.SetGameMode(GAME_MODE.ROYALE);
        ShowPrepareGamePanel();
    }

    public void SelectMap(bool forward)
    {
        Gm.SetMap(forward);
        AudioManager.Of(Engine)?.PlayScrollSFX();
        UpdateMap();
        Engine.Log.Info($"Home: map {Gm.GetMap()}");
    }

    /// <summary>One step easier or harder, stopping at either end; kept in the preferences at once.</summary>
    public void SelectDifficulty(bool harder)
    {
        if (!DifficultyChoice.Step(Engine.Preferences, harder)) return;
        AudioManager.Of(Engine)?.PlayScrollSFX();
        UpdateDifficulty();
        Engine.Log.Info($"Home: difficulty {DifficultyChoice.Get(Engine.Preferences)}");
    }

    void UpdateDifficulty()
    {
        if (difficultyName != null) difficultyName.Text = DifficultyChoice.Caption(Engine.Preferences, Localization);
    }

    public void PrepareGame()
    {
        var loader = SceneLoader.Of(Engine);
        if (loader == null)
        {
            Engine.Log.Error("No scene loader: the match cannot start.");
            return;
        }
        // A map not owned has no play button; a stale click must not start it either.
        if (!Gm.IsCurrentMapUnlocked()) return;
        AudioManager.Of(Engine)?.PlayPlaySFX();
        loader.ActivateTouchFeedback(false);
        loader.LoadMap();
    }

    public void ShowBoostRewarded()
    {
        var ads = AdsManager.Of(Engine);
        if (ads == null) return;
        ads.ShowRewarded(() =>
        {
            Gm.GetBoostRewarded().UpdateDate();
            if (!boostPanel.IsDestroyed) boostPanel.SetActive(false);
        }, null);
    }

    public void ClosePrepareGamePanel() => PanelClips.CloseAndHide(this, prepareGamePanel);

    public void CloseTutorialPanel() => PanelClips.CloseAndHide(this, tutorialPanel);

    public void CloseRateUsPanel() => PanelClips.CloseAndHide(this, rateUsPanel);

    /// <summary>The rate-us panel's "Rate now": the settings screen's rating link, then the panel closes.</summary>
    public void RateNow()
    {
        Engine.Preferences.SetInt(RatePreference, 2);
        Engine.Preferences.Save();
        if (onRateUs != null) onRateUs();
        else Engine.Log.Info("Home: rate the game (no store link attached).");
        CloseRateUsPanel();
    }

    public void OpenCustomization()
    {
        AudioManager.Of(Engine)?.PlayClickSFX();
        customizationPanel?.SetActive(true);
    }

    public void OpenLeaderboard()
    {
        if (onOpenLeaderboard != null) onOpenLeaderboard();
        else Engine.Log.Info("Home: the leaderboard is not attached yet.");
    }

    public void OpenSettings()
    {
        if (onOpenSettings != null) onOpenSettings();
        else Engine.Log.Info("Home: the settings screen is not attached yet.");
    }

    public void ShowPrepareGamePanel()
    {
        UpdateMap();
        if (modeTitle != null) modeTitle.Text = Localization.GetString(Gm.GetGameMode() == GAME_MODE.ROYALE ? "Home.Royale" : "Home.AllVsAll");
        prepareGamePanel.SetActive(true);
        boostPanel.SetActive(!Gm.GetBoostRewarded().IsBoostActive());
    }

    public void UpdateMap()
    {
        UpdateDifficulty();
        var gm = Gm;
        var map = gm.GetMap();
        mapImage.PictureId = gm.spriteDictionary.mapSprites[(int)map];
        if (backdrop != null) backdrop.PictureId = mapImage.PictureId;
        mapName.Text = Localization.GetString("Map." + map);
        if (gm.IsCurrentMapUnlocked())
        {
            notEnoughSacPanel.SetActive(false);
            buyMapButton.SceneObject.SetActive(false);
            quantity.SceneObject.SetActive(false);
            moneyIcon.SetActive(false);
            playBtn.SetActive(true);
            return;
        }
        playBtn.SetActive(false);
        int cost = gm.mapCost.cost[(int)map];
        quantity.Text = cost.ToString(CultureInfo.InvariantCulture);
        quantity.SceneObject.SetActive(true);
        moneyIcon.SetActive(true);
        if (gm.GetPlayerData().GetSacs() < cost)
        {
            buyMapButton.SceneObject.SetActive(false);
            notEnoughSacPanel.SetActive(true);
            return;
        }
        buyMapButton.onClick.RemoveAllListeners();
        buyMapButton.onClick.AddListener(BuyCurrentMap);
        buyMapButton.SceneObject.SetActive(true);
        notEnoughSacPanel.SetActive(false);
    }

    void BuyCurrentMap()
    {
        var gm = Gm;
        var map = gm.GetMap();
        if (!gm.GetPlayerData().SubstractSac(gm.mapCost.cost[(int)map]))
        {
            Engine.Log.Error("NO tienes pasta");
            return;
        }
        gm.GetPlayerData().UnlockMap((int)map);
        Engine.Log.Info($"Home: bought map {map}");
        UpdateMap();
        bills?.Play();
    }

    public void UpdateSacQuantity() => sacQuantity.Text = Gm.GetPlayerData().GetSacs().ToString(CultureInfo.InvariantCulture);

    public void UpdateLevel()
    {
        float l = Gm.GetPlayerData().GetLevel();
        float whole = MathF.Floor(l);
        level.Text = ((int)whole).ToString(CultureInfo.InvariantCulture);
        levelFill.FillAmount = l - whole;
    }

    public void UpdateCustomizeExclamation() => customizeExclamation.SetActive(Gm.GetPlayerData().AnyNewSkin());
}
