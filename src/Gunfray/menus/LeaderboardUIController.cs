using System.Collections;
using System.Numerics;
using Gunfray.Backend;
using Gunfray.Core;
using Gunfray.Services;
using Gunfray.Engine;
using Gunfray.State;

namespace Gunfray.Menus;

/// <summary>
/// The online ranking of one statistic at a time: the top three on a podium and a scrolling list of the
/// players around the player's own rank, with four tabs for the statistics. Without a login, or when
/// the backend does not answer in time, it says so instead of waiting for ever.
/// </summary>
public sealed class LeaderboardUIController : MenuPanel
{
    Localization Localization => GameManager.LocalizationOf(Engine);

    public const float RowHeight = 100f;
    public const string OfflineKey = "Leaderboard.Offline";
    public const string FailedKey = "Leaderboard.Unavailable";

    /// <summary>Said under a ranking that holds nobody but the player (a new install's own backend).</summary>
    public const string AloneKey = "Leaderboard.Alone";

    public UiImage[] buttImages = [];
    public string blueSprite = "ui/rounded", redSprite = "ui/rounded";
    public Rgba blueColor = new(0.2f, 0.42f, 0.85f), redColor = new(0.86f, 0.2f, 0.22f);
    public LeaderBoardUser[] podium = [];
    public LeaderBoardUser[] others = [];
    public UiScrollView scroll = null!;
    public UiLayoutGroup layout = null!;
    public SceneObject? spinner;

    /// <summary>The column heads: hidden while there is no list to head.</summary>
    public SceneObject? heads;
    public UiText? statusText;

    /// <summary>Real seconds to wait for an answer; the request layer never calls back on an error.</summary>
    public float requestTimeout = 8f;

    Routine? _fill;
    int _serial;

    public STATISTIC Selected { get; private set; }

    public bool Loading { get; private set; }

    protected internal override void OnEnable() => SelectStatistic(0);

    protected internal override void OnDisable()
    {
        // An answer that arrives after the screen closed is dropped.
        _serial++;
        Loading = false;
    }

    /// <summary>Bound to the tabs.</summary>
    public void SelectStatistic(int st)
    {
        UpdateButts(st);
        FillStatisticLeaderboard(st);
    }

    public void FillStatisticLeaderboard(int st)
    {
        Selected = (STATISTIC)st;
        StopRoutine(_fill);
        _fill = StartRoutine(FillLeaderboard(Selected));
    }

    void UpdateButts(int st)
    {
        for (int i = 0; i < buttImages.Length; i++)
        {
            var img = buttImages[i];
            img.PictureId = null;
            img.PictureId = i == st ? redSprite : blueSprite;
            img.Color = i == st ? redColor : blueColor;
            var r = img.SceneObject.GetComponent<UiRect>()!;
            r.AnchorMin = i == st ? Vector2.Zero : new Vector2(0.1f, 0.1f);
            r.AnchorMax = i == st ? Vector2.One : new Vector2(0.9f, 0.9f);
            r.OffsetMin = Vector2.Zero;
            r.OffsetMax = Vector2.Zero;
        }
    }

