using Gunfray.Engine;

namespace Gunfray.Menus;

/// <summary>Plays a panel's opening clip each time the panel is shown, and says so in the log.</summary>
public sealed class OpenClipOnEnable : Component
{
    protected internal override void OnEnable()
    {
        Engine.Log.Info($"Panel '{SceneObject.Name}' shown");
        var anim = GetComponent<ClipAnimation>();
        if (anim != null && anim.HasClip(PanelClips.Open)) anim.Play(PanelClips.Open);
    }
}
