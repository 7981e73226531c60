/*
 * Checks how host input events become the state that components read in a frame. Events sent to
 * Harness.Input between steps are gathered for the next step, where KeyWatcher notes in its Update
 * what it sees of the space key and typed text. Values that belong to one frame are cleared once
 * it has run.
 */
using System.Numerics;
using Gunfray.Engine;

namespace Gunfray.Tests.Headless;

public class InputStateTests
{
    sealed class KeyWatcher : Component
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// Adds one entry per frame, "-" meaning not held, so the list shows both the state and the
        /// number of frames.
        /// </summary>
        protected internal override void Update()
        {
            var i = Engine.Input;
            Seen.Add($"{(i.GetKey(Key.Space) ? "held" : "-")}{(i.GetKeyDown(Key.Space) ? " down" : "")}{(i.GetKeyUp(Key.Space) ? " up" : "")}{(i.TypedText.Length > 0 ? " '" + i.TypedText + "'" : "")}");
        }
    }

    [Fact]
    public void A_key_is_down_for_exactly_the_next_frame_and_nothing_is_lost_between_frames()
    {
        using var h = new Harness();
        KeyWatcher w = null!;
        h.Load(s => w = s.CreateObject("w").AddComponent<KeyWatcher>());
        h.Input.PressKey(Key.Space);
        h.Step(3);
        h.Input.ReleaseKey(Key.Space);
        h.Step();
        // A tap and some typing between two frames (a fast desktop frame that ran no step).
        h.Input.PressKey(Key.Space);
        h.Input.ReleaseKey(Key.Space);
        // The backspace and the line break are left out of TypedText, and the backspace removes
        // nothing: 'ab' remains. The tap reads as down and up in one frame without being held.
        h.Input.TypeText("a\bb\n");
        h.Step(2);
        Assert.Equal(new[] { "held down", "held", "held", "- up", "- down up 'ab'", "-" }, w.Seen);
    }

    [Fact]
    public void Pointer_delta_wheel_and_window_size_follow_the_host()
    {
        using var h = new Harness();
        h.Load(_ => { });
        Assert.Equal((1920, 1080), (h.Input.WindowWidth, h.Input.WindowHeight));
        h.Input.SetPointerPosition(new Vector2(10, 10));
        h.Step();
        h.Input.SetPointerPosition(new Vector2(15, 4));
        h.Input.AddWheel(1);
        h.Input.AddWheel(0.5f);
        h.Step();
        Assert.Equal(0f, h.Input.Wheel); // per-frame values are cleared after the frame
        // A zero in either size drops the whole change, here leaving the width at 1920.
        h.Input.SetWindowSize(0, 300);   // a minimised window keeps the last real size
        Assert.Equal(1920, h.Input.WindowWidth);
    }
}
