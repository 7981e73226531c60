using Gunfray.Engine;

namespace Gunfray.Menus;

/// <summary>
/// A screen opened over any scene on a canvas of its own: it swells and fades in when shown, and closes
/// with the short shrink-and-fade "Anim_PopUpsClose" before it is hidden. Escape, or a gamepad's B, closes it.
/// </summary>
public abstract class MenuPanel : Component
{
    public ClipAnimation anim = null!;

    public bool IsClosing => anim.IsPlayingClip(PanelClips.Close);

    /// <summary>Shows the panel; a close under way is called off.</summary>
    public void OpenThis()
    {
        if (IsClosing) StopAllRoutines();
        SceneObject.SetActive(true);
    }

    /// <summary>Plays the closing clip, then hides the panel; a second call while it plays does nothing.</summary>
    public void ClosePanel() => PanelClips.CloseAndHide(this, SceneObject);
}
