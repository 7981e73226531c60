/*
 * Pins down when the engine calls a component's lifecycle methods, runs its routines and moves its
 * navigation agent. Small components record calls, times or positions while a Harness steps
 * frames, and the tests compare those records. The order matters to game code that relies on Start
 * coming before the first Update, or on LateUpdate seeing the frame's final positions.
 */
using System.Collections;
using Gunfray.Engine;

namespace Gunfray.Tests.Headless;

public class LifecycleTests
{
    sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        protected internal override void Awake() => Calls.Add("awake");
        protected internal override void OnEnable() => Calls.Add("enable");
        protected internal override void Start() => Calls.Add("start");
        protected internal override void Update() => Calls.Add("update");
        protected internal override void LateUpdate() => Calls.Add("late");
        protected internal override void OnDisable() => Calls.Add("disable");
        protected internal override void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void Calls_come_in_lifecycle_order()
    {
        using var h = new Harness();
        Recorder rec = null!;
        h.Load(s => rec = s.CreateObject("a").AddComponent<Recorder>());
        // Awake and OnEnable have run by the time Load returns; Start waits for the first step.
        Assert.Equal(new[] { "awake", "enable" }, rec.Calls);
        h.Step();
        Assert.Equal(new[] { "awake", "enable", "start", "update", "late" }, rec.Calls);
        // The object is already inactive when destroyed, so "disable" must appear once and not
        // again. Skip(5) passes over the calls checked above.
        rec.SceneObject.SetActive(false);
        h.Engine.Destroy(rec.SceneObject);
        h.Step();
        Assert.Equal(new[] { "disable", "destroy" }, rec.Calls.Skip(5));
    }

    [Fact]
    public void Deactivating_an_object_disables_its_own_components_and_stops_their_routines()
    {
        using var h = new Harness();
        Recorder rec = null!;
        h.Load(s => rec = s.CreateObject("a").AddComponent<Recorder>());
        h.Step();
        var routine = rec.StartRoutine(Forever());
        rec.SceneObject.SetActive(false);
        Assert.Equal("disable", rec.Calls[^1]);
        Assert.False(routine.IsRunning);
        rec.SceneObject.SetActive(true);
        Assert.Equal("enable", rec.Calls[^1]);
    }

    /// <summary>
    /// Never ends by itself, so a routine that is no longer running must have been stopped by the
    /// deactivation.
    /// </summary>
    static IEnumerator Forever()
    {
        while (true) yield return Wait.NextFrame;
    }

    sealed class Waiter : Component
    {
        /// <summary>
        /// -1 means the wait has not ended, which falls outside both expected ranges. Both ends are
        /// stamped with the real clock, so the two waits can be compared.
        /// </summary>
        public double GameEnd = -1, RealEnd = -1;
        public IEnumerator Game() { yield return Wait.Seconds(3); GameEnd = Time.RealTimeSinceStartup; }
        public IEnumerator Real() { yield return Wait.RealSeconds(3); RealEnd = Time.RealTimeSinceStartup; }
    }

    [Fact]
    public void Game_time_waits_stretch_under_half_time_scale_but_real_time_waits_do_not()
    {
        using var h = new Harness();
        Waiter w = null!;
        h.Load(s => w = s.CreateObject("w").AddComponent<Waiter>());
        h.TimeScale = 0.5f;
        w.StartRoutine(w.Game());
        w.StartRoutine(w.Real());
        // At half speed 3 game seconds take 3 / 0.5 = 6 real ones, so 7 covers both waits. The
        // ranges allow for the frame on which a wait is seen to be over.
        h.StepSeconds(7);
        Assert.InRange(w.GameEnd, 5.99, 6.03);
        Assert.InRange(w.RealEnd, 2.99, 3.03);
    }
}

public class FrameOrderTests
{
    /// <summary>
    /// Keeps the latest position seen in Update and in LateUpdate, and the order in which the three
    /// kinds of call arrive.
    /// </summary>
    sealed class Watcher : Component
    {
        public System.Numerics.Vector3 InUpdate, InLate;
        public readonly List<string> Phases = new();
        public IEnumerator Routine()
        {
            while (true) { Phases.Add("routine"); yield return null; }
        }
        protected internal override void Update() { InUpdate = Transform.Position; Phases.Add("update"); }
        protected internal override void LateUpdate() { InLate = Transform.Position; Phases.Add("late"); }
    }

    [Fact]
    public void Late_calls_see_this_frames_navigation_move_and_follow_routines()
    {
        using var h = new Harness();
        Watcher w = null!;
        h.Load(s =>
        {
            var o = s.CreateObject("walker");
            w = o.AddComponent<Watcher>();
            o.AddComponent<NavAgent>();
        });
        var agent = w.GetComponent<NavAgent>()!;
        Assert.True(agent.SetDestination(new System.Numerics.Vector3(10, 0, 0)));
        h.Step();
        w.StartRoutine(w.Routine());
        // Clearing after StartRoutine drops anything recorded so far, so the list opens with the
        // Update of a whole frame.
        w.Phases.Clear();
        h.Step(5);
        Assert.Equal("update routine late", string.Join(" ", w.Phases.Take(3)));
        // Both positions come from the same last frame, so a larger x in LateUpdate shows that the
        // agent moved in between. Code that follows an agent relies on this to avoid trailing by a
        // frame.
        Assert.True(w.InLate.X > w.InUpdate.X, "the agent moved between the every-frame and the late call");
    }
}
