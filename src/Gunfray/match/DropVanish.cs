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

    public static void Run(Component drop, ParticleEffect? particles, MeshView? model, SceneObject? floor, List<Action> onDestroyAction)
    {
        ArgumentNullException.ThrowIfNull(drop);
        var box = drop.GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        if (model != null) model.Enabled = false;
        floor?.SetActive(false);
        particles?.Play();
        RecycleAfter(drop, particles, onDestroyAction);
    }

    /// <summary>Once the effect has played out (at once without one): the actions, then back to the pool.</summary>
    public static void RecycleAfter(Component drop, ParticleEffect? particles, List<Action>? actions)
    {
        ArgumentNullException.ThrowIfNull(drop);
        if (particles != null && particles.IsPlaying)
        {
            drop.StartTimer(Wait.NextFrame, WhileEffectPlays, particles);
            return;
        }
        if (actions != null) RunActions(actions);
        drop.Engine.Recycle(drop.SceneObject);
    }

    static readonly Func<Component, object?, Wait?> WhileEffectPlays = static (drop, fx) =>
    {
        if (((ParticleEffect)fx!).IsPlaying) return Wait.NextFrame;
        var actions = drop switch
        {
            SacDrop s => s.onDestroyAction,
            HealthArmorDrop h => h.onDestroyAction,
            _ => null,
        };
        if (actions != null) RunActions(actions);
        drop.Engine.Recycle(drop.SceneObject);
        return null;
    };

    /// <summary>Every action of the list, as it stood when called.</summary>
    public static void RunActions(List<Action> actions)
    {
        ArgumentNullException.ThrowIfNull(actions);
        for (int i = 0, n = actions.Count; i < n && i < actions.Count; i++) actions[i]();
    }
}
