using System.Numerics;
using Gunfray.Desktop.Drawing;
using Gunfray.Engine;

namespace Gunfray.Tests.Headless;

public class FogInSightTests
{
    /// <summary>
    /// A frame is drawn without the fog only when no pixel can lie as far as the fog starts. The match
    /// camera (15 m from the player, looking down at 56°) sees the ground up to about 30 m away in a 16:9
    /// window, 47 m in a window four times as wide as high. Where it says no fog, rays through the whole
    /// view, down to the lowest mesh, are checked to end nearer than the fog.
    /// </summary>
    [Theory]
    [InlineData(56f, 16f / 9f, 45f, 0f, false)] // a match
    [InlineData(56f, 16f / 9f, 29f, 0f, true)] // fog that starts within the view
    [InlineData(56f, 4f, 45f, 0f, true)] // a very wide window reaches farther to the sides
    [InlineData(56f, 16f / 9f, 45f, -6f, true)] // a mesh far below the ground is seen farther away
    [InlineData(20f, 16f / 9f, 45f, 0f, true)] // the top of the view towards the horizon
    [InlineData(-10f, 16f / 9f, 45f, 0f, true)] // looking up
    public void Fog_is_left_out_only_when_nothing_in_sight_reaches_it(float pitch, float aspect, float fogStart, float lowest, bool expected)
    {
        var view = MatchView(pitch);
        bool fog = SceneRenderer.FogInSight(view, aspect, fogStart, lowest, farthest: 500f);
        Assert.Equal(expected, fog);
        if (fog) return;
        var forward = view.Forward;
        var up = view.Up;
        var right = Vector3.Cross(forward, up);
        float ty = MathF.Tan(25f * MathF.PI / 180f), tx = ty * aspect;
        for (float sy = -1f; sy <= 1f; sy += 0.05f)
            for (float sx = -1f; sx <= 1f; sx += 0.05f)
            {
                var ray = forward + up * (sy * ty) + right * (sx * tx);
                Assert.True(ray.Y < 0f);
                float far = (lowest - view.Position.Y) / ray.Y * ray.Length();
                Assert.True(far < fogStart, $"a ray at {sx:F2}, {sy:F2} reaches {far:F1} m");
            }
    }

    [Fact]
    public void Fog_is_left_out_when_everything_in_sight_is_nearer_whatever_the_view()
    {
        var view = MatchView(-10f); // even looking up at the sky
        Assert.False(SceneRenderer.FogInSight(view, 16f / 9f, 45f, 0f, farthest: 30f));
        Assert.False(SceneRenderer.FogInSight(view with { Orthographic = true }, 16f / 9f, 45f, 0f, farthest: 30f));
        Assert.True(SceneRenderer.FogInSight(view with { Orthographic = true }, 16f / 9f, 45f, 0f, farthest: 60f));
    }

    static View MatchView(float pitch)
    {
        float p = pitch * MathF.PI / 180f;
        var eye = new Vector3(0f, 15f * MathF.Sin(p), -15f * MathF.Cos(p));
        var target = pitch < 0f ? eye + new Vector3(0f, MathF.Sin(-p), MathF.Cos(p)) : Vector3.Zero;
        return View.LookingAt(eye, target, 50f, Rgba.White);
    }
}
