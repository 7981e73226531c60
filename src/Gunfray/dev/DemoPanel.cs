/*
 * Builds one screen canvas in a single pass and returns nothing, so the widgets live on only
 * through the scene, the listeners and the motion component. Counters, bars and the live preview
 * hang directly off the canvas root, while the interactive widgets sit under one panel with its
 * own group transparency. At the end the four widgets that change by themselves are handed to
 * DemoPanelMotion, which rewrites them in each Update. Clicks flow the other way: the button's
 * listener raises a count on that component, and its next Update turns the count into the label.
 */
using System.Numerics;
using Gunfray.Shell;
using Gunfray.Engine;
using static Gunfray.Dev.DemoUi;
using static Gunfray.Shell.HudWidgets;

namespace Gunfray.Dev;

/// <summary>
/// The demonstration scene's interface, one of each kind of widget: HUD counters with icons, a panel with
/// a title in Spanish, a button, a toggle, a slider, a text entry, a scroll list of weapon icons, a map
/// thumbnail and a skin picture, a horizontal and a radial fill, and group transparency.
/// </summary>
public static class DemoPanel
{
    /// <summary>The live preview of the turntable character.</summary>
    public const string PreviewPicture = "preview/demo";

    public static void Build(Scene scene)
    {
        var canvas = Canvas.CreateScreenCanvas(scene, "Demo Canvas");
        var root = canvas.Rect!;

        Counter(root, "Sacs", new Vector2(0, 1), new Vector2(24, -24), "icon/sac", "1.250");
        Counter(root, "Life", new Vector2(0, 1), new Vector2(270, -24), "icon/heart", "100");
        Counter(root, "Armor", new Vector2(0, 1), new Vector2(516, -24), "icon/shield", "50");
        // This counter's text is kept because DemoPanelMotion overwrites it as time runs; the
        // 01:45 shown here equals the 105 seconds from which that countdown starts.
        var clock = Counter(root, "Clock", new Vector2(0.5f, 1), new Vector2(0, -24), "icon/clock", "01:45");
        Counter(root, "Kills", new Vector2(1, 1), new Vector2(-500, -24), "icon/skull", "7");

        // Experience bar along the bottom: a horizontal fill.
        var bar = Node(root, "XP", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-250, 36), new Vector2(900, 34));
        Image(bar, null, new Rgba(0, 0, 0, 0.45f));
        var xp = Image(Fill(bar, "Fill", 4), null, new Rgba(0.35f, 0.85f, 0.4f));
        xp.FillMethod = UiFillMethod.Horizontal;
        // Only a starting value: once Update runs, DemoPanelMotion moves the fill, while the label
        // below keeps its fixed wording.
        xp.FillAmount = 0.6f;
        Text(Fill(bar, "Label"), "Nivel 7 · 60 %", 24, Light, UiAlignment.MiddleCenter, bold: true, wrap: true);

        // Reload ring: a radial fill.
        var ring = Node(root, "Reload", new Vector2(0, 0), new Vector2(0, 0), new Vector2(40, 40), new Vector2(120, 120));
        Image(ring, "icon/clock", new Rgba(0, 0, 0, 0.35f), preserveAspect: false);
        // The same picture is drawn twice at the same size, dark underneath and amber on top. Only
        // the amber copy is filled radially, so the dark one shows through as the part still to
        // come.
        var ringFill = Image(Fill(ring, "Ring"), "icon/clock", new Rgba(1f, 0.75f, 0.2f, 0.85f), preserveAspect: false);
        ringFill.FillMethod = UiFillMethod.Radial360;
        ringFill.FillOrigin = 2;

