/*
 * Checks how keys, a gamepad stick, the mouse and the camera's yaw turn into a flat direction
 * whose X is right and Y is forward. Each test calls a static StickMapper conversion and compares
 * the result with a hand-worked vector, mostly through Near, so no state passes between tests. The
 * expected lengths run from 0 to 1, whatever the size of the input.
 */
using System.Numerics;
using Gunfray.Desktop.Input;

namespace Gunfray.Tests.Headless;

public class StickMapperTests
{
    /// <summary>
    /// Compares by distance, not component by component, so float rounding in a normalised diagonal
    /// passes while an error of 0.0001 or more fails.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Up with right adds to (1, 1), which is 1.414 long, so it must be scaled to 0.7071 a side or
    /// diagonals would outrun straight pushes.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false, 0f, 1f)]
    [InlineData(false, true, false, false, 0f, -1f)]
    [InlineData(false, false, true, false, -1f, 0f)]
    [InlineData(false, false, false, true, 1f, 0f)]
    [InlineData(true, false, false, true, 0.70710677f, 0.70710677f)]
    [InlineData(true, true, false, false, 0f, 0f)]
    [InlineData(true, true, true, true, 0f, 0f)]
    [InlineData(false, false, false, false, 0f, 0f)]
    public void Keys_pull_the_stick_their_way_and_opposites_cancel(bool up, bool down, bool left, bool right, float x, float y) =>
        Near(new Vector2(x, y), StickMapper.FromKeys(up, down, left, right));

    /// <summary>
    /// With a dead zone of 0.2, length 0.6 becomes (0.6 - 0.2) / 0.8 = 0.5. Drift of (0.15, 0.1) is
    /// about 0.18 long and gives zero.
    /// </summary>
    [Theory]
    // Device Y is down: pushing the stick away (negative Y) is forward.
    [InlineData(0f, -1f, 0f, 1f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, 1f, 0f, -1f)]
    // Resting drift inside the dead zone reads as nothing.
    [InlineData(0.15f, 0.1f, 0f, 0f)]
    [InlineData(0.2f, 0f, 0f, 0f)]
    // Just past the dead zone is a small deflection, not a jump to 0.2.
    [InlineData(0.6f, 0f, 0.5f, 0f)]
    // A worn stick reporting past its rim still reads at most 1.
    [InlineData(1.2f, 0f, 1f, 0f)]
    public void A_gamepad_stick_has_a_radial_dead_zone_and_rescales(float ax, float ay, float x, float y) =>
        Near(new Vector2(x, y), StickMapper.FromGamepad(ax, ay));

    [Fact]
    public void A_gamepad_diagonal_keeps_its_direction_through_the_dead_zone()
    {
        // The input is 0.707 long and rescales to about 0.634, hence the upper limit below.
        var v = StickMapper.FromGamepad(0.5f, -0.5f);
        Assert.Equal(v.X, v.Y, 4);
        Assert.True(v.X > 0 && v.Length() < 0.707f);
    }

    [Fact]
    public void The_mouse_aims_from_the_player_to_the_ground_under_it_at_full_length()
    {
        // World X becomes X and world Z becomes Y; seven metres away still gives length 1.
        Near(new Vector2(1, 0), StickMapper.FromGroundPoints(new Vector3(2, 0, 3), new Vector3(9, 0, 3)));
        Near(new Vector2(0, -1), StickMapper.FromGroundPoints(new Vector3(2, 0, 3), new Vector3(2, 0, -5)));
        // The two points are about 0.14 m apart, too close to give a direction.
        Near(Vector2.Zero, StickMapper.FromGroundPoints(new Vector3(2, 0, 3), new Vector3(2.1f, 0, 3.1f)));
    }

    [Fact]
    public void On_screen_up_is_forward_and_the_cursor_on_the_player_aims_nowhere()
    {
        // Screen Y grows downwards, so going from 360 to 100 must come out as positive Y.
        Near(new Vector2(0, 1), StickMapper.FromScreen(new Vector2(640, 360), new Vector2(640, 100)));
        Near(new Vector2(-1, 0), StickMapper.FromScreen(new Vector2(640, 360), new Vector2(100, 360)));
        Near(Vector2.Zero, StickMapper.FromScreen(new Vector2(640, 360), new Vector2(645, 362)));
    }

    /// <summary>
    /// At yaw 90 forward (0, 1) becomes (1, 0) and right (1, 0) becomes (0, -1): a clockwise turn
    /// seen with Y up.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 1f)]
    [InlineData(90f, 0f, 1f, 1f, 0f)]
    [InlineData(90f, 1f, 0f, 0f, -1f)]
    [InlineData(180f, 0f, 1f, 0f, -1f)]
    public void Sticks_turn_with_the_camera_so_up_moves_away_from_the_viewer(float yaw, float x, float y, float ex, float ey) =>
        Near(new Vector2(ex, ey), StickMapper.RotateByYaw(new Vector2(x, y), yaw));
}
