using System.Collections;
using System.Numerics;
using Gunfray.Engine;

namespace Gunfray.Tests.Headless;

public class TimerAndPoolTests
{
    sealed class Log : Component
    {
        public readonly List<(string What, long Frame)> Said = new();

        public void Say(string what) => Said.Add((what, Time.FrameCount));

        public IEnumerator After(float seconds, string what)
        {
            yield return Wait.Seconds(seconds);
            Say(what);
        }

        public static readonly Func<Component, object?, Wait?> SayState = static (c, s) =>
        {
            ((Log)c).Say((string)s!);
            return null;
        };

        int _left;

        public static readonly Func<Component, object?, Wait?> Countdown = static (c, _) =>
        {
            var log = (Log)c;
            log.Say("tick " + log._left);
            return --log._left > 0 ? Wait.NextFrame : null;
        };

        public void StartCountdown(int ticks)
        {
            _left = ticks;
            RunTimer(Countdown);
        }
    }

    /// <summary>A timer stands in for a routine: same frame, same place in the order routines resume in.</summary>
    [Fact]
    public void Timers_resume_when_and_in_the_order_routines_would()
    {
        using var h = new Harness();
        Log log = null!;
        h.Load(scene => log = scene.CreateObject("L").AddComponent<Log>());
        long f0 = h.Engine.Time.FrameCount;
        log.StartRoutine(log.After(0.1f, "routine 1"));
        log.StartTimer(Wait.Seconds(0.1f), Log.SayState, "timer");
        log.StartRoutine(log.After(0.1f, "routine 2"));
        log.StartCountdown(3);
        h.Step(10);
        Assert.Equal(new (string, long)[]
        {
            ("tick 3", f0), ("tick 2", f0 + 1), ("tick 1", f0 + 2),
            ("routine 1", f0 + 6), ("timer", f0 + 6), ("routine 2", f0 + 6),
        }, log.Said);

        // Finished timers serve again, each with its own callback and state.
        log.Said.Clear();
        long f1 = h.Engine.Time.FrameCount;
        log.StartTimer(Wait.NextFrame, Log.SayState, "again a");
        log.StartTimer(Wait.Seconds(0.05f), Log.SayState, "again b");
        h.Step(5);
        Assert.Equal(new (string, long)[] { ("again a", f1 + 1), ("again b", f1 + 3) }, log.Said);
    }

    [Fact]
    public void Timers_end_with_their_owner_and_do_not_start_on_an_inactive_one()
    {
        using var h = new Harness();
        Log log = null!;
        h.Load(scene => log = scene.CreateObject("L").AddComponent<Log>());
        log.StartTimer(Wait.Seconds(0.1f), Log.SayState, "late");
        h.Step(2);
        log.SceneObject.SetActive(false);
        log.StartTimer(Wait.NextFrame, Log.SayState, "while off");
        log.SceneObject.SetActive(true);
        h.Step(20);
        Assert.Empty(log.Said);
        Assert.True(h.Engine.Log.Contains("Routine could not start"));
    }

    sealed class Shot : Component
    {
        public int Awakes, Starts, Enables, Reuses, Exits;
        public readonly List<long> Updates = new();
        public readonly List<Collider> Entered = new();
        public static readonly List<Shot> UpdateOrder = new();

        protected internal override void Awake() => Awakes++;
        protected internal override void OnEnable() => Enables++;
        protected internal override void Start() => Starts++;
        protected internal override void OnReuse() => Reuses++;

        protected internal override void Update()
        {
            Updates.Add(Time.FrameCount);
            UpdateOrder.Add(this);
        }

        protected internal override void OnTriggerEnter(Collider other) => Entered.Add(other);

        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }

    sealed class Wall : Component
    {
        public int Enters, Exits;

        protected internal override void OnTriggerEnter(Collider other) => Enters++;

        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }

    // A scene with a trigger at the origin, where the shots are made.
    static Wall LoadWithWall(Harness h)
    {
        Wall wall = null!;
        h.Load(scene =>
        {
            var w = scene.CreateObject("Wall");
            w.AddComponent<BoxCollider>().IsTrigger = true;
            wall = w.AddComponent<Wall>();
        });
        return wall;
    }

    static readonly Template ShotTemplate = obj =>
    {
        obj.Name = "Shot";
        obj.AddComponent<BoxCollider>().IsTrigger = true;
        obj.AddComponent<Rigidbody>();
        obj.AddComponent<Shot>();
        obj.CreateChild("Trail").AddComponent<MeshView>();
    };

