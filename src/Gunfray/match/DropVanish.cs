using System.Collections;
using Gunfray.Engine;

namespace Gunfray.Match;

/// <summary>How a health, armor or sac pickup disappears once taken: hidden at once, removed when its effect ends.</summary>
public static class DropVanish
{
    /// <summary>Undoes the vanishing for a recycled pickup.</summary>
    public static void Restore(Component drop, MeshView? model, SceneObject? floor)
    {
        var box = drop.GetComponent<BoxCollider>();
        if (box != null) box.Enabled = true;
        if (model != null) model.Enabled = true;
        floor?.SetActive(true);
    }

    public static IEnumerator Run(Component drop, ParticleEffect? particles, MeshView? model, SceneObject? floor, List<Action> onDestroyAction)
    {
        var box = drop.GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        if (model != null) model.Enabled = false;
        floor?.SetActive(false);
        particles?.Play();
        while (particles != null && particles.IsPlaying) yield return null;
        foreach (var act in onDestroyAction.ToArray()) act();
        drop.Engine.Recycle(drop.SceneObject);
    }
}
