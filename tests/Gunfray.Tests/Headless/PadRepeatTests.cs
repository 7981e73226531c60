/*
 * Feeds a held pad direction to one PadRepeat at rising times and checks when Due reports it,
 * which depends on state kept between calls.
 */
using Gunfray.Desktop.Input;
using Gunfray.Engine;

namespace Gunfray.Tests.Headless;

public class PadRepeatTests
{
    [Fact]
    public void A_held_direction_repeats_after_a_pause_then_steadily_and_stops_when_let_go()
    {
        var repeat = new PadRepeat();
        var held = new Dictionary<Key, bool> { [Key.GamepadRight] = true };
        var times = new List<double>();
        for (double t = 0; t <= 1.0; t += 0.01)
            if (repeat.Due(held, t).Contains(Key.GamepadRight)) times.Add(t);
        Assert.Equal(0.4, times[0], 2);
        Assert.All(times.Zip(times.Skip(1)), p => Assert.Equal(0.12, p.Second - p.First, 2));

        // Letting go must restart the pause: 1.2 lies past the next 0.12 step, yet nothing is due.
        held[Key.GamepadRight] = false;
        Assert.Empty(repeat.Due(held, 1.1));
        held[Key.GamepadRight] = true;
        Assert.Empty(repeat.Due(held, 1.2));
    }
}