        var panel = Node(root, "Panel", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-24, -30), new Vector2(560, 860));
        Image(panel, null, Backdrop, raycast: true);
        // The group sits on the panel's own object. The counters, the reload ring and the live
        // preview are children of the root instead, so they are outside it.
        var group = panel.SceneObject.AddComponent<UiGroup>();
        group.Alpha = 0.96f;
        Text(Node(panel, "Title", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(520, 80)), "¡Hola, señor Núñez! ¿Jugamos?", 34, Accent, UiAlignment.MiddleCenter, bold: true, wrap: true);

        var button = Node(panel, "Play", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(300, 86));
        Image(button, null, new Rgba(0.25f, 0.7f, 0.35f), raycast: true);
        var play = button.SceneObject.AddComponent<UiButton>();
        var playLabel = Text(Fill(button, "Label"), "JUGAR", 42, Rgba.White, UiAlignment.MiddleCenter, bold: true, wrap: true);

        // Toggle with a check mark.
        var toggleRow = Node(panel, "Music", new Vector2(0, 1), new Vector2(0, 1), new Vector2(30, -220), new Vector2(500, 60));
        var box = Node(toggleRow, "Box", new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(56, 56));
        Image(box, null, Light, raycast: true);
        var check = Node(box, "Check", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36, 36));
        Image(check, null, new Rgba(0.25f, 0.7f, 0.35f));
        // The toggle goes on the box, the object whose image takes raycasts, rather than on the
        // row that also holds the label.
        var toggle = box.SceneObject.AddComponent<UiToggle>();
        toggle.Checkmark = check.SceneObject;
        toggle.IsOn = true;
        Text(Node(toggleRow, "Label", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(76, 0), new Vector2(420, 56)), "Música", 32, Light, UiAlignment.MiddleLeft, wrap: true);

        // Slider with a fill and a knob.
        Text(Node(panel, "VolumeLabel", new Vector2(0, 1), new Vector2(0, 1), new Vector2(30, -300), new Vector2(500, 40)), "Volumen", 28, Light, UiAlignment.MiddleLeft, wrap: true);
        var track = Node(panel, "Volume", new Vector2(0, 1), new Vector2(0, 1), new Vector2(30, -350), new Vector2(500, 30));
        Image(track, null, new Rgba(0, 0, 0, 0.5f), raycast: true);
        var fill = Image(Fill(track, "Fill", 3), null, Accent);
        fill.FillMethod = UiFillMethod.Horizontal;
        var slider = track.SceneObject.AddComponent<UiSlider>();
        slider.Fill = fill;
        var knob = Node(track, "Knob", new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 48));
        Image(knob, null, Light);
        // Puts both anchors at the same fraction of the track, so the knob follows the value
        // without any width arithmetic. On this 500 wide track 0.7 places it 350 from the left
        // edge.
        void PlaceKnob(float v) => knob.AnchorMin = knob.AnchorMax = new Vector2(v, 0.5f);
        // The listener ignores the raw value it receives and reads NormalizedValue, because an
        // anchor needs a fraction from 0 to 1 whatever range the slider has.
        slider.onValueChanged.AddListener(_ => PlaceKnob(slider.NormalizedValue));
        slider.Value = 0.7f;
        // Placing the knob directly means its first position does not depend on whether assigning
        // Value raises the event.
        PlaceKnob(0.7f);

        // Text entry with a placeholder.
        var entryNode = Node(panel, "Name", new Vector2(0, 1), new Vector2(0, 1), new Vector2(30, -410), new Vector2(500, 64));
        Image(entryNode, null, Light, raycast: true);
        var entry = entryNode.SceneObject.AddComponent<UiTextEntry>();
        entry.Placeholder = "Tu nombre…";
        entry.CharacterLimit = 16;
        // The label is attached before Text is assigned, so the widget already has somewhere to
        // show the name. The eight letters of the sample name fit the limit of 16.
        entry.TextLabel = Text(Fill(entryNode, "Text", 12), "", 30, new Rgba(0.1f, 0.1f, 0.15f), UiAlignment.MiddleLeft, wrap: true);
        entry.Text = "Peñaloza";

        // A scroll list of weapons, clipped to its viewport.
        var view = Node(panel, "Weapons", new Vector2(0, 1), new Vector2(0, 1), new Vector2(30, -490), new Vector2(500, 136));
        Image(view, null, new Rgba(0, 0, 0, 0.3f), raycast: true);
        var scroll = view.SceneObject.AddComponent<UiScrollView>();
        scroll.Horizontal = false;
        scroll.Viewport = view;
        // The height of 10 is only a start, since the layout group is told to fit its content.
        // Eight rows of 64, seven gaps of 6 and 8 of padding at both ends come to 570, well over
        // the 136 of the view.
        var content = Node(view, "Content", new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(500, 10));
        var layout = content.SceneObject.AddComponent<UiLayoutGroup>();
        layout.Kind = UiLayoutKind.Vertical;
        layout.Spacing = 6;
        layout.Padding = new UiPadding(8, 8, 8, 8);
        layout.FitToContent = true;
        string[] weapons = ["BAZOOKA", "KNIFE", "SHOTGUN", "GRENADE_LAUNCHER", "MACHINE_GUN", "MACHINE_GANGSTA", "REVOLVER", "UZI"];
        foreach (var w in weapons)
        {
            // One string serves as object name, picture id and label: GRENADE_LAUNCHER loads
            // "weapon/GRENADE_LAUNCHER" and reads "GRENADE LAUNCHER". Renaming an entry therefore
            // changes its icon too. The row width of 484 is the content's 500 less 8 of padding on
            // either side.
            var row = content.CreateChild(w);
            row.SizeDelta = new Vector2(484, 64);
            Image(row, null, new Rgba(1, 1, 1, 0.08f));
            Image(Node(row, "Icon", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(116, 58)), "weapon/" + w, Rgba.White);
            Text(Node(row, "Name", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(136, 0), new Vector2(340, 58)), w.Replace('_', ' '), 26, Light, UiAlignment.MiddleLeft, wrap: true);
        }

        // Pictures rendered by the desktop: a map thumbnail from above and a skin picture.
        var map = Node(panel, "Map", new Vector2(0, 0), new Vector2(0, 0), new Vector2(30, 24), new Vector2(220, 210));
        Image(map, "map/MAP_DAY", Rgba.White, preserveAspect: false);
        var skin = Node(panel, "Skin", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-30, 24), new Vector2(220, 210));
        Image(skin, null, new Rgba(1, 1, 1, 0.12f));
        Image(Fill(skin, "Picture"), "skin/0/1", Rgba.White, preserveAspect: false);
        Image(Node(skin, "Lock", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-6, -6), new Vector2(56, 56)), "icon/lock", Rgba.White, preserveAspect: false);

        // A live preview: a character turning on a stage, drawn into a picture every frame.
        var live = Node(root, "Live preview", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-610, 90), new Vector2(220, 260));
        Image(live, null, Backdrop);
        // The id must equal the PictureId that DemoScene gives its render target, hence the shared
        // constant. Both the 208 square here and the 256 square target have equal sides, so
        // ignoring the aspect does not distort the character. Margins of 6, the picture and the 40
        // high label add up to the frame's 260.
        Image(Node(live, "Picture", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(208, 208)), PreviewPicture, Rgba.White, preserveAspect: false);
        Text(Node(live, "Label", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(208, 40)), "Vista previa", 26, Light, UiAlignment.MiddleCenter, wrap: true);

        var motion = canvas.SceneObject.AddComponent<DemoPanelMotion>();
        motion.Xp = xp;
        motion.Ring = ringFill;
        motion.Clock = clock;
        motion.PlayLabel = playLabel;
        // The handler only counts and logs, raising the count first so that the first press logs
        // 1. The label changes when DemoPanelMotion next updates.
        play.onClick.AddListener(() =>
        {
            motion.Clicks++;
            scene.Engine.Log.Info($"Demo: play pressed ({motion.Clicks})");
        });
        entry.onEndEdit.AddListener(name => scene.Engine.Log.Info($"Demo: name entered '{name}'"));
        // Added after IsOn was given its starting value, so setting up the panel does not log a
        // change of music.
        toggle.onValueChanged.AddListener(on => scene.Engine.Log.Info($"Demo: music {(on ? "on" : "off")}"));
    }
}
