using System.Collections;
using System.Numerics;
using Gunfray.Engine;

namespace Gunfray.Menus;

/// <summary>
/// A screen opened over any scene: it scales up and fades in when opened, and closes with the short
/// scale-and-fade "Anim_PopUpsClose" before it is deactivated. Escape, or a gamepad's B, closes it.
/// </summary>
public abstract class MenuPanel : Component
{
    public const string OpenClip = "Anim_PopUpsOpen";
    public const string CloseClip = "Anim_PopUpsClose";
    public const float OpenSeconds = 0.16f;
    public const float CloseSeconds = 0.12f;

    /// <summary>The panel's clips; the window (first child) scales, the whole panel fades.</summary>
    public ClipAnimation anim = null!;

    Routine? _closing;

    public bool IsClosing => _closing is { IsRunning: true };

    /// <summary>Adds the open and close clips: the window grows from 90 % and the panel fades in, and the reverse.</summary>
    public static void AddClips(ClipAnimation anim, Transform window, UiGroup fade)
    {
        // Real time: a panel opened while a match runs slowed must not crawl.
        anim.AddClip(OpenClip, OpenSeconds, t => Pose(window, fade, EaseOut(t)), unscaledTime: true);
        anim.AddClip(CloseClip, CloseSeconds, t => Pose(window, fade, 1f - t), unscaledTime: true);
    }

    static void Pose(Transform window, UiGroup fade, float k)
    {
        float s = 0.9f + 0.1f * k;
        window.LocalScale = new Vector3(s, s, 1f);
        fade.Alpha = k;
    }

    static float EaseOut(float t) => 1f - (1f - t) * (1f - t);

    /// <summary>Activates the panel (its enabling plays the opening clip).</summary>
    public void OpenThis()
    {
        if (IsClosing)
        {
            StopRoutine(_closing);
            _closing = null;
        }
        SceneObject.SetActive(true);
        anim.Play(OpenClip);
    }

    /// <summary>Plays the closing clip, then deactivates the panel; a second call while it plays does nothing.</summary>
    public void ClosePanel()
    {
        if (!SceneObject.ActiveInHierarchy || IsClosing) return;
        _closing = StartRoutine(Close());
    }

    IEnumerator Close()
    {
        anim.Stop();
        anim.Play(CloseClip);
        while (anim.IsPlayingClip(CloseClip)) yield return null;
        SceneObject.SetActive(false);
    }
}
