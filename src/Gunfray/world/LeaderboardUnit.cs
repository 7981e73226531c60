using Gunfray.Engine;

namespace Gunfray.World;

/// <summary>One line of the in-match ranking: place, kills, sacs; the player's own line is red.</summary>
public sealed class LeaderboardUnit : Component
{
    public static readonly Rgba PlayerRed = new(1f, 0f, 0f, 1f);

    public UiText position = null!;
    public UiText kills = null!;
    public UiText sacs = null!;
    public UiImage firstBG = null!;
    public UiImage secondBG = null!;
    public Rgba firstBGColor = new(0.1f, 0.12f, 0.2f, 0.8f);
    public Rgba secondBGColor = new(0.18f, 0.2f, 0.3f, 0.8f);

    /// <summary>Optional: the character's name on the line.</summary>
    public UiText? nameText;

    public void UpdateThis(int pos, int kills, int sacs, bool isPlayer)
    {
        var mine = Accessibility.Of(Engine).Palette.PlayerRow;
        firstBG.Color = isPlayer ? mine : firstBGColor;
        secondBG.Color = isPlayer ? mine : secondBGColor;
        position.Text = HudFormat.Int(pos + 1);
        this.kills.Text = HudFormat.Int(kills);
        this.sacs.Text = HudFormat.Int(sacs);
    }

    public void ShowName(string name)
    {
        if (nameText != null) nameText.Text = name;
    }
}
