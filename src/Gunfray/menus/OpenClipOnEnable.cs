using Gunfray.Engine;

namespace Gunfray.Menus;

/// <summary>
/// Plays a panel's opening clip each time the panel is shown, and says so in the log: when it starts to
/// show, and when it stands open (the driven window tests wait on both).
/// </summary>
public sealed class OpenClipOnEnable : Component
{
    ClipAnimation? _anim;

    protected internal override void OnEnable()
    {
        Engine.Log.Info($"Panel '{SceneObject.Name}' shown");
        _anim ??= GetComponent<ClipAnimation>();
        if (_anim != null && _anim.HasClip(PanelClips.Open) && _anim.Play(PanelClips.Open))
        {
            _anim.Finished -= OnFinished;
            _anim.Finished += OnFinished;
        }
        else Engine.Log.Info($"Panel '{SceneObject.Name}' open");
    }

    void OnFinished(string clip)
    {
        if (clip != PanelClips.Open) return;
        _anim!.Finished -= OnFinished;
        Engine.Log.Info($"Panel '{SceneObject.Name}' open");
    }
}
