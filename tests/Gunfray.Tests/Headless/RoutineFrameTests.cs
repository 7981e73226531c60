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
            StartIn = null;
            StartRoutine(Body());
        }

        IEnumerator Body()
        {
            Frames.Add(Time.FrameCount);
            yield return null;
            Frames.Add(Time.FrameCount);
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
        s!.StartIn = phase;
        h.Step(5);
        long first = s.Frames[0];
        Assert.Equal([first, first + 1, first + 2], s.Frames);
    }
}
