/*
 * Checks the engine's frame rules by building small scenes through Harness and advancing it step
 * by step: when routines stop, when destruction takes effect, how scene loads switch, and in what
 * order components wake, start and update. Small nested components record what the engine calls on
 * them, and the tests compare those records after a known number of steps. Singleton and Order
 * keep their records in static fields, which outlive a Harness, so their tests reset them before
 * building a scene.
 */
using System.Collections;
using Gunfray.Engine;

namespace Gunfray.Tests.Headless;

public class SceneAndRoutineTests
{
    sealed class Ticker : Component
    {
        public int Ticks;
        public IEnumerator Tick()
        {
            while (true) { Ticks++; yield return null; }
        }
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("deactivate parent")]
    public void Routines_end_with_their_object(string how)
    {
        using var h = new Harness();
        Ticker t = null!;
        SceneObject parent = null!;
        h.Load(s =>
        {
            parent = s.CreateObject("parent");
            t = parent.CreateChild("child").AddComponent<Ticker>();
        });
        t.StartRoutine(t.Tick());
        h.Step(3);
        int before = t.Ticks;
        // StartRoutine runs the routine at once up to its first yield, so three frames leave four
        // ticks: one from the call and one from each step.
        Assert.Equal(4, before);
        switch (how)
        {
            case "deactivate": t.SceneObject.SetActive(false); break;
            case "destroy": h.Engine.Destroy(t.SceneObject); break;
            default: parent.SetActive(false); break;
        }
        // Destruction lands at the end of the frame, so that frame's routines still run once.
        h.Step();
        // The count is read again because a destroyed object's routine may still have ticked in
        // the step above, and the old count of 4 would then no longer match.
        before = t.Ticks;
        h.Step(5);
        Assert.Equal(before, t.Ticks);
        if (how != "destroy")
        {
            // Reactivating does not bring a stopped routine back.
            t.SceneObject.SetActive(true);
            parent.SetActive(true);
            h.Step(2);
            Assert.Equal(before, t.Ticks);
        }
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_and_delays_count_game_time()
    {
        using var h = new Harness();
        SceneObject a = null!, b = null!;
        h.Load(s => { a = s.CreateObject("a"); b = s.CreateObject("b"); });
        h.Engine.Destroy(a);
        h.Engine.Destroy(b, 3f);
        Assert.False(a.IsDestroyed);
        Assert.NotNull(h.Scene.Find("a"));
        h.Step();
        Assert.True(a.IsDestroyed);
        Assert.Null(h.Scene.Find("a"));
        h.TimeScale = 0.5f;
        // At half scale 5.9 s adds 2.95 s of game time, which with the one full-scale step above
        // stays just under the 3 s delay; the next 0.2 s adds 0.1 s and passes it.
        h.StepSeconds(5.9f);
        Assert.False(b.IsDestroyed);
        h.StepSeconds(0.2f);
        Assert.True(b.IsDestroyed);
    }

    sealed class Singleton : Component
    {
        public static Singleton? instance;
        public static int created;

        protected internal override void Awake()
        {
            // A second copy asks for its own destruction and returns before touching instance or
            // created, so created counts just the copies that were kept.
            if (instance != null && instance != this)
            {
                Engine.Destroy(SceneObject);
                return;
            }
            instance = this;
            created++;
            Engine.DontDestroyOnLoad(SceneObject);
        }
    }

    [Fact]
    public void Persistent_objects_survive_a_load_and_a_later_duplicate_removes_itself()
    {
        using var h = new Harness();
        Singleton.instance = null;
        Singleton.created = 0;
        h.Engine.Scenes.Register("Start", s => s.CreateObject("Keeper").AddComponent<Singleton>());
        h.Engine.Scenes.Register("Other", s => s.CreateObject("plain"));
        h.Engine.Scenes.LoadSceneNow("Start");
        var first = Singleton.instance!;
        Assert.True(h.Engine.Scenes.LoadScene("Other"));
        h.Step();
        Assert.Equal("Other", h.Scene.Name);
        Assert.False(first.SceneObject.IsDestroyed);
        Assert.Same(h.Engine.PersistentScene, first.SceneObject.Scene);
        h.Engine.Scenes.LoadScene("Start");
        // The reload builds a second Keeper, which removes itself in Awake. Destruction waits for
        // a frame's end, so frames must run before the search below can find a single one.
        h.Step(2);
        Assert.Same(first, Singleton.instance);
        Assert.Equal(1, Singleton.created);
        Assert.Single(h.Engine.FindObjectsOfType<Singleton>());
        Singleton.instance = null;
    }

    [Fact]
    public void A_held_background_load_stays_below_0_9_and_the_loaded_notice_fires_once_after_activation()
    {
        using var h = new Harness();
        h.Engine.Scenes.Register("A", s => s.CreateObject("a"));
        h.Engine.Scenes.Register("B", s => s.CreateObject("b"));
        h.Engine.Scenes.LoadSceneNow("A");
        var loaded = new List<string>();
        h.Engine.Scenes.SceneLoaded += s => loaded.Add(s.Name);
        var op = h.Engine.Scenes.LoadSceneAsync("B")!;
        op.AllowSceneActivation = false;
        // Progress stops at 0.9 while activation is held; 60 frames give the load time to get
        // there and show that it goes no further.
        for (int i = 0; i < 60; i++)
        {
            h.Step();
            Assert.True(op.Progress <= 0.9f);
            Assert.False(op.IsDone);
        }
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.Equal("A", h.Scene.Name);
        Assert.Empty(loaded);
        op.AllowSceneActivation = true;
        h.Step(3);
        Assert.True(op.IsDone);
        Assert.Equal("B", h.Scene.Name);
        Assert.Equal(new[] { "B" }, loaded);
    }

    [Fact]
    public void An_unregistered_scene_name_logs_an_error_and_changes_nothing()
    {
        using var h = new Harness();
        h.Load(s => s.CreateObject("here"));
        Assert.False(h.Engine.Scenes.LoadScene("Nowhere"));
        Assert.Null(h.Engine.Scenes.LoadSceneAsync("Nowhere"));
        h.Step(10);
        // "Test" is the name a scene gets when Load is given none.
        Assert.Equal("Test", h.Scene.Name);
        Assert.NotNull(h.Scene.Find("here"));
        Assert.Contains(h.Engine.Log.Recent, l => l.StartsWith("ERROR", StringComparison.Ordinal) && l.Contains("Nowhere"));
    }

    sealed class Order : Component
    {
        public static readonly List<string> Log = new();
        public string Id = "";
        protected internal override void Awake() => Log.Add(Id + ".awake");
        protected internal override void Start() => Log.Add(Id + ".start");
        protected internal override void Update()
        {
            Log.Add(Id + ".update");
            // The frame check limits spawning to the first frame, and the Id check keeps the
            // spawned object from spawning in turn.
            if (Id == "spawner" && Time.FrameCount == 1)
                SceneObject.Scene.Instantiate(o => o.AddComponent<Order>().Id = "late");
        }
    }

    [Fact]
    public void A_template_object_wakes_after_it_is_filled_and_starts_before_its_first_update_next_frame()
    {
        Order.Log.Clear();
        using var h = new Harness();
        h.Load(s => s.CreateObject("s").AddComponent<Order>().Id = "spawner");
        h.Step(2);
        // An entry that starts with a dot comes from a component whose Id was still empty. Such
        // entries are dropped, so waking before the object is filled would show as a missing awake
        // entry.
        Assert.Equal(new[] { "spawner.awake", "spawner.start", "spawner.update", "late.awake", "late.start", "spawner.update", "late.update" },
            Order.Log.Where(l => !l.StartsWith('.')));
    }

    [Fact]
    public void Seeded_sources_replay_and_stay_in_range()
    {
        var a = new RandomSource(7);
        var b = new RandomSource(7);
        for (int i = 0; i < 1000; i++)
        {
            Assert.Equal(a.NextUInt(), b.NextUInt());
            float f = a.Range(2f, 3f);
            // b makes the same draws and drops the results, which keeps both sources at the same
            // position; if one drifted, the NextUInt comparison of the next pass would fail.
            b.Range(2f, 3f);
            Assert.InRange(f, 2f, 3f);
            int n = a.Range(0, 5);
            b.Range(0, 5);
            Assert.InRange(n, 0, 4);
        }
    }
}
