using System.Collections;
using System.Globalization;
using System.Numerics;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.Shell;
using Gunfray.State;

namespace Gunfray.World;

/// <summary>
/// The results screen of a match: headline, killer in royale, placing, kills, the experience for kills
/// and for the placing, the sacs carried, the level, the player's model, and the doubling offers or the
/// boost note. Filling fixes the rewards and records kills and wins; showing the panel credits the
/// experience and sacs and saves them, so a game that stops here keeps them; a doubling adds its share
/// and saves again; continue and replay only animate what was credited and leave. The reward lines
/// always show what the match earned (the bar shows it going in), whenever it is credited.
/// </summary>
public sealed class EndMatchPanel : Component
{
    Localization Localization => GameManager.LocalizationOf(Engine);

    /// <summary>
    /// MarkFirstWin moves this from 0 to 1 when a prompt is owed; WaitAndLeave reads the 1 to skip
    /// the advert on the way home.
    /// </summary>
    public const string RatePreference = "Rate";

    public EnemyManager enemyManager = null!;
    public SceneObject killedByPanel = null!;
    public UiText winnerLoser = null!;
    public UiText killedBy = null!;
    public UiText kills = null!;
    public UiText sac = null!;
    public UiText position = null!;
    public UiText positionInsidePanel = null!;
    public UiText killExp = null!;
    public UiText posExp = null!;
    public UiText totalExp = null!;
    public UiText levelText = null!;
    public UiImage levelFill = null!;

    /// <summary>"Level N · X / Y XP" under the bar: the bar alone said nothing at level 0.</summary>
    public UiText? levelProgress;
    public UiImage weaponThatKilledMe = null!;
    public UiRect levelingUpFeedback = null!;
    public ClipAnimation lvlUpAnim = null!;
    public UiRect sacPanel = null!;
    public UiText sacText = null!;
    public SceneObject sacRewarded = null!;
    public SceneObject expRewarded = null!;
    public SceneObject boostRewarded = null!;
    public UiButton continueButt = null!;
    public UiButton replayButt = null!;

    /// <summary>The player's fight in numbers: hits over shots, damage dealt and taken, the best run of kills.</summary>
    public UiText? accuracy, damageDealt, damageTaken, bestStreak;

    /// <summary>The one-line suggestion of another difficulty, with the button that takes it.</summary>
    public SceneObject? suggestion;
    public UiText? suggestionText;

    MATCH_DIFFICULTY? _suggested;

    /// <summary>The player's model in its chosen skin (a rendered preview).</summary>
    public UiImage? playerModel;

    public Rgba winnerColor = new(1f, 0.82f, 0.2f);
    public Rgba loserColor = new(1f, 0.32f, 0.28f);
    public Rgba timeOutColor = Rgba.White;

    /// <summary>
    /// What will be credited, and the source of the read-outs. Doubling replaces the whole value,
    /// so it must be final before OnContinueButton applies it.
    /// </summary>
    public Rewards rew = new(0, 0, 0, false);
    /// <summary>
    /// Level before the rewards were applied, where the experience animation starts.
    /// </summary>
    public float beforeLevel;
    /// <summary>
    /// The first two are raised by the animations and release WaitAndLeave; the third spares the
    /// player a second advert on leaving.
    /// </summary>
    public bool expFeedbackDone, sacFeedbackDone, rewardedSeen;

    /// <summary>
    /// Set by either fill method and never cleared, so one panel records kills and wins for one
    /// match.
    /// </summary>
    bool _filled;

    PlayerData? Data => GameManager.Of(Engine)?.GetPlayerData();

    bool BoostActive => GameManager.Of(Engine)?.GetBoostRewarded()?.IsBoostActive() ?? false;

