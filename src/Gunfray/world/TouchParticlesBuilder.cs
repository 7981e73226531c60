/*
 * Builds the scene objects that TouchParticles drives and hands back the wired component: one
 * screen canvas at sort order 100, one click sound, and a pool of rings whose shared clip name
 * lets the component play any of them.
 */
using System.Numerics;
using Gunfray.Shell;
using Gunfray.Core;
using Gunfray.Engine;

namespace Gunfray.World;

/// <summary>The touch feedback's own top-most canvas: four rings that swell and fade, and a click.</summary>
public static class TouchParticlesBuilder
{
    public const int Marks = 4;
    public const string SoundClip = ClipIds.Click;

    public static TouchParticles Build(Scene scene)
    {
        var canvas = Canvas.CreateScreenCanvas(scene, "TouchFeedback", sortOrder: 100);
        var root = canvas.Rect!;
        var tp = root.SceneObject.AddComponent<TouchParticles>();
        tp.canvasRect = root;
        var sound = root.SceneObject.AddComponent<SoundSource>();
        sound.Clip = SoundClip;
        sound.Volume = 0.6f;
        tp.anywhereSound = sound;
        tp.availableTouches = new ClipAnimation[Marks];
        for (int i = 0; i < Marks; i++)
        {
            var mark = HudWidgets.Node(root, "Touch" + i, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90, 90));
            // Alpha 0 keeps a ring unseen until its clip first colours it.
            var ring = HudWidgets.Image(mark, HudWidgets.Ring, Rgba.White.WithAlpha(0f));
            var anim = mark.SceneObject.AddComponent<ClipAnimation>();
            var t = mark.Transform;
            // The clip sets scale and alpha from k alone: at k = 0 the ring has scale 0.4 and
            // alpha 0.85, at k = 1 scale 1.3 and alpha 0.
            anim.AddClip(TouchParticles.Clip, 0.35f, k =>
            {
                float s = 0.4f + 0.9f * k;
                t.LocalScale = new Vector3(s, s, 1f);
                ring.Color = Rgba.White.WithAlpha(0.85f * (1f - k));
            });
            tp.availableTouches[i] = anim;
        }
        return tp;
    }
}
