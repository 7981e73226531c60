namespace Gunfray.Match;

/// <summary>The player's own panel as the bot population uses it: the respawn countdown after a death.</summary>
public interface IPlayerHud
{
    void RespawnCountdown();
}
