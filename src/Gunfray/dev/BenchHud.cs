/*
 * Lays out a fixed HUD on one screen canvas, then hangs a small world canvas over each character
 * passed in. The names, counts and scores are sample values, so no game state is read. Build makes
 * the widgets with the static helpers imported from DemoUi and HudWidgets, and keeps hold of
 * three: the experience fill, the reload ring and the clock counter. Those are handed to a
 * DemoPanelMotion on the canvas at the end, so they have to exist by then.
 */
using System.Numerics;
using Gunfray.Shell;
using Gunfray.Engine;
using static Gunfray.Dev.DemoUi;
using static Gunfray.Shell.HudWidgets;

namespace Gunfray.Dev;

/// <summary>
/// The benchmark's HUD-like interface: counters with icons, a kill feed, a ranking, two on-screen sticks,
/// a reload ring, an experience bar, and a health bar with a name over every character.
/// </summary>
public static class BenchHud
{
    public static void Build(Scene scene, IReadOnlyList<SceneObject> characters)
    {
        var canvas = Canvas.CreateScreenCanvas(scene, "HUD");
        var root = canvas.Rect!;
        Counter(root, "Sacs", new Vector2(0, 1), new Vector2(24, -24), "icon/sac", "3.480");
        Counter(root, "Life", new Vector2(0, 1), new Vector2(270, -24), "icon/heart", "87");
        Counter(root, "Armor", new Vector2(0, 1), new Vector2(516, -24), "icon/shield", "25");
        var clock = Counter(root, "Clock", new Vector2(0.5f, 1), new Vector2(0, -24), "icon/clock", "01:12");
        Counter(root, "Alive", new Vector2(1, 1), new Vector2(-260, -24), "icon/skull", "12");

        var feed = Node(root, "Feed", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-24, -120), new Vector2(520, 300));
        var layout = feed.SceneObject.AddComponent<UiLayoutGroup>();
        layout.Spacing = 6;
        layout.ExpandChildWidth = true;
        // Six names serve five kill rows: row i sets names[i] against names[i + 1], so the last
        // row, i = 4, reads names[5]. Adding a row without adding a name would run past the end.
        string[] names = ["Pancho", "Lola", "Rafa", "Úrsula", "Iñigo", "Maite"];
        for (int i = 0; i < 5; i++)
        {
            var row = feed.CreateChild("Kill" + i);
            row.SizeDelta = new Vector2(520, 48);
            Image(row, null, new Rgba(0, 0, 0, 0.4f));
            Text(Fill(row, "Killer", 8), names[i], 26, Light, UiAlignment.MiddleLeft, wrap: true);
            Image(Node(row, "Weapon", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90, 44)), "weapon/SHOTGUN", Rgba.White);
            Text(Fill(row, "Victim", 8), names[i + 1], 26, new Rgba(1f, 0.5f, 0.45f), UiAlignment.MiddleRight, wrap: true);
        }

        var rank = Node(root, "Ranking", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(300, 420));
        Image(rank, null, new Rgba(0, 0, 0, 0.35f));
        // Rows step down 50 units from -12. The eighth starts at -12 - 7 * 50 = -362 and is 46
        // tall, so it ends at -408, inside the panel's 420. Names wrap after six, so the last two
        // rows repeat the first two, while the score falls from 12 to 5.
        for (int i = 0; i < 8; i++)
            Text(Node(rank, "Rank" + i, new Vector2(0, 1), new Vector2(0, 1), new Vector2(16, -12 - i * 50), new Vector2(270, 46)), $"{i + 1}. {names[i % names.Length]}  {12 - i}", 28, i == 0 ? Accent : Light, UiAlignment.MiddleLeft, wrap: true);

        foreach (var (x, name) in new[] { (0.15f, "Move"), (0.85f, "Aim") })
        {
            var stick = Node(root, name, new Vector2(x, 0.22f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260, 260));
            Image(stick, "icon/unknown", new Rgba(1, 1, 1, 0.25f), preserveAspect: false);
            Image(Node(stick, "Knob", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(30, 20), new Vector2(110, 110)), "icon/shield", new Rgba(1, 1, 1, 0.6f), preserveAspect: false);
        }

        var bar = Node(root, "XP", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(900, 30));
        Image(bar, null, new Rgba(0, 0, 0, 0.45f));
        var xp = Image(Fill(bar, "Fill", 4), null, new Rgba(0.35f, 0.85f, 0.4f));
        xp.FillMethod = UiFillMethod.Horizontal;
        var ring = Image(Node(root, "Reload", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -90), new Vector2(90, 90)), "icon/clock", Accent, preserveAspect: false);
        ring.FillMethod = UiFillMethod.Radial360;

        // A floating bar and name over every character: world canvases.
        for (int i = 0; i < characters.Count; i++)
        {
            var holder = characters[i].CreateChild("Bar");
            // Clears the hat of a Blocky character, whose crown ends at 1.99 + 0.1 = 2.09 above
            // the feet.
            holder.Transform.LocalPosition = new Vector3(0, 2.4f, 0);
            // Shrinks canvas units to hundredths of the character's own units, so the 140 by 40
            // bar measures 1.4 by 0.4.
            holder.Transform.LocalScale = new Vector3(0.01f);
            var node = holder.AddComponent<UiRect>();
            node.SizeDelta = new Vector2(140, 40);
            holder.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
            Image(node, null, new Rgba(0, 0, 0, 0.5f));
            var life = Image(Fill(node, "Life", 3), null, new Rgba(0.3f, 0.9f, 0.35f));
            life.FillMethod = UiFillMethod.Horizontal;
            // Varies the bars without a random source, so each run draws the same load: i = 1
            // gives 37 % 10 = 7 and a fill of 0.3 + 0.7 * 0.7 = 0.79. The result stays between 0.3
            // and 0.93.
            life.FillAmount = 0.3f + 0.7f * ((i * 37) % 10) / 10f;
            Text(Node(node, "Name", new Vector2(0.5f, 1), new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(200, 30)), names[i % names.Length], 24, Light, UiAlignment.MiddleCenter, bold: true, wrap: true);
        }

        var motion = canvas.SceneObject.AddComponent<DemoPanelMotion>();
        motion.Xp = xp;
        motion.Ring = ring;
        motion.Clock = clock;
    }
}
