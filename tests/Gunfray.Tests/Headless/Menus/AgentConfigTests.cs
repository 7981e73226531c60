/*
 * Checks the panel that tunes a NavAgent with four sliders and a toggle, and the key that opens
 * it. TuningWorld sets up an agent with known values and builds the panel on it, and the tests
 * then follow a value from the preferences to the controls, the agent and the read-outs. Stored
 * values have to be in place before the panel is built, because the starting state is what the
 * tests compare.
 */
using System.Globalization;
using Gunfray.Engine;
using Gunfray.World;

namespace Gunfray.Tests.Headless.Menus;

public sealed class AgentConfigTests
{
    sealed class TuningWorld : IDisposable
    {
        /// <summary>
        /// The stored callback runs before the scene loads, so the panel finds those preferences
        /// when it is built. The agent gets its values before Build for the same reason: they are
        /// what the controls show when nothing is stored.
        /// </summary>
        public TuningWorld(string? dataDirectory = null, Action<Preferences>? stored = null)
        {
            H = new Harness(dataDirectory: dataDirectory);
            stored?.Invoke(H.Engine.Preferences);
            H.Load(s =>
            {
                Agent = s.CreateObject("Agent").AddComponent<NavAgent>();
                Agent.Speed = 4f;
                Agent.AngularSpeed = 200f;
                Agent.Acceleration = 9f;
                Agent.StoppingDistance = 0.5f;
                Agent.AutoBraking = false;
                Panel = AgentConfigBuilder.Build(s, Agent);
            });
            H.Step();
        }

        public Harness H { get; }

        public NavAgent Agent { get; private set; } = null!;

        public AgentConfig Panel { get; private set; } = null!;

        public void Dispose() => H.Dispose();
    }

    /// <summary>
    /// Speed comes first on purpose: the test that may store it beforehand skips one entry.
    /// </summary>
    static readonly string[] Keys = [AgentConfig.SpeedKey, AgentConfig.AngularKey, AgentConfig.AccelerationKey, AgentConfig.StoppingKey, AgentConfig.AutoBrakingKey];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_stored_values_the_sliders_show_the_agent_and_nothing_is_stored_until_a_change(bool speedMinusOne)
    {
        // A stored speed of -1 counts as no value: the slider and the agent keep 4 instead of
        // taking it over.
        using var w = new TuningWorld(stored: p => { if (speedMinusOne) p.SetFloat(AgentConfig.SpeedKey, -1f); });
        var c = w.Panel;
        Assert.Equal((4f, 200f, 9f, 0.5f, false), (c.speed.Value, c.angularSpeed.Value, c.aceleration.Value, c.stoppingDistance.Value, c.autoBraking.IsOn));
        Assert.Equal((4f, 200f, 9f, 0.5f, false), (w.Agent.Speed, w.Agent.AngularSpeed, w.Agent.Acceleration, w.Agent.StoppingDistance, w.Agent.AutoBraking));
        Assert.Equal("Speed: 4", c.speedText.Text);
        // The speed key is skipped because this test may have written it; the other four must
        // still be absent after the panel was built.
        Assert.All(Keys.Skip(1), k => Assert.False(w.H.Engine.Preferences.HasKey(k)));
    }

    [Fact]
    public void A_change_applies_at_once_stores_all_five_and_the_next_run_starts_from_them()
    {
        // Both worlds share this folder. The first is disposed before the second opens, so the
        // second can only know the values from what was stored.
        var dir = Path.Combine(Path.GetTempPath(), "gunfray-tuning-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var w = new TuningWorld(dir))
            {
                w.Panel.speed.Value = 7.5f;
                Assert.Equal(7.5f, w.Agent.Speed);
                Assert.Equal("Speed: 7.5", w.Panel.speedText.Text);
                w.Panel.autoBraking.IsOn = true;
                Assert.True(w.Agent.AutoBraking);
                // Only speed and auto braking were changed, yet all five keys must exist, since
                // one change stores the whole set.
                Assert.All(Keys, k => Assert.True(w.H.Engine.Preferences.HasKey(k), k));
            }
            using (var again = new TuningWorld(dir))
            {
                // The three untouched values return as the agent had them, beside the changed 7.5
                // and true.
                Assert.Equal((7.5f, 200f, 9f, 0.5f, true), (again.Agent.Speed, again.Agent.AngularSpeed, again.Agent.Acceleration, again.Agent.StoppingDistance, again.Agent.AutoBraking));
                Assert.Equal(7.5f, again.Panel.speed.Value);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_read_outs_use_a_decimal_point_whatever_the_machine_language()
    {
        var culture = CultureInfo.CurrentCulture;
        // Spanish formatting writes a decimal comma, so a read-out that used the current culture
        // would show 1,25 here. The old culture is put back in finally so that it does not leak
        // into other tests.
        CultureInfo.CurrentCulture = new CultureInfo("es-ES");
        try
        {
            using var w = new TuningWorld();
            w.Panel.stoppingDistance.Value = 1.25f;
            Assert.Equal("Stopping Distance: 1.25", w.Panel.stoppingText.Text);
            Assert.Equal("Angular Speed: 200", w.Panel.angularText.Text);
            Assert.Equal("Acceleration: 9", w.Panel.acelerationText.Text);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void The_development_key_opens_the_panel_only_where_development_keys_are_on()
    {
        using var h = new Harness();
        AgentConfigKey key = null!;
        h.Load(s =>
        {
            var player = s.CreateObject("Player");
            player.AddComponent<NavAgent>();
            player.AddComponent<Gunfray.Match.Player>();
            player.SetActive(false);
            key = s.CreateObject("Key").AddComponent<AgentConfigKey>();
            key.DevKeysEnabled = false;
        });
        h.Step();
        h.PressKey(AgentConfigKey.ToggleKey);
        // With development keys off the press does not even build the panel, so the property stays
        // null.
        Assert.Null(key.Panel);
        key.DevKeysEnabled = true;
        h.PressKey(AgentConfigKey.ToggleKey);
        Assert.True(key.Panel!.ActiveInHierarchy);
        h.PressKey(AgentConfigKey.ToggleKey);
        // The second press only hides the panel: the object is still there, but inactive.
        Assert.False(key.Panel.ActiveSelf);
    }
}
