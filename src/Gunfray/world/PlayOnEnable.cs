using Gunfray.Engine;

namespace Gunfray.World;

/// <summary>Plays a clip each time its object is shown (banners that pop in).</summary>
public sealed class PlayOnEnable : Component
{
    public ClipAnimation? clip;
    public string clipName = HudAnimations.Pulse;

    protected internal override void OnEnable()
    {
        if (clip != null && clip.HasClip(clipName)) clip.Play(clipName);
    }
}
