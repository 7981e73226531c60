/*
 * Exercises the engine's ray casts, sphere searches and contact events on small scenes loaded into
 * a Harness. Tests place colliders inside the Load callback, then move or switch them and call
 * Step, or SyncTransforms in the middle of a frame, before asking again. Expected distances come
 * from the geometry of unit shapes, or from asking every collider in turn. Contact tests attach a
 * ContactLog, whose list of events shows how often and in which order a contact was reported.
 */
using System.Numerics;
using Gunfray.Engine;

namespace Gunfray.Tests.Headless;

public class PhysicsTests
{
    /// <summary>
    /// Makes an object with a box collider, one unit wide on each side unless a size is given, with
    /// the yaw in degrees. It returns the collider, so callers can switch it off, make it a trigger
    /// or reach its object.
    /// </summary>
    static BoxCollider Box(Scene s, string name, Vector3 pos, string layer, Vector3? size = null, float yaw = 0f)
    {
        var o = s.CreateObject(name, pos);
        o.LayerName = layer;
        o.Transform.Rotation = MathUtil.FromYaw(yaw);
        var b = o.AddComponent<BoxCollider>();
        b.Size = size ?? Vector3.One;
        return b;
    }

    /// <summary>
    /// Each distance is the box centre less half its side, so b5 at 5 is met at 4.5. The
    /// switched-off box at 3 and the inactive one at 2 stand nearer than every expected hit, so a
    /// ray that failed to skip them would return the wrong name. With b5 off, the Building mask
    /// passes over the character at 10 and reaches b15.
    /// </summary>
    [Theory]
    // A row of boxes along +Z: Building at 3 (switched off), 4 (trigger), 5 and 15; Character at 10; an inactive one at 2.
    [InlineData("Building", false, false, "b5", 4.5f)]
    [InlineData("Character", false, false, "c10", 9.5f)]
    [InlineData("Building,Character", false, false, "b5", 4.5f)]
    [InlineData("Building", true, false, "t4", 3.5f)]
    [InlineData("Building", false, true, "b15", 14.5f)]
    [InlineData("Water", false, false, null, 0f)]
    public void A_ray_returns_the_nearest_enabled_collider_on_the_asked_layers(string layers, bool triggers, bool disableB5,
        string? expected, float distance)
    {
        using var h = new Harness();
        BoxCollider b5 = null!;
        h.Load(s =>
        {
            Box(s, "off3", new Vector3(0, 0, 3), "Building").Enabled = false;
            Box(s, "inactive2", new Vector3(0, 0, 2), "Building").SceneObject.SetActive(false);
            Box(s, "t4", new Vector3(0, 0, 4), "Building").IsTrigger = true;
            b5 = Box(s, "b5", new Vector3(0, 0, 5), "Building");
            Box(s, "c10", new Vector3(0, 0, 10), "Character");
            Box(s, "b15", new Vector3(0, 0, 15), "Building");
        });
        // Unlike off3, this box is switched off after loading, so the query must also drop a
        // collider that was enabled when it entered the scene.
        if (disableB5) b5.Enabled = false;
        h.Step();
        int mask = h.Engine.Layers.Mask(layers.Split(','));
        bool hit = h.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var info, 100f, mask, triggers);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, info.SceneObject!.Name);
        Assert.Equal(distance, info.Distance, 3);
        // The normal points back along the ray, out of the face that was hit.
        Assert.Equal(-Vector3.UnitZ, info.Normal);
    }

    /// <summary>
    /// The centre is 5 away and each unturned shape reaches 0.5 towards the ray, giving 4.5. A box
    /// turned by 45 degrees shows an edge instead, half its diagonal from the centre: 0.5 times the
    /// root of 2 is 0.70711, so the ray meets it at 4.29289.
    /// </summary>
    [Theory]
    [InlineData("box", 0f, 4.5f)]
    [InlineData("box turned 45", 45f, 5f - 0.70711f)]
    [InlineData("sphere", 0f, 4.5f)]
    [InlineData("capsule", 0f, 4.5f)]
    public void Rays_meet_each_shape_at_its_surface(string shape, float yaw, float expected)
    {
        using var h = new Harness();
        h.Load(s =>
        {
            var o = s.CreateObject("target", new Vector3(0, 0, 5));
            o.Transform.Rotation = MathUtil.FromYaw(yaw);
            switch (shape.Split(' ')[0])
            {
                case "box": o.AddComponent<BoxCollider>(); break;
                case "sphere": o.AddComponent<SphereCollider>(); break;
                default: o.AddComponent<CapsuleCollider>(); break;
            }
        });
        Assert.True(h.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(expected, hit.Distance, 3);
        // A limit one hundredth short of the surface must miss, which shows that the maximum
        // distance is measured to the surface and not to the centre.
        Assert.False(h.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, expected - 0.01f), "too short to reach");
    }

    /// <summary>
    /// The ray starts in the middle of the box named self, which must not be reported, as a
    /// shooter's own collider would otherwise stop its shots. The far box is scaled by 4 along Z,
    /// so its half depth is 2 and its face lies at 20 - 2 = 18.
    /// </summary>
    [Fact]
    public void Rays_pass_out_of_a_collider_they_start_inside_and_honour_scale()
    {
        using var h = new Harness();
        h.Load(s =>
        {
            Box(s, "self", Vector3.Zero, "Character");
            var far = Box(s, "far", new Vector3(0, 0, 20), "Building");
            far.Transform.LocalScale = new Vector3(1, 1, 4);
        });
        Assert.True(h.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("far", hit.SceneObject!.Name);
        Assert.Equal(18f, hit.Distance, 3);
    }

    /// <summary>
    /// Drops lie from 1 to 1,000,000 units out, so a search that walked the space within an
    /// unlimited radius step by step could not finish. It has to end and still find them all,
    /// triggers included.
    /// </summary>
    [Fact]
    public void An_unlimited_radius_search_finds_every_collider_of_a_layer()
    {
        using var h = new Harness();
        h.Load(s =>
        {
            for (int i = 0; i < 40; i++)
            {
                float r = MathF.Pow(10, i % 7);
                var p = new Vector3(r * MathF.Cos(i), 0, r * MathF.Sin(i));
                var c = Box(s, "drop" + i, p, "WeaponDrop");
                c.IsTrigger = i % 2 == 0;
            }
            Box(s, "wall", new Vector3(2, 0, 2), "Building");
            Box(s, "off", new Vector3(3, 0, 3), "WeaponDrop").Enabled = false;
        });
        var physics = h.Engine.Physics;
        int drops = h.Engine.Layers.Mask("WeaponDrop");
        var all = physics.OverlapSphere(Vector3.Zero, float.PositiveInfinity, drops);
        Assert.Equal(40, all.Count);
        Assert.All(all, c => Assert.StartsWith("drop", c.Name));
        // Even numbers are triggers, so leaving triggers out keeps the 20 odd ones.
        Assert.Equal(20, physics.OverlapSphere(Vector3.Zero, float.MaxValue, drops, includeTriggers: false).Count);

        var near = new List<Collider>();
        // The expected names come from measuring the closest point of each drop against the same
        // radius. Both sides are sorted because the search promises no order here, and the check
        // for a non-empty result stops two empty lists from passing as agreement.
        physics.OverlapSphereNonAlloc(Vector3.Zero, 1.2f, near, drops);
        Assert.Equal(all.Where(c => c.ClosestPoint(Vector3.Zero).Length() <= 1.2f).Select(c => c.Name).OrderBy(n => n),
            near.Select(c => c.Name).OrderBy(n => n));
        Assert.NotEmpty(near);

        // A collider that changes layer must leave the old mask and join the new one: 40 drops
        // become 39, and Building holds the wall and this one.
        all[0].SceneObject.LayerName = "Building";
        h.Step();
        Assert.Equal(39, physics.OverlapSphere(Vector3.Zero, float.PositiveInfinity, drops).Count);
        Assert.Equal(2, physics.OverlapSphere(Vector3.Zero, float.PositiveInfinity, h.Engine.Layers.Mask("Building")).Count);
    }

    /// <summary>
    /// Writes down the callbacks its object receives, in order, with the other collider's name.
    /// Entering a trigger is "enter", leaving it "exit", and meeting a solid collider "hit".
    /// </summary>
    sealed class ContactLog : Component
    {
        public readonly List<string> Events = new();
        protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
        protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
        protected internal override void OnCollisionEnter(Collider other) => Events.Add("hit " + other.Name);
    }

    /// <summary>
    /// The crate hangs under parent, which hangs under grand, all at x = 20. Parenting has to keep
    /// the world position: taken as local offsets, the three twenties would add up to 60 and the
    /// first check would miss.
    /// </summary>
    [Fact]
    public void A_collider_follows_every_parent_that_moves_and_a_body_it_is_put_under()
    {
        using var h = new Harness();
        ContactLog crate = null!;
        SceneObject grand = null!, parent = null!, carrier = null!;
        h.Load(s =>
        {
            grand = s.CreateObject("grand", new Vector3(20, 0, 0));
            parent = s.CreateObject("parent", new Vector3(20, 0, 0));
            parent.Transform.SetParent(grand.Transform);
            var box = Box(s, "crate", new Vector3(20, 0, 0), "Default");
            box.SceneObject.Transform.SetParent(parent.Transform);
            crate = box.AddComponent<ContactLog>();
            carrier = s.CreateObject("carrier", new Vector3(40, 0, 0));
            carrier.AddComponent<Rigidbody>();
            var pickup = Box(s, "pickup", Vector3.Zero, "Default");
            pickup.IsTrigger = true;
        });
        var physics = h.Engine.Physics;
        // Casts along Z through the column at x, so it hits only if physics holds the crate there,
        // whatever its Transform says.
        bool HitsCrateAt(float x) => physics.Raycast(new Vector3(x, 0, -5), Vector3.UnitZ, out var hit, 10f) && hit.Collider!.Name == "crate";

        Assert.True(HitsCrateAt(20));
        // Moving the grandparent moves the crate, once for each move, in the middle of a frame too.
        grand.Transform.Position = new Vector3(10, 0, 0);
        // No frame is stepped here: SyncTransforms alone must carry the move to the crate, and the
        // place it left must be empty.
        physics.SyncTransforms();
        Assert.True(HitsCrateAt(10) && !HitsCrateAt(20));
        // Two ancestors change before a single step. The crate sits exactly on its parent, so the
        // turn does not shift it and the move of grand alone brings it to the origin, inside the
        // pickup.
        parent.Transform.Rotation = MathUtil.FromYaw(90);
        grand.Transform.Position = new Vector3(0, 0, 0);
        h.Step();
        Assert.True(HitsCrateAt(0));
        // Bodyless, it touches the trigger it stands in without a word; put under a body, it does.
        h.Step(2);
        Assert.Empty(crate.Events);
        // The crate has no body of its own. Coming under the carrier's Rigidbody is enough to
        // start reporting the trigger it was already standing in, although it has not moved.
        parent.Transform.SetParent(carrier.Transform);
        h.Step();
        Assert.Equal(new[] { "enter pickup" }, crate.Events);
        // And the body switched off leaves it bodyless again: no exit or enter until it has one.
        carrier.GetComponent<Rigidbody>()!.Enabled = false;
        h.Step(2);
        carrier.GetComponent<Rigidbody>()!.Enabled = true;
        h.Step();
        Assert.Equal(new[] { "enter pickup", "exit pickup", "enter pickup" }, crate.Events);
    }

    /// <summary>
    /// Contacts are reported on change and not in each frame: five frames inside the pickup give
    /// one enter. The mover carries the only body, so pickup and crate overlap each other without
    /// either of them hearing of it.
    /// </summary>
    [Fact]
    public void A_trigger_enter_fires_once_per_contact_start()
    {
        using var h = new Harness();
        ContactLog mover = null!, pickup = null!, wall = null!;
        h.Load(s =>
        {
            var m = s.CreateObject("mover", new Vector3(-3, 0, 0));
            m.AddComponent<CapsuleCollider>();
            m.AddComponent<Rigidbody>();
            mover = m.AddComponent<ContactLog>();
            var p = Box(s, "pickup", Vector3.Zero, "Default");
            p.IsTrigger = true;
            pickup = p.AddComponent<ContactLog>();
            var w = Box(s, "wall", new Vector3(0, 0, 6), "Building");
            wall = w.AddComponent<ContactLog>();
            // Two objects without a body never report.
            Box(s, "crate", new Vector3(0.5f, 0, 0), "Default").IsTrigger = true;
        });
        var t = mover.Transform;
        // Sets the position outright and then steps, so contacts are judged where the mover ends
        // up and not along the way.
        void At(float x, float z, int frames = 1) { t.Position = new Vector3(x, 0, z); h.Step(frames); }

        At(-3, 0);
        At(0, 0, 5);
        Assert.Equal(new[] { "enter pickup", "enter crate" }, mover.Events);
        Assert.Equal(new[] { "enter mover" }, pickup.Events);
        // Leaving and coming back starts a new contact, so the pickup hears exit and then a second
        // enter.
        At(-3, 0);
        At(0, 0);
        Assert.Equal(new[] { "enter mover", "exit mover", "enter mover" }, pickup.Events);
        // The wall's near face is at 6 - 0.5 = 5.5, so the mover's centre stands on it and the two
        // overlap. Three frames there give the wall a single hit.
        At(0, 5.5f, 3);
        Assert.Equal(new[] { "hit mover" }, wall.Events);
        Assert.Contains("hit wall", mover.Events);

        // A collider switched off leaves the contact; switched on again it starts a new one.
        At(0, 0);
        pickup.GetComponent<BoxCollider>()!.Enabled = false;
        h.Step();
        pickup.GetComponent<BoxCollider>()!.Enabled = true;
        h.Step();
        // The exits are the step back to -3, the move to the wall and the switching off. The
        // enters are the first arrival, the two returns to the origin and the switching on.
        Assert.Equal(3, mover.Events.Count(e => e == "exit pickup"));
        Assert.Equal(4, mover.Events.Count(e => e == "enter pickup"));
    }

    /// <summary>
    /// Compares the physics queries with a plain loop over 300 turned and scaled colliders, for 400
    /// rays and 400 spheres.
    /// </summary>
    [Fact]
    public void Grid_queries_agree_with_asking_every_collider()
    {
        using var h = new Harness();
        var all = new List<Collider>();
        // The fixed seed makes each run build the same scene and rays. Adding or reordering a call
        // to R shifts all the values drawn after it, and with them the hit count checked at the
        // end.
        var rnd = new Random(11);
        float R(float lo, float hi) => lo + (float)rnd.NextDouble() * (hi - lo);
        h.Load(s =>
        {
            for (int i = 0; i < 300; i++)
            {
                var o = s.CreateObject("c" + i, new Vector3(R(-60, 60), R(-3, 3), R(-60, 60)));
                o.Transform.Rotation = MathUtil.FromEuler(new Vector3(R(0, 40), R(0, 360), 0));
                o.Transform.LocalScale = new Vector3(R(0.5f, 2f), R(0.5f, 2f), R(0.5f, 2f));
                Collider c = (i % 3) switch
                {
                    0 => o.AddComponent<BoxCollider>(),
                    1 => o.AddComponent<SphereCollider>(),
                    _ => o.AddComponent<CapsuleCollider>(),
                };
                if (c is BoxCollider b) b.Size = new Vector3(R(0.2f, 6f), R(0.2f, 4f), R(0.2f, 6f));
                if (i == 7 && c is BoxCollider ground) ground.Size = new Vector3(400, 0.1f, 400);
                all.Add(c);
            }
        });
        var physics = h.Engine.Physics;
        int hits = 0;
        for (int k = 0; k < 400; k++)
        {
            var origin = new Vector3(R(-90, 90), R(-1, 1), R(-90, 90));
            var dir = Vector3.Normalize(new Vector3(R(-1, 1), R(-0.05f, 0.05f), R(-1, 1)));
            // Every fourth ray has no limit, so the search must also end by itself when nothing
            // stands in the way.
            float max = k % 4 == 0 ? float.PositiveInfinity : R(1, 80);
            bool hit = physics.Raycast(origin, dir, out var got, max);
            // Keeps the nearest hit among the single colliders. Only its distance is compared with
            // the query's, so two colliders met at the same distance may be answered by either.
            RaycastHit best = default;
            foreach (var c in all)
                if (c.Raycast(origin, dir, out var one, max) && (best.Collider == null || one.Distance < best.Distance)) best = one;
            Assert.Equal(best.Collider != null, hit);
            if (hit) Assert.Equal(best.Distance, got.Distance, 3);
            if (hit) hits++;

            var center = origin;
            float radius = R(0.5f, 25f);
            var expected = all.Where(c => Vector3.Distance(c.ClosestPoint(center), center) <= radius).Select(c => c.Name).OrderBy(n => n);
            Assert.Equal(expected, physics.OverlapSphere(center, radius).Select(c => c.Name).OrderBy(n => n));
        }
        // Of 400 rays at least 100 must hit and at least 10 must miss. Otherwise the comparison
        // could pass while testing only one of the two outcomes.
        Assert.InRange(hits, 100, 390);
    }

    /// <summary>
    /// Two unit shapes reach 0.5 each along X, so they part at 1.0, and the cases sit 0.01 to
    /// either side. A box turned by 45 degrees reaches 0.70711 with its edge, which moves the limit
    /// to 1.20711, between 1.2 and 1.22.
    /// </summary>
    [Theory]
    // Unit shapes (box of side 1, ball and capsule of radius 0.5, capsule 2 tall) a distance apart along X.
    [InlineData("box", "box", 0f, 0.99f, true)]
    [InlineData("box", "box", 0f, 1.01f, false)]
    [InlineData("box", "box", 45f, 1.2f, true)]
    [InlineData("box", "box", 45f, 1.22f, false)]
    [InlineData("sphere", "box", 0f, 0.99f, true)]
    [InlineData("sphere", "box", 45f, 1.22f, false)]
    [InlineData("capsule", "capsule", 0f, 0.99f, true)]
    [InlineData("capsule", "capsule", 0f, 1.01f, false)]
    [InlineData("capsule", "box", 45f, 1.2f, true)]
    [InlineData("capsule", "box", 45f, 1.22f, false)]
    [InlineData("capsule", "sphere", 0f, 0.99f, true)]
    [InlineData("sphere", "sphere", 0f, 1.01f, false)]
    public void Shapes_touch_exactly_when_they_overlap(string moving, string still, float stillYaw, float apart, bool touch)
    {
        using var h = new Harness();
        ContactLog log = null!;
        h.Load(s =>
        {
            var m = s.CreateObject("moving", new Vector3(0, 0, 0));
            AddShape(m, moving);
            // A contact needs a body on one side to be reported, so without it the touching cases
            // would log nothing.
            m.AddComponent<Rigidbody>();
            log = m.AddComponent<ContactLog>();
            var o = s.CreateObject("still", new Vector3(apart, 0, 0));
            o.Transform.Rotation = MathUtil.FromYaw(stillYaw);
            AddShape(o, still).IsTrigger = true;
        });
        h.Step();
        Assert.Equal(touch, log.Events.Contains("enter still"));

        static Collider AddShape(SceneObject o, string shape) => shape switch
        {
            "box" => o.AddComponent<BoxCollider>(),
            "sphere" => o.AddComponent<SphereCollider>(),
            _ => o.AddComponent<CapsuleCollider>(),
        };
    }

    /// <summary>
    /// Over a reserved area a crowded cell moves to a roomier list and back as the crowd comes and goes: every
    /// query still sees exactly the colliders there, in and out of several cells at once.
    /// </summary>
    [Fact]
    public void A_crowd_coming_into_and_leaving_a_reserved_cell_is_seen_exactly()
    {
        using var h = new Harness();
        var boxes = new List<BoxCollider>();
        h.Load(s =>
        {
            // The thirty boxes start outside the area reserved below, so the first round brings
            // them in from beyond it and later rounds from within.
            for (int i = 0; i < 30; i++) boxes.Add(Box(s, "b" + i, new Vector3(40f + i, 0f, 40f), "Character", new Vector3(0.5f, 1f, 0.5f)));
        });
        h.Engine.Physics.Reserve(new Vector2(-20f, -20f), new Vector2(20f, 20f), 64);
        // Each match reserves its map again: what the last reservation set aside still waits, and is not added to.
        int spare = h.Engine.Physics.SpareCellLists;
        h.Engine.Physics.Reserve(new Vector2(-20f, -20f), new Vector2(20f, 20f), 64);
        Assert.Equal(spare, h.Engine.Physics.SpareCellLists);
        var found = new List<Collider>();
        // Returns how many colliders are within 1.5 of the crowd's spot and leaves them in found,
        // which must be refilled at each call for the check on the departed box to hold.
        int Near() => h.Engine.Physics.OverlapSphereNonAlloc(new Vector3(1f, 0f, 1f), 1.5f, found);

        for (int round = 0; round < 3; round++)
        {
            // Six boxes share each of five spots from x = 1.0 to 1.4, all well inside the search
            // radius.
            for (int i = 0; i < boxes.Count; i++) boxes[i].Transform.Position = new Vector3(1f + i % 5 * 0.1f, 0f, 1f);
            h.Step();
            Assert.Equal(30, Near());
            // Boxes leave from the last to the first, so after box number left has gone exactly
            // left of them remain: 29 after the first, 0 after the last. Each gets its own place
            // in a row one unit apart, still inside the reserved area but far from the search.
            for (int left = 29; left >= 0; left--)
            {
                boxes[left].Transform.Position = new Vector3(-15f + left, 0f, -15f);
                h.Step();
                Assert.Equal(left, Near());
                Assert.DoesNotContain(boxes[left], found);
            }
            // Box 0 now stands at x = -15 and its neighbour at -14, each half a unit wide, so this
            // ray can meet only box 0. It shows that the moved boxes are found in their new cells
            // too.
            Assert.True(h.Engine.Physics.Raycast(new Vector3(-15f, 0f, -20f), Vector3.UnitZ, out var hit, 10f));
            Assert.Same(boxes[0], hit.Collider);
        }
    }
}
