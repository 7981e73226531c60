using System.Collections;
using System.Globalization;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Shell;
using Gunfray.State;

namespace Gunfray.Menus;

/// <summary>
/// The boost indicator: a rewarded advert starts 10 minutes of double rewards; while they run the icon
/// shows and the time left counts down about once a second. It follows the record the game state holds,
/// also after a reload replaces it.
/// </summary>
public sealed class BoostRewardedTimer : GameStateFollower
{
    public UiImage icon = null!;
    public UiText timerText = null!;

    BoostRewarded? br;

    protected override void Unbind()
    {
        if (br != null) br.onBoost -= StartTimer;
        br = null;
    }

    protected override void Rebind()
    {
        Unbind();
        br = Game?.GetBoostRewarded();
        if (br == null) return;
        br.onBoost += StartTimer;
        if (br.IsBoostActive()) StartTimer();
        else Hide();
    }

    void Hide()
    {
        StopAllRoutines();
        icon.Enabled = false;
        timerText.Text = "";
    }

    public void StartTimer()
    {
        StopAllRoutines();
        icon.Enabled = true;
        StartRoutine(Countdown());
    }

    /// <summary>Read every frame, so the text turns exactly on each second instead of drifting past one now and then.</summary>
    IEnumerator Countdown()
    {
        while (true)
        {
            timerText.Text = Remaining();
            if (br?.IsBoostActive() != true) break;
            yield return null;
        }
        timerText.Text = "";
        icon.Enabled = false;
    }

    /// <summary>Minutes and seconds left, two digits each ("09:05").</summary>
    public string Remaining()
    {
        var left = (br?.GetDate() ?? DateTime.MinValue) - Engine.Clock.GetUtcNow().UtcDateTime;
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        return left.Minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + left.Seconds.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>Bound to the indicator's button.</summary>
    public void OnClick() => AdsManager.Of(Engine)?.ShowRewarded(() =>
    {
        if (GameManager.Of(Engine) is not { } gm) return;
        gm.GetBoostRewarded().UpdateDate();
        gm.SaveGame();
    }, null);
}
