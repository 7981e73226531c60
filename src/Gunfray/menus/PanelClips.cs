using System.Numerics;
using Gunfray.Engine;

namespace Gunfray.Menus;

/// <summary>
/// The panels' opening and closing clips: a quick swell and fade in when shown, and "Anim_PopUpsClose",
/// a short shrink and fade out, before the panel is hidden. Both run on real time, so a slowed match
/// does not slow a panel.
/// </summary>
public static class PanelClips
{
    public const string Open = "Anim_PopUpsOpen";
    public const string Close = "Anim_PopUpsClose";
    public const float OpenSeconds = 0.18f;
    public const float CloseSeconds = 0.14f;

    /// <summary>Adds both clips to the panel's animation; the card scales, the group fades the whole panel.</summary>
    public static ClipAnimation Add(SceneObject panel, Transform card)
    {
        var anim = panel.GetComponent<ClipAnimation>() ?? panel.AddComponent<ClipAnimation>();
        var group = panel.GetComponent<UiGroup>() ?? panel.AddComponent<UiGroup>();
        anim.AddClip(Open, OpenSeconds, t =>
        {
            float e = 1f - (1f - t) * (1f - t);
            float s = 0.9f + 0.1f * e;
            card.LocalScale = new Vector3(s, s, 1f);
            group.Alpha = e;
        }, unscaledTime: true);
        anim.AddClip(Close, CloseSeconds, t =>
        {
            float s = 1f - 0.08f * t;
            card.LocalScale = new Vector3(s, s, 1f);
            group.Alpha = 1f - t;
        }, unscaledTime: true);
        panel.AddComponent<OpenClipOnEnable>();
        return anim;
    }

    /// <summary>
    /// Plays the closing clip on the panel and hides it once the clip has run; the routine belongs to
    /// <paramref name="owner"/>, which must stay active meanwhile. A panel without the clip hides at once.
    /// </summary>
    public static void CloseAndHide(Component owner, SceneObject panel)
    {
        if (!panel.ActiveSelf) return;
        var anim = panel.GetComponent<ClipAnimation>();
        if (anim == null || !anim.HasClip(Close) || !owner.IsActiveAndEnabled)
        {
            panel.SetActive(false);
            return;
        }
        if (anim.IsPlayingClip(Close)) return;
        anim.Stop();
        anim.Play(Close);
        owner.StartRoutine(HideAfter(anim, panel));
    }

    static IEnumerator<Wait> HideAfter(ClipAnimation anim, SceneObject panel)
    {
        while (anim.IsPlayingClip(Close)) yield return Wait.NextFrame;
        if (panel.IsDestroyed) yield break;
        panel.SetActive(false);
        panel.Engine.Log.Info($"Panel '{panel.Name}' closed");
    }
}
