using System.Collections;
using Gunfray.Engine;

namespace Gunfray.Match;

/// <summary>How a health, armor or sac pickup disappears once taken: hidden at once, removed when its effect ends.</summary>
public static class DropVanish
{
    public static IEnumerator Run(Component drop, ParticleEffect? particles, MeshView? model, SceneObject? floor, List<Action> onDestroyAction)
    {
        var box = drop.GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        if (model != null) model.Enabled = false;
        floor?.SetActive(false);
        particles?.Play();
        while (particles != null && particles.IsPlaying) yield return null;
        foreach (var act in onDestroyAction.ToArray()) act();
        drop.Engine.Destroy(drop.SceneObject);
    }
}
