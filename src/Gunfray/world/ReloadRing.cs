using Gunfray.Engine;
using Gunfray.Match;

namespace Gunfray.World;

/// <summary>Shows the ring under the player only while its weapon reloads; the weapon fills it.</summary>
public sealed class ReloadRing : Component
{
    protected internal override bool PausesWithGame => true;

    public Player player = null!;
    public UiImage ring = null!;
    public UiImage? track;

    static readonly System.Numerics.Quaternion Flat = MathUtil.FromEuler(new System.Numerics.Vector3(90f, 0f, 0f));

    protected internal override void LateUpdate()
    {
        bool show = player.IsAlive() && player.IsGameStarted() && player.GetWeapon().IsReloading();
        ring.Enabled = show;
        // Flat on the ground whichever way the player faces (the weapon does the same while it reloads).
        ring.Transform.Rotation = Flat;
        if (track == null) return;
        track.Enabled = show;
        track.Transform.Rotation = Flat;
    }
}
