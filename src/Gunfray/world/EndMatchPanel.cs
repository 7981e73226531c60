using System.Globalization;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.State;

namespace Gunfray.World;

/// <summary>
/// The results screen of a match: headline, killer in royale, placing, kills, the experience for kills
/// and for the placing, the sacs carried, the level, the player's model, and the doubling offers or the
/// boost note. Filling fixes the rewards and records kills and wins; experience and sacs are credited
/// later, by continue or replay.
/// </summary>
public sealed class EndMatchPanel : Component
{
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

    /// <summary>The player's model in its chosen skin (a rendered preview).</summary>
    public UiImage? playerModel;

    public Rgba winnerColor = new(1f, 0.82f, 0.2f);
    public Rgba loserColor = new(1f, 0.32f, 0.28f);
    public Rgba timeOutColor = Rgba.White;

    public Rewards rew = new(0, 0, 0, false);
    public float beforeLevel;
    public bool expFeedbackDone, sacFeedbackDone, rewardedSeen;

    bool _filled;

    static PlayerData? Data => GameManager.instance?.GetPlayerData();

    static bool BoostActive => GameManager.instance?.GetBoostRewarded()?.IsBoostActive() ?? false;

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
        data.AddTotalKills(p.GetEnemiesEliminated());
        if (placing == 1)
        {
            data.AddVsWin();
            MarkFirstWin();
        }
    }

    /// <summary>A first win ever makes the home screen owe the rate prompt.</summary>
    void MarkFirstWin()
    {
        var prefs = Engine.Preferences;
        if (prefs.GetInt(RatePreference, 0) == 0) prefs.SetInt(RatePreference, 1);
    }

    public void UpdateLevel(bool updateFill)
    {
        float level = Data?.GetLevel() ?? 0f;
        levelText.Text = HudFormat.Int((int)MathF.Floor(level));
        if (updateFill) levelFill.FillAmount = level - MathF.Floor(level);
    }

    public void ShouldShowRewarded()
    {
        bool boost = BoostActive;
        sacRewarded.SetActive(!boost);
        expRewarded.SetActive(!boost);
        boostRewarded.SetActive(boost);
    }

    public void ShowExtraRewards()
    {
        killExp.Text = HudFormat.Xp(rew.killsExperience);
        posExp.Text = HudFormat.Xp(rew.positionExperience);
        sac.Text = HudFormat.Int(rew.sacs);
        totalExp.Text = HudFormat.TotalXp(rew.GetTotalExp());
    }

    void ApplyPlayerSkin()
    {
        var gm = GameManager.instance;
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
    }

    // The three buttons are drawn and live; what they do (the doubling adverts, crediting the rewards with
    // the level-bar and sac animations, leaving for home or the same map) comes with the menus and adverts.
    public void SacRewarded() { }

    public void ExpRewarded() { }

    public void OnContinueButton(bool home) { _ = home; }
}