    /// <summary>
    /// A recycled object comes back as a fresh copy of its template would: a new identity, told of its new
    /// touches only, started again before its first frame, and at the end of the frame's order.
    /// </summary>
    [Fact]
    public void A_recycled_object_comes_back_as_a_fresh_one()
    {
        using var h = new Harness();
        var wall = LoadWithWall(h);
        var first = h.Scene.InstantiatePooled(ShotTemplate, Vector3.Zero, Quaternion.Identity);
        var shot = first.GetComponent<Shot>()!;
        h.Step(2);
        Assert.Equal((1, 0), (wall.Enters, wall.Exits));
        long firstId = first.Id;

        h.Engine.Recycle(first);
        h.Step();
        Assert.False(first.IsDestroyed);
        Assert.DoesNotContain(first, h.Scene.Roots);

        // Handed out again before the contacts have seen it go.
        var other = h.Scene.Instantiate(ShotTemplate, new Vector3(50f, 0f, 0f)).GetComponent<Shot>()!;
        var again = h.Scene.InstantiatePooled(ShotTemplate, Vector3.Zero, Quaternion.Identity);
        Assert.Same(first, again);
        Assert.NotEqual(firstId, again.Id);
        Assert.Contains(again, h.Scene.Roots);
        Shot.UpdateOrder.Clear();
        h.Step();
        Assert.Equal((1, 1, 2, 1), (shot.Awakes, shot.Reuses, shot.Starts, again.Transform.Children.Count));
        Assert.Equal(2, shot.Enables);
        Assert.True(again.Transform.GetChild(0).SceneObject.GetComponent<MeshView>()!.IsActiveAndEnabled);
        Assert.Equal([other, shot], Shot.UpdateOrder);
        // The old touch ended with the old life: the wall hears of both, the new life only of its own.
        Assert.Equal((2, 1), (wall.Enters, wall.Exits));
        Assert.Equal(2, shot.Entered.Count);
        Assert.Equal(0, shot.Exits);
    }

    [Fact]
    public void Parked_objects_go_with_their_scene_and_a_destroy_overrides_a_recycle()
    {
        using var h = new Harness();
        h.Load(_ => { });
        var parked = h.Scene.InstantiatePooled(ShotTemplate, Vector3.Zero, Quaternion.Identity);
        var doomed = h.Scene.InstantiatePooled(ShotTemplate, Vector3.One, Quaternion.Identity);
        var plain = h.Scene.Instantiate(ShotTemplate, Vector3.UnitX);
        h.Engine.Recycle(parked);
        h.Engine.Recycle(doomed);
        h.Engine.Destroy(doomed);
        // Not made for a pool: recycling destroys it.
        h.Engine.Recycle(plain);
        h.Step();
        Assert.Equal((false, true, true), (parked.IsDestroyed, doomed.IsDestroyed, plain.IsDestroyed));
        var shot = parked.GetComponent<Shot>()!;
        int updates = shot.Updates.Count;
        h.Step(3);
        Assert.Equal(updates, shot.Updates.Count);
        Assert.False(shot.IsActiveAndEnabled);

        h.Load(_ => { }, "Next");
        Assert.True(parked.IsDestroyed);
        var fresh = h.Scene.InstantiatePooled(ShotTemplate, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(parked, fresh);
    }

    /// <summary>
    /// A scene's templates are often closures made anew by each load: once their scene is gone, the engine
    /// keeps no pool for them, so match after match in one window holds no more than one.
    /// </summary>
    [Fact]
    public void Pools_of_an_unloaded_scene_go_with_it()
    {
        using var h = new Harness();
        h.Load(_ => { });
        int before = h.Engine.PooledTemplates;
        for (int match = 0; match < 3; match++)
        {
            int tag = match;
            Template shot = o =>
            {
                o.AddComponent<Shot>();
                o.Name = "shot " + tag;
            };
            h.Scene.WarmPools([new PoolCopies(shot, 2)]);
            h.Engine.Recycle(h.Scene.InstantiatePooled(shot, Vector3.Zero, Quaternion.Identity));
            h.Step();
            Assert.Equal(before + 1, h.Engine.PooledTemplates);
            h.Load(_ => { }, "Match" + match);
        }
        Assert.Equal(before, h.Engine.PooledTemplates);
    }

    /// <summary>
    /// Warmed copies wait in the pool unseen (no frame, no touch, even made on top of a trigger) and are the
    /// ones handed out first, each as a fresh object; the pool makes new copies only once they are all out.
    /// </summary>
    [Fact]
    public void A_warmed_pool_hands_out_its_copies_first_and_they_play_as_fresh_ones()
    {
        using var h = new Harness();
        var wall = LoadWithWall(h);
        int colliders = h.Engine.Physics.ColliderCount;
        h.Scene.WarmPool(ShotTemplate, 2);
        Assert.Equal(colliders, h.Engine.Physics.ColliderCount);
        Assert.Single(h.Scene.Roots);
        h.Step(3);
        Assert.Equal((0, 0), (wall.Enters, wall.Exits));

        var a = h.Scene.InstantiatePooled(ShotTemplate, Vector3.Zero, Quaternion.Identity);
        var b = h.Scene.InstantiatePooled(ShotTemplate, Vector3.Zero, Quaternion.Identity);
        var c = h.Scene.InstantiatePooled(ShotTemplate, Vector3.Zero, Quaternion.Identity);
        var warmed = new[] { a, b }.Select(o => o.GetComponent<Shot>()!).ToArray();
        Assert.All(warmed, s => Assert.Equal(1, s.Reuses));
        Assert.Equal(0, c.GetComponent<Shot>()!.Reuses);
        h.Step();
        Assert.All(warmed, s => Assert.Equal((1, 1, 1), (s.Awakes, s.Starts, s.Updates.Count)));
        Assert.Equal(3, wall.Enters);
        Assert.All(warmed, s => Assert.Single(s.Entered, x => x.SceneObject.Name == "Wall"));
    }
}
