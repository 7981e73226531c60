/*
 * Moves an object in a straight line at constant pace through a routine that Set starts and that
 * ends itself on arrival.
 */
using System.Collections;
using System.Numerics;
using Gunfray.Engine;

namespace Gunfray.World;

/// <summary>Flies its object to a point in 1 / speed seconds, then calls back (and by default removes itself).</summary>
public sealed class MoveObjectToPos : Component
{
    public Vector3 targetPos;
    public float speed = 1f;
    public Action? onArriveAction;
    public bool destroyOnArrival = true;

    public void Set(Vector3 t, float sp, Action? onArrive)
    {
        targetPos = t;
        speed = sp;
        StartRoutine(Fly());
        if (onArrive != null) onArriveAction += onArrive;
    }

    IEnumerator Fly()
    {
        // Waiting a frame lets Set add its callback first and takes the start position as it
        // stands by then.
        yield return null;
        var start = Transform.Position;
        float progress = 0f;
        while (true)
        {
            if (progress >= 1f)
            {
                Transform.Position = targetPos;
                onArriveAction?.Invoke();
                if (destroyOnArrival) Engine.Destroy(SceneObject);
                yield break;
            }
            // At speed 2, progress gains 2 per second and reaches 1 after half a second.
            progress += Time.DeltaTime * speed;
            Transform.Position = Vector3.Lerp(start, targetPos, MathF.Min(progress, 1f));
            yield return null;
        }
    }
}
