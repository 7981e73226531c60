/*
 * Measures the engine's frame cost under a synthetic load, then the cost of single phases and of
 * path queries. Run registers BuildScene as a scene, loads it, steps 300 frames to warm up and
 * times the frames that follow; only then does it call the phases directly and hand over to
 * MeasureQueries, so neither disturbs the frame figures. The small components make the load.
 * Wanderer and RayCaster also add their own time to the static PlanTicks and RayTicks, which Run
 * clears after the warm-up and divides by the frame count.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gunfray.Startup;
using Gunfray.Engine;

namespace Gunfray.Bench;

/// <summary>
/// One headless frame of a busy scene: 1,000 active objects on a 100 x 100 map with 60 buildings,
/// 20 agents choosing a new destination every 0.5 s, 50 moving triggers and 40 rays a frame; then one
/// A* query across the map.
/// </summary>
public static class EngineBench
{
    const int Buildings = 60, Agents = 20, Movers = 50, Objects = 1000;
    const int RaysPerFrame = 40;

    // Time spent in path planning and in rays during the measured frames (in timestamp ticks).
    static long PlanTicks, RayTicks;

    /// <summary>
    /// Keeps path planning busy. _next starts at 0, so an agent plans on its first update and then
    /// every half second of engine time.
    /// </summary>
    sealed class Wanderer : Component
    {
        NavAgent _agent = null!;
        double _next;

        protected internal override void Start() => _agent = GetComponent<NavAgent>()!;

        protected internal override void Update()
        {
            if (Time.Time < _next) return;
            _next = Time.Time + 0.5;
            var r = Engine.Random;
            long t0 = Stopwatch.GetTimestamp();
            _agent.SetDestination(new Vector3(r.Range(-48f, 48f), 0, r.Range(-48f, 48f)));
            // Only the work done inside SetDestination is counted; moving along the path belongs
            // to the navigation step.
            PlanTicks += Stopwatch.GetTimestamp() - t0;
        }
    }

    /// <summary>
    /// Moves a fixed distance each frame, whatever the time step, so the load per frame stays even.
    /// </summary>
    sealed class Flyer : Component
    {
        public float Speed = 0.4f;

        protected internal override void Update()
        {
            var t = Transform;
            var p = t.Position + t.Forward * Speed;
            // A flyer at X 49.8 heading along +X would reach 50.2, so it is put back at a random
            // point within 40 of the centre with a new heading. That leaves at least 10 units,
            // about 25 frames at 0.4, before it can leave again.
            if (MathF.Abs(p.X) > 50f || MathF.Abs(p.Z) > 50f)
            {
                var r = Engine.Random;
                p = new Vector3(r.Range(-40f, 40f), 1f, r.Range(-40f, 40f));
                t.Rotation = MathUtil.FromYaw(r.Range(0f, 360f));
            }
            t.Position = p;
        }
    }

    /// <summary>
    /// Filler that gives the engine one more Update call per object, so the cost of calling
    /// components shows in the frame time.
    /// </summary>
    sealed class Prop : Component
    {
        public int Ticks;

        protected internal override void Update() => Ticks++;
    }

    /// <summary>
    /// Casts its rays from the agents in turn. Agents must be filled before the first update, as
    /// the index is taken modulo its count; BuildScene does this.
    /// </summary>
    sealed class RayCaster : Component
    {
        public List<NavAgent> Agents = new();
        public int Hits;
        int _mask;

        protected internal override void Start() => _mask = Engine.Layers.Mask("Character", "Building");

        protected internal override void Update()
        {
            var physics = Engine.Physics;
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < RaysPerFrame; i++)
            {
                var a = Agents[i % Agents.Count].Transform;
                // With 20 agents and 40 rays each agent casts two: rays 0 to 19 go forward and 20
                // to 39 to the right. Ray 23, for example, leaves agent 3 to its right.
                var dir = i < Agents.Count ? a.Forward : a.Right;
                // The mask includes the agents' own layer, so the ray starts 0.6 out from the
                // agent's axis; from the axis itself it could meet the caster's own capsule.
                if (physics.Raycast(a.Position + new Vector3(0, 1, 0) + dir * 0.6f, dir, out _, 30f, _mask)) Hits++;
            }
            RayTicks += Stopwatch.GetTimestamp() - t0;
        }
    }

    sealed class Counter : Component
    {
        public int Enters;

        protected internal override void OnTriggerEnter(Collider other) => Enters++;
    }

    public static int Run(string[] args)
    {
        int frames = 3000;
        // Without an argument the 3000 stands, because TryParse is not reached. NumberStyles.None
        // takes digits only, so "+5" and "1,000" are refused.
        if (args.Length > 1 || args.Length == 1 && !(int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out frames) && frames > 0))
        {
            Console.Error.WriteLine($"engine: wrong argument '{string.Join(' ', args)}' (use FRAMES, a count above 0)");
            return 2;
        }
        // The process id keeps benches that run at the same time in separate folders.
        var dataDir = Path.Combine(Path.GetTempPath(), "gunfray-bench-" + Environment.ProcessId);
        using var engine = GameStart.Engine(new StartOptions { DataDirectory = dataDir, LogToConsole = false, Seed = 42, RegisterScenes = false });
        RayCaster caster = null!;
        var counters = new List<Counter>();
        // caster is set only when the scene is built, so the load below has to come before
        // anything reads it.
        engine.Scenes.Register("Bench", s => caster = BuildScene(engine, s, counters));
        engine.Scenes.LoadSceneNow("Bench");

        int active = engine.ActiveScene!.AllObjects().Count(o => o.ActiveInHierarchy);
        // Unmeasured frames let first-call compilation and the agents' first plans pass before
        // timing starts.
        for (int i = 0; i < 300; i++) engine.Step();

        PlanTicks = RayTicks = 0;
        var times = new double[frames];
        // Read after the times array is made, so the array is not charged to the frames. Only
        // allocations on this thread are counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            engine.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Array.Sort(times);
        double mean = times.Average();
        // Nearest rank in the sorted times: for 3000 frames the index is 2970 - 1 = 2969, which
        // leaves 30 slower frames above it. The array must be sorted first; times[^1] below relies
        // on that as well.
        double p99 = times[(int)Math.Min(frames - 1, Math.Ceiling(frames * 0.99) - 1)];

        // Each phase is called 1000 times by itself, so total milliseconds over 1000 gives the
        // cost of one call.
        long s0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < 1000; i++) engine.Physics.SyncTransforms();
        double sync = Stopwatch.GetElapsedTime(s0).TotalMilliseconds / 1000;
        s0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < 1000; i++) engine.Physics.StepContacts();
        double contacts = Stopwatch.GetElapsedTime(s0).TotalMilliseconds / 1000;
        s0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < 1000; i++) engine.Navigation.Step();
        double navStep = Stopwatch.GetElapsedTime(s0).TotalMilliseconds / 1000;
        Console.WriteLine($"  reading {engine.Physics.ColliderCount} poses {sync:0.0000} ms, contacts phase {contacts:0.0000} ms, agents' moves {navStep:0.0000} ms");

        var query = MeasureQueries(engine, out double queryMean, out int corners);

        Console.WriteLine($"engine bench: {active} active objects, {engine.Physics.ColliderCount} colliders, " +
                          $"{Buildings} buildings, {Agents} agents, {Movers} moving triggers, {RaysPerFrame} rays a frame, " +
                          $"grid {engine.Navigation.Width} x {engine.Navigation.Height}");
        Console.WriteLine($"frame: mean {mean:0.000} ms, p99 {p99:0.000} ms, max {times[^1]:0.000} ms over {frames} frames " +
                          $"({allocated / (double)frames:0} bytes allocated a frame)");
        // At 10,000,000 ticks a second, 6,000,000 ticks over 3000 frames are 600 ms in all, or 0.2
        // ms a frame.
        double perFrame(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / frames;
        Console.WriteLine($"  of which: path planning {perFrame(PlanTicks):0.000} ms, {RaysPerFrame} rays {perFrame(RayTicks):0.000} ms a frame");
        Console.WriteLine($"A* query across the map: median {query:0.0000} ms, mean {queryMean:0.0000} ms ({corners} corners on average)");
        // These totals run from the loading of the scene and so include the warm-up frames.
        Console.WriteLine($"(ray hits {caster.Hits}, trigger enters {counters.Sum(c => c.Enters)})");
        try { Directory.Delete(dataDir, true); }
        catch (IOException) { }
        return 0;
    }

    /// <summary>
    /// The order matters: buildings first, then the navigation grid, then everything placed by
    /// FreePoint, which asks that grid. made counts the objects so far, so that the props can fill
    /// up to Objects.
    /// </summary>
    static RayCaster BuildScene(GameEngine engine, Scene s, List<Counter> counters)
    {
        // The layout, the wanderers and the flyers all draw from this one source, so adding or
        // removing a draw changes the scene and makes timings hard to compare.
        var r = engine.Random;
        int made = 0;
        // Buildings on a jittered 8 x 8 lattice, four left out for open squares.
        for (int gx = 0; gx < 8; gx++)
        for (int gz = 0; gz < 8; gz++)
        {
            // 64 lattice places less these four give the 60 in Buildings. That constant is only
            // printed, so change the two together.
            if ((gx == 2 || gx == 5) && (gz == 2 || gz == 5)) continue;
            // Centres lie 12.5 apart from -43.75 to 43.75, each shifted by up to 2. At height 2 a
            // box 4 high stands on the ground.
            var c = new Vector3(-43.75f + gx * 12.5f + r.Range(-2f, 2f), 2f, -43.75f + gz * 12.5f + r.Range(-2f, 2f));
            var o = s.CreateObject("Building", c);
            o.LayerName = "Building";
            o.Tag = "Building";
            o.Transform.Rotation = MathUtil.FromYaw(r.Range(0f, 90f));
            o.AddComponent<BoxCollider>().Size = new Vector3(r.Range(3f, 7f), 4f, r.Range(3f, 7f));
            made++;
        }
        engine.Navigation.Build(new NavBuildSettings { MinX = -50, MaxX = 50, MinZ = -50, MaxZ = 50, CellSize = 0.5f, AgentRadius = 0.5f });
        var nav = engine.Navigation;

        // Draws points until one is walkable, so it needs some open ground within 48 of the centre
        // to return. The test is made at height 0 and y is put in afterwards.
        Vector3 FreePoint(float y)
        {
            while (true)
            {
                var p = new Vector3(r.Range(-48f, 48f), 0, r.Range(-48f, 48f));
                if (nav.IsWalkable(p)) return p with { Y = y };
            }
        }

        var caster = s.CreateObject("RayCaster").AddComponent<RayCaster>();
        made++;
        for (int i = 0; i < Agents; i++)
        {
            var o = s.CreateObject("Agent" + i, FreePoint(0));
            o.LayerName = "Character";
            o.Tag = "Character";
            var cap = o.AddComponent<CapsuleCollider>();
            cap.Center = new Vector3(0, 1, 0);
            o.AddComponent<Rigidbody>();
            o.AddComponent<NavAgent>();
            o.AddComponent<Wanderer>();
            caster.Agents.Add(o.GetComponent<NavAgent>()!);
            made++;
        }
        for (int i = 0; i < Movers; i++)
        {
            var o = s.CreateObject("Projectile" + i, FreePoint(1));
            o.Transform.Rotation = MathUtil.FromYaw(r.Range(0f, 360f));
            var box = o.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(0.3f, 0.3f, 0.6f);
            // As the game's projectiles: a kinematic body, so their touches are reported.
            o.AddComponent<Rigidbody>();
            o.AddComponent<Flyer>();
            counters.Add(o.AddComponent<Counter>());
            made++;
        }
        // 60 buildings, the ray caster, 20 agents and 50 movers make 131, so 869 props follow: 290
        // trigger spheres and 579 solid boxes.
        for (int i = 0; made < Objects; i++, made++)
        {
            var o = s.CreateObject("Prop" + i, FreePoint(0.5f));
            if (i % 3 == 0)
            {
                o.LayerName = "WeaponDrop";
                o.AddComponent<SphereCollider>().IsTrigger = true;
            }
            else
            {
                o.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 1f, 0.4f);
            }
            o.AddComponent<Prop>();
        }
        return caster;
    }

    /// <summary>
    /// Times 2000 paths between opposite edges of the map and returns the median in milliseconds.
    /// </summary>
    static double MeasureQueries(GameEngine engine, out double mean, out int averageCorners)
    {
        var nav = engine.Navigation;
        // A source of its own keeps the drawn points the same however many frames ran before.
        var r = new RandomSource(7);
        var corners = new List<Vector3>();
        const int Queries = 2000;
        var times = new List<double>(Queries);
        long cornerSum = 0;
        var expanded = new List<int>(Queries);
        while (times.Count < Queries)
        {
            var a = new Vector3(r.Range(-49f, -42f), 0, r.Range(-49f, 49f));
            var b = new Vector3(r.Range(42f, 49f), 0, r.Range(-49f, 49f));
            // Half the pairs have X and Z swapped, so paths run along both axes: (-45, 0, 10)
            // becomes (10, 0, -45).
            if (r.Value() < 0.5f) (a, b) = (new Vector3(a.Z, 0, a.X), new Vector3(b.Z, 0, b.X));
            // A pair with a blocked end is drawn again and not counted, so the loop ends only with
            // 2000 timed paths.
            if (!nav.IsWalkable(a) || !nav.IsWalkable(b)) continue;
            long t0 = Stopwatch.GetTimestamp();
            bool ok = nav.CalculatePath(a, b, corners);
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            if (!ok) throw new InvalidOperationException($"no path from {a} to {b}");
            cornerSum += corners.Count;
            // Has to be read before the next query, which sets it anew.
            expanded.Add(nav.LastExpanded);
        }
        expanded.Sort();
        Console.WriteLine($"A* cells expanded: median {expanded[Queries / 2]}, p90 {expanded[Queries * 9 / 10]}, max {expanded[^1]}");
        times.Sort();
        mean = times.Average();
        // Whole-number division drops the fraction: 9,999 corners over 2000 paths are reported as
        // 4.
        averageCorners = (int)(cornerSum / Queries);
        return times[Queries / 2];
    }
}