    public void FillEndMatchRoyale(Player p)
    {
        // The match can end twice in royale (the player's death, then the last bots); count it once.
        if (_filled) return;
        _filled = true;
        var data = Data!;
        UpdateLevel(true);
        ShouldShowRewarded();
        int placing = enemyManager.GetPlayerPositionForRoyale();
        rew = new Rewards(PlayerData.ExperienceForRoyalePos(placing), PlayerData.ExperienceForKills(p.GetEnemiesEliminated()), p.GetSac(), BoostActive, Engine.Log);
        var killer = p.GetCharacterThatKilledMe();
        if (killer == null)
        {
            killedByPanel.SetActive(false);
            winnerLoser.Text = Localization.GetString("EndMatch.Winner");
            winnerLoser.Color = winnerColor;
            position.Text = "1";
            positionInsidePanel.Text = "1";
            MarkFirstWin();
            data.AddRoyaleWin();
        }
        else
        {
            killedByPanel.SetActive(true);
            weaponThatKilledMe.PictureId = KillFeedUnit.WeaponPicture(killer);
            // The format is the selected language's text, looked up once per match end: nothing to cache.
#pragma warning disable CA1863
            killedBy.Text = string.Format(CultureInfo.CurrentCulture, Localization.GetString("EndMatch.KilledBy"), killer.Name);
#pragma warning restore CA1863
            winnerLoser.Text = Localization.GetString("EndMatch.YoureDead");
            winnerLoser.Color = loserColor;
            position.Text = HudFormat.Int(placing);
            positionInsidePanel.Text = HudFormat.Int(placing);
        }
        kills.Text = HudFormat.Int(p.GetEnemiesEliminated());
        data.AddTotalKills(p.GetEnemiesEliminated());
        ShowExtraRewards();
        ApplyPlayerSkin();
        FillFight(p, GAME_MODE.ROYALE, killer == null ? 1 : placing);
    }

    public void FillEndMatchAllVsAll(Player p)
    {
        if (_filled) return;
        _filled = true;
        var data = Data!;
        int placing = enemyManager.GetAllVsAllPlayerPosition();
        rew = new Rewards(PlayerData.ExperienceForAllVsAllPos(placing), PlayerData.ExperienceForKills(p.GetEnemiesEliminated()), p.GetSac(), BoostActive, Engine.Log);
        UpdateLevel(true);
        ShouldShowRewarded();
        killedByPanel.SetActive(false);
        winnerLoser.Text = Localization.GetString("Label.TimeOut");
        winnerLoser.Color = placing == 1 ? winnerColor : timeOutColor;
        kills.Text = HudFormat.Int(p.GetEnemiesEliminated());
        position.Text = HudFormat.Int(placing);
        positionInsidePanel.Text = HudFormat.Int(placing);
        ShowExtraRewards();
        ApplyPlayerSkin();
        FillFight(p, GAME_MODE.ALL, placing);
        data.AddTotalKills(p.GetEnemiesEliminated());
        if (placing == 1)
        {
            data.AddVsWin();
            MarkFirstWin();
        }
    }

    /// <summary>The fight's numbers, then this result kept for the difficulty suggestion and the suggestion if there is one.</summary>
    void FillFight(Player p, GAME_MODE mode, int placing)
    {
        var r = p.record;
        if (accuracy != null) accuracy.Text = (r.Accuracy * 100f).ToString("0", CultureInfo.CurrentCulture) + " %";
        if (damageDealt != null) damageDealt.Text = HudFormat.Int((int)MathF.Round(r.DamageDealt));
        if (damageTaken != null) damageTaken.Text = HudFormat.Int((int)MathF.Round(r.DamageTaken));
        if (bestStreak != null) bestStreak.Text = HudFormat.Int(r.BestStreak);

        var prefs = Engine.Preferences;
        var now = DifficultyChoice.Get(prefs);
        int best = 0;
        foreach (var c in enemyManager.enemies) best = Math.Max(best, c.GetEnemiesEliminated());
        DifficultySuggestion.Add(prefs, new DifficultySuggestion.Result(mode, now, placing, enemyManager.GetNumberOfCharacters(), p.GetEnemiesEliminated() - best));
        _suggested = DifficultySuggestion.Suggest(DifficultySuggestion.Recent(prefs), now);
        if (suggestion == null) return;
        suggestion.SetActive(_suggested != null);
        if (_suggested is { } d && suggestionText != null)
            suggestionText.Text = Localization.Format(d > now ? "Difficulty.Suggest.Harder" : "Difficulty.Suggest.Easier", Localization.GetString(DifficultyChoice.LabelKey(d)));
    }

