using System.Numerics;
using Gunfray.Desktop.Drawing;
using Gunfray.Engine;

namespace Gunfray.Tests.Headless;

/// <summary>
/// Triangles are drawn from a texture's full-size level alone only where no pixel would take a smaller
/// one: that rests on how much of a face one pixel can span, and how many texels a metre a triangle holds.
/// </summary>
public class TextureLevelTests
{
    const int Width = 1920, Height = 1080;

    /// <summary>The match camera's way of looking (pitch, yaw), and others.</summary>
    public static TheoryData<float, float, float> Views() => new()
    {
        { 56f, 0f, 12.4f },
        { 56f, 35f, 12.4f },
        { 80f, 10f, 20f },
        { 30f, 0f, 4f },
    };

    static View Looking(float pitch, float yaw, float height)
    {
        float p = pitch * MathF.PI / 180f, y = yaw * MathF.PI / 180f;
        var forward = new Vector3(MathF.Cos(p) * MathF.Sin(y), -MathF.Sin(p), MathF.Cos(p) * MathF.Cos(y));
        var eye = new Vector3(3f, height, -8f);
        return View.LookingAt(eye, eye + forward, 50f, Rgba.White);
    }

    static Vector3 Ray(in View view, float px, float py)
    {
        float tv = MathF.Tan(view.FieldOfView * MathF.PI / 360f), th = tv * Width / Height;
        var right = Vector3.Cross(view.Up, view.Forward);
        return view.Forward + view.Up * (tv * (1f - 2f * py / Height)) + right * (th * (2f * px / Width - 1f));
    }

    /// <summary>
    /// Anything a view shows lies above the lowest thing and no farther than the farthest: on any face
    /// there, the step to the next pixel across or down is never longer than the span for the face's axis.
    /// </summary>
    [Theory]
    [MemberData(nameof(Views))]
    public void A_pixel_spans_no_more_of_a_face_than_measured(float pitch, float yaw, float height)
    {
        var view = Looking(pitch, yaw, height);
        const float lowest = 0f, farthest = 90f;
        var spans = new float[3];
        Frustum.MeasurePixelSpans(view, (float)Width / Height, Height, lowest, farthest, spans);
        var rng = new Random(5);
        var longest = new float[3];
        for (int i = 0; i < 20000; i++)
        {
            float px = rng.NextSingle() * Width, py = rng.NextSingle() * Height;
            var ray = Vector3.Normalize(Ray(view, px, py));
            float limit = farthest;
            if (ray.Y < 0f) limit = MathF.Min(limit, (view.Position.Y - lowest) / -ray.Y);
            // Half of them as far as anything can be, where a pixel spans the most.
            var at = view.Position + ray * (rng.Next(2) == 0 ? limit : 0.3f + rng.NextSingle() * (limit - 0.3f));
            int axis = rng.Next(3);
            var normal = new Vector3(axis == 0 ? 1 : 0, axis == 1 ? 1 : 0, axis == 2 ? 1 : 0);
            foreach (var (dx, dy) in new[] { (1f, 0f), (0f, 1f) })
            {
                var next = Ray(view, px + dx, py + dy);
                float along = Vector3.Dot(normal, next);
                if (MathF.Abs(along) < 1e-6f) continue;
                var hit = view.Position + next * (Vector3.Dot(normal, at - view.Position) / along);
                float step = Vector3.Distance(hit, at);
                Assert.True(step <= spans[axis] * 1.0001f, $"a pixel spans {step} m of a face square to axis {axis} at {at}, more than {spans[axis]}");
                longest[axis] = MathF.Max(longest[axis], step);
            }
        }
        // The bound is of use only if it is near what a pixel really spans somewhere.
        for (int axis = 0; axis < 3; axis++)
            if (!float.IsInfinity(spans[axis]))
                Assert.True(longest[axis] >= spans[axis] * 0.6f, $"axis {axis}: spans at most {longest[axis]}, measured {spans[axis]}");
    }

    [Fact]
    public void Views_it_cannot_bound_keep_every_level()
    {
        var spans = new float[3];
        // The match camera meets faces square to x edge on in the middle of the picture.
        Frustum.MeasurePixelSpans(Looking(56f, 0f, 12.4f), 16f / 9f, Height, 0f, 90f, spans);
        Assert.True(float.IsPositiveInfinity(spans[0]));
        Assert.True(spans[1] is > 0f and < 0.1f, $"{spans[1]}");
        foreach (var (view, farthest) in new[] { (Looking(56f, 0f, 12.4f) with { Orthographic = true }, 90f), (Looking(56f, 0f, 12.4f), float.PositiveInfinity) })
        {
            Frustum.MeasurePixelSpans(view, 16f / 9f, Height, 0f, farthest, spans);
            Assert.All(spans, s => Assert.True(float.IsPositiveInfinity(s)));
        }
    }

    [Theory]
    [InlineData("floor", 1f / 3f)]
    [InlineData("stretched", 2f)]
    [InlineData("slanted", 1f)]
    [InlineData("flat", float.PositiveInfinity)]
    public void Texture_coordinates_a_metre(string triangle, float expected)
    {
        var (p0, p1, p2, t0, t1, t2) = triangle switch
        {
            // A map's floor: one repeat every 3 m.
            "floor" => (Vector3.Zero, new Vector3(3, 0, 0), new Vector3(0, 0, 3), Vector2.Zero, new Vector2(1, 0), new Vector2(0, 1)),
            "stretched" => (Vector3.Zero, new Vector3(1, 0, 0), new Vector3(0, 0, 1), Vector2.Zero, new Vector2(0.5f, 0), new Vector2(0, 2)),
            // Turned in space, one metre to one repeat along both sides.
            "slanted" => (new Vector3(1, 1, 1), new Vector3(1, 1, 1) + Vector3.Normalize(new Vector3(1, 1, 0)), new Vector3(1, 1, 1) + new Vector3(0, 0, 1),
                new Vector2(0.2f, 0.2f), new Vector2(1.2f, 0.2f), new Vector2(0.2f, 1.2f)),
            _ => (Vector3.Zero, new Vector3(1, 0, 0), new Vector3(2, 0, 0), Vector2.Zero, new Vector2(1, 0), new Vector2(2, 0)),
        };
        float got = MeshBatcher.UvPerMetre(p0, p1, p2, t0, t1, t2);
        if (float.IsInfinity(expected)) Assert.True(float.IsPositiveInfinity(got));
        else Assert.Equal(expected, got, 3);
    }
}
