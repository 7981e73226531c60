using Gunfray.Engine;
using Gunfray.Match;

namespace Gunfray.World;

/// <summary>Shows the ring under the player only while its weapon reloads; the weapon fills it.</summary>
public sealed class ReloadRing : Component
{
    public Player player = null!;
    public UiImage ring = null!;
    public UiImage? track;

    protected internal override void LateUpdate()
    {
        bool show = player.IsAlive() && player.IsGameStarted() && player.GetWeapon().IsReloading();
        ring.Enabled = show;
        if (track == null) return;
        track.Enabled = show;
        track.Transform.Rotation = ring.Transform.Rotation;
    }
}