    /// <summary>The player takes the suggested difficulty for its next matches.</summary>
    public void TakeSuggestion()
    {
        if (_suggested is not { } d) return;
        DifficultyChoice.Set(Engine.Preferences, d);
        Engine.Log.Info($"Results: difficulty {d} taken");
        _suggested = null;
        suggestion?.SetActive(false);
    }

    /// <summary>A first win ever makes the home screen owe the rate prompt.</summary>
    void MarkFirstWin()
    {
        var prefs = Engine.Preferences;
        // Only 0 becomes 1. Another stored value is left alone, so later wins do not ask again.
        if (prefs.GetInt(RatePreference, 0) == 0) prefs.SetInt(RatePreference, 1);
    }

    public void UpdateLevel(bool updateFill)
    {
        float level = Data?.GetLevel() ?? 0f;
        levelText.Text = HudFormat.Int((int)MathF.Floor(level));
        ShowLevelProgress(level);
        if (updateFill) levelFill.FillAmount = level - MathF.Floor(level);
    }

    /// <summary>The level with its fraction as "Level N · X / Y XP", X and Y counted within level N.</summary>
    public string LevelProgressText(float level)
    {
        int n = (int)MathF.Floor(level);
        int from = (int)MathF.Round(PlayerData.NeededExp(n)), to = (int)MathF.Round(PlayerData.NeededExp(n + 1));
        int into = Math.Clamp((int)MathF.Round((level - n) * (to - from)), 0, to - from);
        // The format is the selected language's text; the results panel is no per-frame hot path.
#pragma warning disable CA1863
        return string.Format(CultureInfo.CurrentCulture, Localization.GetString("EndMatch.LevelProgress"), HudFormat.Int(n), HudFormat.Int(into), HudFormat.Int(to - from));
#pragma warning restore CA1863
    }

    void ShowLevelProgress(float level)
    {
        if (levelProgress != null) levelProgress.Text = LevelProgressText(level);
    }

    /// <summary>
    /// An active boost replaces both offers with the note, so a boosted reward cannot be doubled
    /// again by advert.
    /// </summary>
    public void ShouldShowRewarded()
    {
        bool boost = BoostActive;
        sacRewarded.SetActive(!boost);
        expRewarded.SetActive(!boost);
        boostRewarded.SetActive(boost);
    }

    /// <summary>
    /// Runs after filling and after each doubling, so the texts match what will be credited.
    /// </summary>
    public void ShowExtraRewards()
    {
        killExp.Text = HudFormat.Xp(rew.killsExperience);
        posExp.Text = HudFormat.Xp(rew.positionExperience);
        sac.Text = HudFormat.Int(rew.sacs);
        totalExp.Text = HudFormat.TotalXp(rew.GetTotalExp());
    }

    void ApplyPlayerSkin()
    {
        var gm = GameManager.Of(Engine);
        if (playerModel == null || gm == null) return;
        var data = gm.GetPlayerData();
        var renders = gm.spriteDictionary.skinRenders;
        int model = data.GetUsingModel(), skin = data.GetSkinForModelUsing();
        if (model >= 0 && model < renders.Length && skin >= 0 && skin < renders[model].modelRenders.Length)
            playerModel.PictureId = renders[model].modelRenders[skin];
    }

    public void ShowPanel()
    {
        SceneObject.SetActive(true);
        Engine.Log.Info($"Results: {posExp.Text} for the placing, {killExp.Text} for kills, {HudFormat.Int(rew.sacs)} sacs.");
        Credit();
    }

    /// <summary>The rewards credited so far; null until the panel is shown.</summary>
    Rewards? _credited;

    /// <summary>The level and sacs before this match's rewards, where the bar and the count-up start.</summary>
    int _sacsBefore;

