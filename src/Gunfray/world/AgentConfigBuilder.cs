/*
 * Builds the panel from top to bottom and returns its AgentConfig with the agent, sliders,
 * read-outs and switch already assigned. A local function makes each slider row and moves a shared
 * offset down, so the order of the calls is the order on screen. The agent's values are not
 * touched here: AgentConfig.Start loads and shows them, and it needs each of these fields filled
 * before it runs.
 */
using System.Numerics;
using Gunfray.Engine;
using static Gunfray.Shell.HudWidgets;

namespace Gunfray.World;

/// <summary>The tuning panel on its own canvas at the left edge: a slider with its read-out per value and the auto-braking switch.</summary>
public static class AgentConfigBuilder
{
    public const int SortOrder = 90;

    public static AgentConfig Build(Scene scene, NavAgent agent)
    {
        var canvas = Canvas.CreateScreenCanvas(scene, "AgentConfig", SortOrder);
        var panel = Node(canvas.Rect!, "Panel", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(620, 640));
        Image(panel, Rounded, PanelSolid, raycast: true);
        Label(Node(panel, "Title", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(560, 64)), "Tuning.Title", 40, Gold, bold: true);
        var c = panel.SceneObject.AddComponent<AgentConfig>();
        c.nav = agent;
        // Top of the next row, measured down from the panel's top edge as a negative number; Row
        // reads it and moves it on.
        float y = -100;
        (UiSlider, UiText) Row(float max)
        {
            var text = Text(panel, "Readout", new Vector2(0, 1), new Vector2(0, 1), new Vector2(30, y), new Vector2(560, 44), "", 30, Rgba.White, UiAlignment.MiddleLeft);
            var node = Node(panel, "Slider", new Vector2(0, 1), new Vector2(0, 1), new Vector2(30, y - 50), new Vector2(560, 40));
            Image(node, Rounded, Track, raycast: true);
            var fill = Image(Fill(node, "Fill", 4f), Rounded, Gold);
            fill.FillMethod = UiFillMethod.Horizontal;
            var s = node.SceneObject.AddComponent<UiSlider>();
            s.Max = max;
            s.Fill = fill;
            // A row uses 90 units (read-out, then slider) and leaves a gap of 20. The four rows
            // start at -100, -210, -320 and -430, which puts the switch at -540.
            y -= 110;
            return (s, text);
        }
        (c.speed, c.speedText) = Row(20f);
        (c.angularSpeed, c.angularText) = Row(720f);
        (c.aceleration, c.acelerationText) = Row(60f);
        (c.stoppingDistance, c.stoppingText) = Row(5f);
        var row = Node(panel, "AutoBraking", new Vector2(0, 1), new Vector2(0, 1), new Vector2(30, y), new Vector2(560, 64));
        Label(Node(row, "Caption", new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(380, 56)), "Tuning.AutoBraking", 32, Rgba.White, UiAlignment.MiddleLeft);
        var sw = Node(row, "Switch", new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(120, 56));
        Image(sw, Rounded, Track, raycast: true);
        var on = Fill(sw, "On", 4f);
        Image(on, Rounded, Health);
        c.autoBraking = sw.SceneObject.AddComponent<UiToggle>();
        c.autoBraking.Checkmark = on.SceneObject;
        return c;
    }
}
