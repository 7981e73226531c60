/*
 * Checks the two on-screen sticks through simulated pointer and device input. Sticks builds a
 * canvas holding the move and aim stick and logs their press and release events in one list, so a
 * test sees both the order and which stick answered. A press on the left half of the screen brings
 * up the move stick, one on the right the aim stick. Drags are measured in units of Half, so that
 * 1 is a full deflection.
 */
using System.Numerics;
using Gunfray.Engine;
using Gunfray.Match;

namespace Gunfray.Tests.Headless.Match;

public class VirtualJoystickTests
{
    sealed class Sticks : IDisposable
    {
        public readonly Harness H = new();
        public VirtualJoystick Move = null!, Aim = null!;
        public readonly List<string> Events = new();

        public Sticks()
        {
            H.Load(scene =>
            {
                var canvas = Canvas.CreateScreenCanvas(scene, "Hud");
                Move = VirtualJoystickBuilder.Move(canvas.Rect!);
                Aim = VirtualJoystickBuilder.Aim(canvas.Rect!);
            });
            Move.onMouseDownAction += () => Events.Add("move down");
            Move.onMouseUpAction += () => Events.Add("move up");
            Aim.onMouseDownAction += () => Events.Add("aim down");
            Aim.onMouseUpAction += () => Events.Add("aim up");
            // Gives the new canvas and sticks a first frame before a test sends input.
            H.Step();
        }

        public void Dispose() => H.Dispose();
    }

    static float Half => VirtualJoystickBuilder.BaseSize.X / 2f;

    /// <summary>
    /// Each axis is clamped by itself, so a drag of (3, 3) reports (1, 1), a vector longer than 1;
    /// the knob's offset is clamped in the same way.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0.5f, -0.5f, 0.5f, -0.5f)]
    [InlineData(3f, 3f, 1f, 1f)]
    [InlineData(-0.2f, 0.1f, -0.2f, 0.1f)]
    public void Dragging_reports_each_axis_clamped_to_the_base(float dx, float dy, float x, float z)
    {
        using var s = new Sticks();
        var start = new Vector2(400, 300);
        s.H.PointerDown(start);
        var bg = s.Move.background!.GetComponent<UiRect>()!;
        Assert.True(s.Move.background.SceneObject.ActiveSelf);
        Assert.Equal(start, bg.GetScreenRect().Center);

        s.H.PointerMove(start + new Vector2(dx, dy) * Half);

        Assert.Equal(x, s.Move.inputDirection.X, 3);
        Assert.Equal(z, s.Move.inputDirection.Z, 3);
        Assert.Equal(0f, s.Move.inputDirection.Y);
        Assert.Equal(new Vector2(x, z) * Half, s.Move.joystick!.GetComponent<UiRect>()!.AnchoredPosition);
    }

    /// <summary>
    /// A deflection of 0.25 on an axis isn't announced while 0.3 is, in either direction. A silent
    /// release still centres the knob, zeroes the direction and hides the base.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0f, true)]
    [InlineData(0f, -0.3f, true)]
    [InlineData(0.2f, 0.2f, false)]
    [InlineData(0.25f, 0f, false)]
    public void A_release_is_announced_only_after_a_real_deflection(float dx, float dy, bool announced)
    {
        using var s = new Sticks();
        var start = new Vector2(1400, 500);
        s.H.Drag(start, start + new Vector2(dx, dy) * Half, steps: 2);
        Assert.Equal(announced ? ["aim down", "aim up"] : new[] { "aim down" }, s.Events);
        Assert.Equal(Vector3.Zero, s.Aim.inputDirection);
        Assert.False(s.Aim.background!.SceneObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, s.Aim.joystick!.GetComponent<UiRect>()!.AnchoredPosition);
    }

    [Fact]
    public void The_aim_stick_shows_up_under_the_finger_on_the_right_half()
    {
        using var s = new Sticks();
        s.H.PointerDown(new Vector2(1500, 400));
        Assert.Equal(new Vector2(1500, 400), s.Aim.background!.GetComponent<UiRect>()!.GetScreenRect().Center);
        Assert.False(s.Move.background!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_finger_the_sticks_follow_the_device_sticks()
    {
        using var s = new Sticks();
        s.H.Input.DeviceSticksActive = true;
        // The device's Y becomes the stick's Z, and -1.5 is clamped to -1.
        s.H.Input.AimStick = new Vector2(0.5f, -1.5f);
        s.H.Step(3);
        Assert.Equal(new Vector3(0.5f, 0, -1f), s.Aim.inputDirection);
        Assert.Equal(Vector3.Zero, s.Move.inputDirection);
        // Returning to zero counts as the release. The three frames held before it log a single
        // "aim down", not one per frame.
        s.H.Input.AimStick = Vector2.Zero;
        s.H.Step();
        Assert.Equal(["aim down", "aim up"], s.Events);
        Assert.Equal(Vector3.Zero, s.Aim.inputDirection);
    }
}
