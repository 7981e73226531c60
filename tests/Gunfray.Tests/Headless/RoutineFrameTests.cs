/*
 * Pins down the frame in which a routine resumes after a wait. Small components record
 * Time.FrameCount whenever their routine gets control, the test steps the harness a fixed number
 * of frames, and the recorded frames are compared exactly. Starter covers routines begun in Start
 * or in Update, Sleeper covers timed waits that overlap and nest.
 */
using System.Collections;
using Gunfray.Engine;

namespace Gunfray.Tests.Headless;

public class RoutineFrameTests
{
    sealed class Starter : Component
    {
        public readonly List<long> Frames = new();
        public string? StartIn;

        protected internal override void Start()
        {
            if (StartIn == "start") StartRoutine(Body());
        }

        protected internal override void Update()
        {
            if (StartIn != "update") return;
            // Cleared before the start, or every later Update would begin another routine.
            StartIn = null;
            StartRoutine(Body());
        }

        IEnumerator Body()
        {
            Frames.Add(Time.FrameCount);
            yield return null;
            Frames.Add(Time.FrameCount);
            // Even a wait of zero seconds gives up the frame, so the third entry is first + 2.
            yield return Wait.Seconds(0f);
            Frames.Add(Time.FrameCount);
        }
    }

    [Theory]
    [InlineData("start")]
    [InlineData("update")]
    public void A_routine_waits_for_the_next_frame_in_whatever_phase_it_was_started(string phase)
    {
        using var h = new Harness();
        Starter? s = null;
        h.Load(scene => s = scene.CreateObject("S").AddComponent<Starter>());
        // Set after loading and still in time, because Start does not run until the first step.
        s!.StartIn = phase;
        h.Step(5);
        long first = s.Frames[0];
        Assert.Equal([first, first + 1, first + 2], s.Frames);
    }

    sealed class Sleeper : Component
    {
        public readonly List<(string Who, long Frame)> Woke = new();

        public IEnumerator Sleep(string who, float seconds)
        {
            yield return Wait.Seconds(seconds);
            Woke.Add((who, Time.FrameCount));
            // The outer routine resumes in the very frame the inner one ends, so both entries
            // carry the same number.
            yield return Inner(who, seconds);
            Woke.Add((who + " after inner", Time.FrameCount));
        }

        IEnumerator Inner(string who, float seconds)
        {
            yield return Wait.Seconds(seconds);
            Woke.Add((who + " inner", Time.FrameCount));
        }
    }

    /// <summary>One wait of a length serves every routine that asks for it: each still wakes on its own clock.</summary>
    [Fact]
    public void Routines_waiting_the_same_length_from_different_frames_each_wake_on_time()
    {
        using var h = new Harness();
        Sleeper s = null!;
        h.Load(scene => s = scene.CreateObject("S").AddComponent<Sleeper>());
        // At 60 frames a second half a second is 30 frames: a wakes at f0 + 30 and its inner wait
        // ends at f0 + 60. b begins 10 frames later, hence 40 and 70.
        long f0 = h.Engine.Time.FrameCount;
        s.StartRoutine(s.Sleep("a", 0.5f));
        h.Step(10);
        s.StartRoutine(s.Sleep("b", 0.5f));
        h.Step(80);
        Assert.Equal(new[]
        {
            ("a", f0 + 30), ("b", f0 + 40), ("a inner", f0 + 60), ("a after inner", f0 + 60), ("b inner", f0 + 70), ("b after inner", f0 + 70),
        }, s.Woke);
    }
}
