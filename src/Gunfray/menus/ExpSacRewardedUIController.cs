using System.Collections;
using System.Globalization;
using System.Numerics;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Shell;
using Gunfray.State;

namespace Gunfray.Menus;

/// <summary>
/// The home screen's two rewarded offers, 100 experience and 10 sacs, each shown while its 5-minute
/// timer allows and checked again every second while hidden. A reward is granted and saved the moment
/// the advert reports completion; the flying icons, the sacs counting up and the level bar filling are
/// only its picture, so leaving the screen mid-flight loses nothing.
/// </summary>
public sealed class ExpSacRewardedUIController : GameStateFollower
{
    public UiText expTimer = null!, sacTimer = null!;
    public SceneObject expPanel = null!, sacPanel = null!;
    public UiButton expButt = null!, sacButt = null!;
    public Template sacIconTemplate = null!, bulletIconTemplate = null!;
    public UiRect topBarSac = null!, topBarBullet = null!;

    /// <summary>The full-screen layer the icons fly over.</summary>
    public UiRect flyLayer = null!;

    public UiRect? levelingUpFeedback;
    public UiImage? levelFill;
    public UiText? levelText;
    public ClipAnimation? lvlUpAnim;
    public string lvlUpClip = "LevelUp";

    /// <summary>The top bar's sacs count, counted up as the icons land.</summary>
    public UiText? sacsText;

    /// <summary>Presents the skin of a level reached during the fill (the level-up skin panel).</summary>
    public Action<int>? presentLevelSkin;

    /// <summary>Reference pixels of the random start offset, per unit of the offset.</summary>
    public float offsetScale = 60f;

    Routine? _expPoll, _sacPoll;

    ExpSacRewarded? Record => GameManager.Of(Engine)?.GetExpSacRewarded();

    /// <summary>Sacs granted whose icons have not landed yet.</summary>
    public int SacsInFlight { get; private set; }

    protected override void Rebind() => UpdateThis();

    protected override void Unbind() => SacsInFlight = 0;

    /// <summary>Refreshes both offers.</summary>
    public void UpdateThis()
    {
        RefreshExp();
        RefreshSac();
    }

    void RefreshExp() => Refresh(expPanel, expTimer, ExpSacRewarded.expReward, r => r.CanPickExp(), ref _expPoll, RefreshExp);

    void RefreshSac() => Refresh(sacPanel, sacTimer, ExpSacRewarded.sac, r => r.CanPickSac(), ref _sacPoll, RefreshSac);

    void Refresh(SceneObject panel, UiText amount, int reward, Func<ExpSacRewarded, bool> canPick, ref Routine? poll, Action again)
    {
        StopRoutine(poll);
        poll = null;
        if (Record is not { } r) return;
        if (canPick(r))
        {
            panel.SetActive(true);
            amount.Text = reward.ToString(CultureInfo.InvariantCulture);
            return;
        }
        panel.SetActive(false);
        poll = StartRoutine(Poll(canPick, again));
    }

    IEnumerator Poll(Func<ExpSacRewarded, bool> canPick, Action again)
    {
        while (true)
        {
            yield return Wait.Seconds(1f);
            if (Record is { } r && canPick(r)) break;
        }
        again();
    }

    public void ShowExpRewarded() => AdsManager.Of(Engine)?.ShowRewarded(GiveExpReward, null);

    public void ShowSacRewarded() => AdsManager.Of(Engine)?.ShowRewarded(GiveSacReward, null);

    /// <summary>The experience advert was watched: 100 experience now, then the icons and the fill.</summary>
    public void GiveExpReward()
    {
        if (GameManager.Of(Engine) is not { } gm) return;
        var player = gm.GetPlayerData();
        gm.GetExpSacRewarded().UpdateExpDate();
        float before = player.GetLevel();
        player.AddExperience(ExpSacRewarded.expReward);
        gm.SaveGame();
        RefreshExp();
        if (IsActiveAndEnabled) StartRoutine(GiveExpRewardCR(before, player.GetLevel()));
    }