    public bool Credited => _credited != null;

    /// <summary>Credits what the rewards hold beyond what was credited already, pushes the statistics and saves.</summary>
    void Credit()
    {
        var data = Data;
        if (data == null) return;
        if (_credited == null)
        {
            beforeLevel = data.GetLevel();
            _sacsBefore = data.GetSacs();
            data.ApplyRewards(rew);
        }
        else
        {
            data.ApplyRewards(new Rewards(rew.positionExperience - _credited.positionExperience,
                rew.killsExperience - _credited.killsExperience, rew.sacs - _credited.sacs, false));
        }
        _credited = rew;
        // The statistics ride with the save, so the backend keeps both or neither; alone only when nothing is saved.
        if (GameManager.Of(Engine)?.SaveLoadedGame(BackendLeaderboardController.StatisticsOf(data)) != true)
            BackendLeaderboardController.UpdateAllStatistics(Engine, data);
    }

    // ---- Doubling by advert ----

    /// <summary>True while a doubling advert runs: continue and replay wait for it, so what it doubles is credited.</summary>
    public bool AdvertRunning => _advertRunning;

    /// <summary>
    /// True from the first accepted continue or replay and never cleared, so the rewards are
    /// credited once.
    /// </summary>
    public bool Crediting => _crediting;

    bool _advertRunning;
    bool _crediting;

    public void SacRewarded() => Double(sacRewarded, r => new Rewards(r.positionExperience, r.killsExperience, r.sacs * 2, false));

    public void ExpRewarded() => Double(expRewarded, r => new Rewards(r.positionExperience * 2, r.killsExperience * 2, r.sacs, false));

    void Double(SceneObject button, Func<Rewards, Rewards> doubled)
    {
        if (_advertRunning || _crediting || !button.ActiveSelf) return;
        var ads = AdsManager.Of(Engine);
        if (ads == null)
        {
            Engine.Log.Info("No adverts in this run: nothing to double with.");
            return;
        }
        _advertRunning = true;
        SetLeaveButtons(false);
        ads.ShowRewarded(() =>
        {
            _advertRunning = false;
            rew = doubled(rew);
            if (Credited) Credit();
            ShowExtraRewards();
            button.SetActive(false);
            rewardedSeen = true;
            SetLeaveButtons(true);
        }, () =>
        {
            _advertRunning = false;
            SetLeaveButtons(true);
        });
    }

    void SetLeaveButtons(bool on)
    {
        continueButt.Interactable = on;
        replayButt.Interactable = on;
    }

    // ---- Crediting and leaving ----

    /// <summary>Longest the sac count-up takes, whatever the amount.</summary>
    public const float SacCountSeconds = 1f;

    /// <summary>
    /// When null, levels pass without stopping and leaving does not wait for it.
    /// </summary>
    public SkinUnlockPanel? skinUnlockPanel;

    /// <summary>The player's sac total as the count-up shows it (kept here, never read back from the text).</summary>
    int _sacShown;

    public void OnContinueButton(bool home)
    {
        if (_crediting || _advertRunning) return;
        var data = Data;
        if (data == null) return;
        _crediting = true;
        SetLeaveButtons(false);
        expRewarded.SetActive(false);
        sacRewarded.SetActive(false);
        // A panel never shown (a test, or a host that skips it) is credited now; never twice.
        if (!Credited) Credit();
        _sacShown = _sacsBefore;
        sacText.Text = HudFormat.Int(_sacShown);
        StartRoutine(ExperienceAnimation(data));
        StartRoutine(SacAnimation());
        StartRoutine(WaitAndLeave(home));
    }

    /// <summary>
    /// Progress within a level: 4.75 gives 0.75, and exactly 5 gives 0, an empty bar.
    /// </summary>
    static float Frac(float v) => v - MathF.Floor(v);

