using System.Globalization;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Services;
using Gunfray.State;

namespace Gunfray.Menus;

/// <summary>One row of the leaderboard screen (a podium place or a list line): rank, name and the four statistics.</summary>
public sealed class LeaderBoardUser : Component
{
    Localization Localization => GameManager.LocalizationOf(Engine);

    public UiText pos = null!, nm = null!, lvl = null!, tk = null!, avaw = null!, rw = null!;

    /// <summary>Tinted with the row's colours.</summary>
    public UiImage[] imageColor = [];

    /// <summary>Column plates: rank, name, then one per statistic in <see cref="STATISTIC"/> order (entry st + 2).</summary>
    public UiImage[] imageColor1 = [];

    public Rgba normalColor, normalColor1, playerColor, playerColor1, selectedColor;

    public LeaderboardInfo? Info { get; private set; }

    public void UpdateThis(int position, string name, int level, int kills, int vsWins, int royaleWins, bool isPlayer, STATISTIC st) =>
        UpdateThis(new LeaderboardInfo { pos = position, name = name, lvl = level, tk = kills, avaw = vsWins, rw = royaleWins, isPlayer = isPlayer }, st);

    /// <summary>No entry hides the row.</summary>
    public void UpdateThis(LeaderboardInfo? i, STATISTIC st)
    {
        Info = i;
        if (i == null)
        {
            SceneObject.SetActive(false);
            return;
        }
        SceneObject.SetActive(true);
        pos.Text = Num(i.pos);
        // A new account has no name yet.
        nm.Text = i.name.Length > 0 ? i.name : Localization.GetString(i.isPlayer ? "Leaderboard.You" : "Leaderboard.NoName");
        lvl.Text = Num(i.lvl);
        tk.Text = Num(i.tk);
        avaw.Text = Num(i.avaw);
        rw.Text = Num(i.rw);
        foreach (var img in imageColor) img.Color = i.isPlayer ? playerColor : normalColor;
        foreach (var img in imageColor1) img.Color = i.isPlayer ? playerColor1 : normalColor1;
        int col = (int)st + 2;
        if (col < imageColor1.Length) imageColor1[col].Color = selectedColor;
    }

    static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