    /// <summary>The sacs advert was watched: 10 sacs now, then ten icons that count them up on screen.</summary>
    public void GiveSacReward()
    {
        if (GameManager.Of(Engine) is not { } gm) return;
        var player = gm.GetPlayerData();
        gm.GetExpSacRewarded().UpdateSacDate();
        player.AddSacs(ExpSacRewarded.sac);
        gm.SaveGame();
        RefreshSac();
        if (!IsActiveAndEnabled) return;
        SacsInFlight += ExpSacRewarded.sac;
        ShowSacs(player);
        StartRoutine(GiveSacRewardCR());
    }

    void ShowSacs(PlayerData player)
    {
        if (sacsText != null) sacsText.Text = (player.GetSacs() - SacsInFlight).ToString(CultureInfo.InvariantCulture);
    }

    Vector2 Start(SceneObject from)
    {
        var rng = Engine.CosmeticRandom;
        var offset = new Vector2(-1f + 1.5f * rng.Value(), rng.Value() < 0.5f ? -1f : 0f);
        return from.GetComponent<UiRect>()!.GetScreenRect().Center + offset * offsetScale;
    }

    IEnumerator GiveExpRewardCR(float before, float after)
    {
        for (int i = 0; i < 4; i++)
        {
            Action? arrive = i == 0 ? () => StartRoutine(StartExpFeedbackCR(before, after)) : null;
            FlyingIcon.Launch(flyLayer, bulletIconTemplate, Start(expPanel), topBarBullet.GetScreenRect().Center, 1f, arrive);
            yield return Wait.Seconds(0.1f);
        }
    }

    /// <summary>The level bar fills from the level before to the level after in one second.</summary>
    public IEnumerator StartExpFeedbackCR(float before, float after)
    {
        levelingUpFeedback?.SceneObject.SetActive(true);
        AudioManager.Of(Engine)?.PlayFillXPSFX();
        int counter = (int)MathF.Floor(before);
        if (levelText != null) levelText.Text = counter.ToString(CultureInfo.InvariantCulture);
        for (float t = 0; ; t += Time.DeltaTime)
        {
            float v = before + (after - before) * MathF.Min(t, 1f);
            ShowFill(v - MathF.Floor(v));
            if ((int)MathF.Floor(v) > counter)
            {
                counter = (int)MathF.Floor(v);
                // The level reached, as the home screen writes it.
                if (levelText != null) levelText.Text = counter.ToString(CultureInfo.InvariantCulture);
                lvlUpAnim?.Play(lvlUpClip);
                presentLevelSkin?.Invoke(counter);
            }
            if (t >= 1f) break;
            yield return null;
        }
        AudioManager.Of(Engine)?.StopFillXPSFX();
        ShowFill(after - MathF.Floor(after));
        levelingUpFeedback?.SceneObject.SetActive(false);
    }

    void ShowFill(float fraction)
    {
        if (levelFill != null) levelFill.FillAmount = fraction;
        if (levelingUpFeedback == null) return;
        levelingUpFeedback.AnchorMin = new Vector2(fraction, 0);
        levelingUpFeedback.AnchorMax = new Vector2(fraction, 1);
    }

    IEnumerator GiveSacRewardCR()
    {
        for (int i = 0; i < ExpSacRewarded.sac; i++)
        {
            FlyingIcon.Launch(flyLayer, sacIconTemplate, Start(sacPanel), topBarSac.GetScreenRect().Center, 2f, Landed);
            yield return Wait.Seconds(0.1f);
        }
    }

    void Landed()
    {
        if (SacsInFlight == 0 || GameManager.Of(Engine) is not { } gm) return;
        SacsInFlight--;
        AudioManager.Of(Engine)?.PlayGetSacSFX();
        ShowSacs(gm.GetPlayerData());
    }
}