    IEnumerator ExperienceAnimation(PlayerData data)
    {
        float newLevel = data.GetLevel();
        float t = 0f;
        bool paused = false;
        int c = (int)MathF.Floor(beforeLevel);
        var sounds = AudioManager.Of(Engine);
        levelingUpFeedback.SceneObject.SetActive(true);
        sounds?.PlayFillXPSFX();
        while (t < 1f || paused)
        {
            if (!paused) t = MathF.Min(1f, t + Time.DeltaTime);
            float l = beforeLevel + (newLevel - beforeLevel) * t;
            levelFill.FillAmount = Frac(l);
            levelingUpFeedback.AnchorMin = new Vector2(Frac(l), 0f);
            levelingUpFeedback.AnchorMax = new Vector2(Frac(l), 1f);
            // Held by an open unlock card, the bar and its line stay as they are.
            if (!paused) ShowLevelProgress(l);
            // One level a frame, so a big jump still stops at every level that offers a skin.
            if (!paused && (int)MathF.Floor(l) > c)
            {
                c++;
                levelText.Text = HudFormat.Int(c);
                levelingUpFeedback.SceneObject.SetActive(false);
                lvlUpAnim.Play(HudAnimations.LevelUp);
                if (skinUnlockPanel != null && !skinUnlockPanel.UpdatePanel(c, () =>
                    {
                        paused = false;
                        levelingUpFeedback.SceneObject.SetActive(true);
                        sounds?.PlayFillXPSFX();
                    }, lvlUpAnim))
                {
                    paused = true;
                    sounds?.StopFillXPSFX();
                }
                else
                {
                    levelingUpFeedback.SceneObject.SetActive(true);
                }
            }
            yield return null;
        }
        // Levels crossed in the last frame.
        while (c < (int)MathF.Floor(newLevel))
        {
            c++;
            levelText.Text = HudFormat.Int(c);
            lvlUpAnim.Play(HudAnimations.LevelUp);
            if (skinUnlockPanel != null && !skinUnlockPanel.UpdatePanel(c, () => paused = false, lvlUpAnim))
            {
                paused = true;
                sounds?.StopFillXPSFX();
                yield return Wait.While(() => paused);
            }
        }
        sounds?.StopFillXPSFX();
        levelFill.FillAmount = Frac(newLevel);
        ShowLevelProgress(newLevel);
        levelingUpFeedback.SceneObject.SetActive(false);
        expFeedbackDone = true;
    }

    IEnumerator SacAnimation()
    {
        var from = sacPanel.AnchoredPosition;
        var headline = winnerLoser.Color;
        float s = 0f;
        while (s < 1f)
        {
            winnerLoser.Color = headline.WithAlpha(headline.A * (1f - s));
            sacPanel.AnchoredPosition = Vector2.Lerp(from, Vector2.Zero, s);
            s += 5f * Time.DeltaTime;
            yield return null;
        }
        winnerLoser.Color = headline.WithAlpha(0f);
        sacPanel.AnchoredPosition = Vector2.Zero;
        int n = rew.sacs, start = _sacShown, counted = 0;
        float elapsed = 0f;
        // The whole count takes SacCountSeconds however many sacs there are: several a frame when many.
        while (counted < n)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            counted = Math.Min(n, Math.Max(counted + 1, (int)(n * elapsed / SacCountSeconds)));
            _sacShown = start + counted;
            sacText.Text = HudFormat.Int(_sacShown);
        }
        sacFeedbackDone = true;
    }

    IEnumerator WaitAndLeave(bool home)
    {
        yield return Wait.Until(() => sacFeedbackDone && expFeedbackDone && (skinUnlockPanel == null || !skinUnlockPanel.IsShown));
        var ads = AdsManager.Of(Engine);
        if (home)
        {
            if (Engine.Preferences.GetInt(RatePreference, 0) == 1 || rewardedSeen || ads == null) MatchExit.GoHome(Engine);
            else ads.ShowInterstitial(() => MatchExit.GoHome(Engine));
        }
        else
        {
            if (rewardedSeen || ads == null) MatchExit.Replay(Engine);
            else ads.ShowInterstitial(() => MatchExit.Replay(Engine));
        }
    }
}