    IEnumerator FillLeaderboard(STATISTIC st)
    {
        int serial = ++_serial;
        ShowStatus("Leaderboard.Loading", spinning: true);
        if (BackendController.Of(Engine) is not { } backend || !backend.IsUserLogged())
        {
            Fail(OfflineKey);
            yield break;
        }
        string id = backend.GetBackendId();

        IReadOnlyList<LeaderboardEntry>? around = null;
        BackendLeaderboardController.GetLeaderboardAroundUser(Engine, st, others.Length, r => { if (serial == _serial) around = r; });
        for (float waited = 0; around == null; waited += Time.UnscaledDeltaTime)
        {
            if (waited >= requestTimeout)
            {
                Fail(FailedKey);
                yield break;
            }
            yield return null;
        }

        int shown = 0, playerRow = -1;
        LeaderboardInfo? me = null;
        for (int k = 0; k < others.Length; k++)
        {
            var info = k < around.Count ? LeaderboardInfo.From(around[k], id) : null;
            bool listed = info != null && info.pos > PodiumPlaces;
            others[k].UpdateThis(listed ? info : null, st);
            if (listed) shown++;
            if (info is not { isPlayer: true }) continue;
            me = info;
            if (listed) playerRow = shown;
        }

        IReadOnlyList<LeaderboardEntry> top = around;
        if (me is not { pos: <= PodiumPlaces })
        {
            // The player is below the podium, or missing from the answer: the podium needs a request of its own.
            IReadOnlyList<LeaderboardEntry>? podiumAnswer = null;
            BackendLeaderboardController.GetLeaderboardPodium(Engine, st, r => { if (serial == _serial) podiumAnswer = r; });
            for (float waited = 0; podiumAnswer == null; waited += Time.UnscaledDeltaTime)
            {
                if (waited >= requestTimeout)
                {
                    Fail(FailedKey);
                    yield break;
                }
                yield return null;
            }
            top = podiumAnswer;
        }
        for (int k = 0; k < podium.Length; k++)
        {
            var entry = top.FirstOrDefault(e => e.Position == k);
            podium[k].UpdateThis(entry == null ? null : LeaderboardInfo.From(entry, id), st);
        }
        FitList(shown);
        ScrollTo(playerRow, shown);
        bool alone = !around.Concat(top).Any(e => e.PlayerId != id);
        heads?.SetActive(!alone);
        Engine.Log.Info($"Leaderboard: {st}, {shown} rows, the player's row {playerRow}{(alone ? ", nobody else ranked" : "")}");
        if (alone) ShowStatus(AloneKey, spinning: false);
        else
        {
            Loading = false;
            spinner?.SetActive(false);
            statusText?.SceneObject.SetActive(false);
        }
    }

    const int PodiumPlaces = BackendLeaderboardController.PodiumSize;

    /// <summary>The content is as tall as the shown rows with their spacing; its width is kept.</summary>
    void FitList(int shown)
    {
        var content = scroll.Content!;
        content.SizeDelta = new Vector2(content.SizeDelta.X, shown * (RowHeight + layout.Spacing));
    }

    /// <summary>The top of the list, or the player's row (1-based among the shown rows) brought to the middle of the view.</summary>
    void ScrollTo(int row, int shown)
    {
        if (row < 0)
        {
            scroll.VerticalNormalizedPosition = 1f;
            return;
        }
        float view = (scroll.Viewport ?? scroll.SceneObject.GetComponent<UiRect>()!).LocalRect.Height;
        float pitch = RowHeight + layout.Spacing;
        float hidden = shown * pitch - view;
        if (hidden <= 0) return;
        float centre = (row - 0.5f) * pitch;
        scroll.VerticalNormalizedPosition = 1f - Math.Clamp((centre - view / 2f) / hidden, 0f, 1f);
    }

    /// <summary>Where the player's row sits in the view: 0 at the top edge, 1 at the bottom; for checks.</summary>
    public float RowPlaceInView(LeaderBoardUser row)
    {
        var view = (scroll.Viewport ?? scroll.SceneObject.GetComponent<UiRect>()!).GetScreenRect();
        var r = row.SceneObject.GetComponent<UiRect>()!.GetScreenRect();
        return (view.YMax - r.Center.Y) / view.Height;
    }

    void ShowStatus(string key, bool spinning)
    {
        Loading = spinning;
        spinner?.SetActive(spinning);
        if (statusText == null) return;
        statusText.SceneObject.SetActive(true);
        statusText.Text = Localization.GetString(key);
    }

    void Fail(string key)
    {
        heads?.SetActive(false);
        Engine.Log.Info($"Leaderboard: {Selected} not shown ({key})");
        foreach (var row in others) row.UpdateThis(null, Selected);
        foreach (var row in podium) row.UpdateThis(null, Selected);
        ShowStatus(key, spinning: false);
    }
}
