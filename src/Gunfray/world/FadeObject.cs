using System.Collections;
using System.Numerics;
using Gunfray.Engine;
using Gunfray.Match;

namespace Gunfray.World;

/// <summary>
/// Scenery that turns see-through while the player stands behind it (further along z than its centre and
/// within its width), so the camera never loses the player; it turns solid again once the player steps out
/// sideways, and stays faded while the player walks out towards the camera.
/// </summary>
public sealed class FadeObject : Component
{
    protected internal override bool PausesWithGame => true;

    public const float FadedAlpha = 0.45f;

    public MeshView myRenderer = null!;
    public BlendMode currentMode = BlendMode.Opaque;
    Routine? fadeCR;

    protected internal override void Awake()
    {
        myRenderer ??= SceneObject.GetComponent<MeshView>()!;
        // Fading is for the camera: without a window nobody would see it.
        if (Engine.Options.Headless) return;
        Player.EventsOf(Engine).onMove += UpdateMyMat;
    }

    protected internal override void OnDestroy()
    {
        if (!Engine.Options.Headless) Player.EventsOf(Engine).onMove -= UpdateMyMat;
    }

    public void UpdateMyMat(Vector3 p)
    {
        if (myRenderer == null) return;
        var (min, max) = WorldBounds(myRenderer);
        float centreZ = (min.Z + max.Z) * 0.5f;
        if (p.Z >= centreZ && min.X < p.X && p.X < max.X)
        {
            if (currentMode == BlendMode.Fade) return;
            currentMode = BlendMode.Fade;
            StandardShaderUtils.ChangeRenderMode(myRenderer, BlendMode.Fade);
            myRenderer.Alpha = FadedAlpha;
            StopRoutine(fadeCR);
            fadeCR = SceneObject.ActiveInHierarchy ? StartRoutine(FadeOut()) : null;
        }
        else if (p.X > max.X || p.X < min.X)
        {
            if (currentMode == BlendMode.Opaque) return;
            currentMode = BlendMode.Opaque;
            StopRoutine(fadeCR);
            StandardShaderUtils.ChangeRenderMode(myRenderer, BlendMode.Opaque);
            myRenderer.Alpha = 1f;
        }
    }

    IEnumerator FadeOut()
    {
        float q = 0f;
        while (true)
        {
            if (q >= 1f)
            {
                myRenderer.Alpha = FadedAlpha;
                yield break;
            }
            q += 2f * Time.DeltaTime;
            myRenderer.Alpha = 1f + (FadedAlpha - 1f) * MathF.Min(q, 1f);
            yield return null;
        }
    }

    /// <summary>The axis-aligned world box around the drawn shape.</summary>
    public static (Vector3 Min, Vector3 Max) WorldBounds(MeshView view)
    {
        var m = view.Transform.LocalToWorld;
        var half = view.Size * 0.5f;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = view.Offset + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var w = Vector3.Transform(corner, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return (min, max);
    }
}
