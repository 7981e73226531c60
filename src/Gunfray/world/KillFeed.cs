using Gunfray.Engine;
using Gunfray.Match;

namespace Gunfray.World;

/// <summary>
/// The column of kill rows: every elimination takes the next row in turn, the oldest even while it still
/// shows, tinted when the player killed or was killed.
/// </summary>
public sealed class KillFeed : Component
{
    protected internal override bool PausesWithGame => true;

    public KillFeedUnit[] units = [];
    public Rgba normalColor = new(0.05f, 0.07f, 0.12f, 0.85f);
    public Rgba playerColor = new(0.8f, 0.1f, 0.08f, 0.9f);
    public int aux;

    protected internal override void Awake() => Character.EventsOf(Engine).onCharacterKilled += ShowKill;

    protected internal override void OnDestroy() => Character.EventsOf(Engine).onCharacterKilled -= ShowKill;

    public void ShowKill(Character killer, Character killed)
    {
        if (units.Length == 0) return;
        var c = killer is Player || killed is Player ? playerColor : normalColor;
        units[aux].ShowKill(killer, killed, c);
        aux = (aux + 1) % units.Length;
    }
}
