/*
 * Builds the settings panel in one pass and hands back its controller. Build creates each control,
 * stores it in a field of the SettingsController and binds its event to a controller method, so
 * the layout holds no state of its own. The controller later fills in the values and texts through
 * those fields. ControlPicture and Stick draw the scheme pictures, whose array positions are the
 * scheme numbers the controller works with. The display, key and accessibility sections are
 * attached last, on the finished window.
 */
using System.Numerics;
using Gunfray.Engine;
using Gunfray.Shell;
using static Gunfray.Menus.PanelKit;
using static Gunfray.Menus.MenuKit;
using static Gunfray.Shell.HudWidgets;

namespace Gunfray.Menus;

/// <summary>
/// Lays out the settings screen: sound, switches and language on the left, the four control schemes
/// with a picture of the chosen one on the right, the outside links and the version along the bottom.
/// </summary>
public static class SettingsBuilder
{
    static readonly Vector2 WindowSize = new(1660, 960);
    /// <summary>
    /// Two columns with 60 before each end at 60 + 720 + 60 + 720 = 1560, inside the window's 1660.
    /// Widening this moves the right column too.
    /// </summary>
    const float ColumnWidth = 720;

    /// <summary>
    /// SettingsController.Init uses the slider, the toggles and the version text without null
    /// checks, so they must all be assigned here before it runs.
    /// </summary>
    public static SettingsController Build(Scene scene)
    {
        var c = Panel<SettingsController>(scene, "Settings", WindowSize, "Settings.Title", out var window, out _);

        float y = -140;
        // Each call takes the next row down and moves the shared y by 96, so call order is screen
        // order: Volume at -140, Sfx at -236, and Difficulty, the seventh, at -716.
        UiRect NextRow(string name, string key, float controlWidth)
        {
            var control = Row(window, name, new Vector2(60, y), ColumnWidth, key, controlWidth);
            y -= 96;
            return control;
        }

        c.volumeSlider = Slider(NextRow("Volume", "Settings.Volume", 330));
        c.volumeSlider.FocusFirst = true;
        // Init sets the stored values with the WithoutNotify setters, so only a change made
        // through the control reaches this handler and marks the settings for saving.
        c.volumeSlider.onValueChanged.AddListener(c.OnSliderValueChanged);
        c.sfxToggle = Switch(NextRow("Sfx", "Settings.SFX", 130));
        c.sfxToggle.onValueChanged.AddListener(c.OnSFXToggle);
        c.musicToggle = Switch(NextRow("Music", "Settings.Music", 130));
        c.musicToggle.onValueChanged.AddListener(c.OnMusicToggle);
        c.vibrateToggle = Switch(NextRow("Vibration", "Settings.Vibration", 130));
        c.vibrateToggle.onValueChanged.AddListener(c.OnVibrationToggle);
        c.notifToggle = Switch(NextRow("Notifications", "Settings.Notifications", 130));
        c.notifToggle.onValueChanged.AddListener(c.OnNotifToggle);
        var language = NextRow("Language", "Settings.Language", 360);
        Glyph(language, "Prev", Left, new Vector2(32, 0), 64, "<", Plate, c.OnPrevLanguage);
        Glyph(language, "Next", Right, new Vector2(-32, 0), 64, ">", Plate, c.OnNextLanguage);
        // Left empty here; ShowLanguage writes the name when the panel is enabled and after each
        // change.
        c.languageText = Text(Node(language, "Value", Centre, Centre, Vector2.Zero, new Vector2(220, 60)), "", 36, Rgba.White, bold: true);
        c.languageText.AutoSize = true;
        var difficulty = NextRow("Difficulty", "Settings.Difficulty", 360);
        // The stepper on the row does the stepping for both directions, so the two arrows are
        // taken out of navigation below and keep the same handlers for a press.
        difficulty.SceneObject.AddComponent<UiStepper>().onStep = harder => (harder ? (Action)c.OnHarderDifficulty : c.OnEasierDifficulty)();
        Glyph(difficulty, "Easier", Left, new Vector2(32, 0), 64, "<", Plate, c.OnEasierDifficulty).Navigable = false;
        Glyph(difficulty, "Harder", Right, new Vector2(-32, 0), 64, ">", Plate, c.OnHarderDifficulty).Navigable = false;
        c.difficultyText = Text(Node(difficulty, "Value", Centre, Centre, Vector2.Zero, new Vector2(220, 60)), "", 36, Rgba.White, bold: true);
        c.difficultyText.AutoSize = true;

        // Control schemes, two by two, and the picture of the chosen one.
        float right = 60 + ColumnWidth + 60;
        Label(Node(window, "ControlsHead", TopLeft, TopLeft, new Vector2(right, -140), new Vector2(ColumnWidth, 60)), "Settings.Controls", 40, Gold, UiAlignment.MiddleLeft, bold: true);
        // These three arrays and tutImages are indexed by scheme number; UpdateControlTypeButtons
        // lights the entry whose index equals the chosen scheme.
        c.controlTypeBtn = new UiImage[4];
        c.controlTypeText = new UiText[4];
        c.controlTypePlates = new UiImage[4];
        for (int i = 0; i < 4; i++)
        {
            // The remainder gives the column and the whole division the row: scheme 3 lands at x =
            // 840 + 370 = 1210 and y = -214 - 124 = -338. Two tiles fill the column exactly, 370 +
            // 350 = 720.
            var node = Node(window, "Scheme" + i, TopLeft, TopLeft, new Vector2(right + i % 2 * 370, -214 - i / 2 * 124), new Vector2(350, 112));
            c.controlTypePlates[i] = Image(node, Rounded, Plate, raycast: true);
            var scheme = node.SceneObject.AddComponent<UiButton>();
            var icon = Node(node, "Icon", Left, Left, new Vector2(12, 0), new Vector2(76, 76));
            c.controlTypeBtn[i] = Image(icon, i == 0 ? "ui/stick_base" : Ring, Rgba.White);
            Image(icon, "Knob", Centre, Centre, Vector2.Zero, new Vector2(34, 34), i == 0 ? "ui/stick_knob" : Circle, Rgba.White);
            var captionNode = Fill(node, "Caption", 10f);
            // The icon ends at 12 + 76 = 88, so the caption starts 8 further on.
            captionNode.OffsetMin = new Vector2(96, 10);
            captionNode.OffsetMax = new Vector2(-CaptionSide, -10);
            var caption = Label(captionNode, "Settings.Control" + i, 28, Rgba.White, UiAlignment.MiddleLeft, bold: true);
            caption.Wrap = true;
            c.controlTypeText[i] = caption;
            // A lambda captures the loop variable itself, so without this copy all four buttons
            // would pass 4, its value after the loop.
            int index = i;
            scheme.onClick.AddListener(() => c.SetControlType(index));
        }
        var pictures = Node(window, "Pictures", TopLeft, TopLeft, new Vector2(right, -472), new Vector2(ColumnWidth, 268));
        Image(pictures, Rounded, Inset);
        c.tutImages = new SceneObject?[4];
        for (int i = 0; i < 4; i++) c.tutImages[i] = ControlPicture(pictures, i);

        // Links and version.
        string[] linkKeys = ["Settings.RateUs", "Settings.Support", "Settings.Terms"];
        // Must stay in the same order as linkKeys, since one index picks both the caption and the
        // action.
        Action[] linkActions = [c.RateUs, c.SendEmail, c.OpenToS];
        // The links start at 60, 500 and 940; the last ends at 1350, leaving room for the version
        // text on the right.
        for (int i = 0; i < 3; i++)
            Button(Node(window, "Link" + i, BottomLeft, BottomLeft, new Vector2(60 + i * 440, 44), new Vector2(410, 100)), linkKeys[i], 34, Plate, linkActions[i]);
        c.appVersionText = Text(window, "Version", BottomRight, BottomRight, new Vector2(-60, 60), new Vector2(220, 60), "", 30, Soft, UiAlignment.MiddleRight);
        SettingsSections.AddTo(scene, c, window);

        return c;
    }

    /// <summary>
    /// A picture of one scheme: the screen with its one or two sticks, what each does, and the keys and
    /// buttons that do the same on a desktop.
    /// </summary>
    static SceneObject ControlPicture(UiRect holder, int scheme)
    {
        // All four pictures fill the same holder, one over another, so at most one should be
        // active.
        var pic = Fill(holder, "Scheme" + scheme, 14f);
        var screen = Node(pic, "Screen", Left, Left, new Vector2(10, 0), new Vector2(400, 226));
        Image(screen, Rounded, new Rgba(0.25f, 0.45f, 0.3f));
        Image(Fill(screen, "Glass", 8f), Rounded, new Rgba(0.36f, 0.62f, 0.42f));
        Stick(screen, new Vector2(0.27f, 0.6f), "Settings.TutMove");
        // Scheme 0 has a single stick and a plain text where the second would be; the others build
        // their own key, such as "Settings.TutAim2" for scheme 2.
        if (scheme > 0) Stick(screen, new Vector2(0.73f, 0.6f), "Settings.TutAim" + scheme);
        else Label(Node(screen, "Auto", new Vector2(0.73f, 0.5f), Centre, Vector2.Zero, new Vector2(180, 120)), "Settings.TutAim0", 26, Rgba.White, bold: true).Wrap = true;
        var desk = Node(pic, "Desktop", Right, Right, new Vector2(-10, 0), new Vector2(270, 226));
        // Schemes 1 to 3 share one desktop text; only scheme 0 has its own.
        var t = Label(desk, "Settings.TutDesktop" + (scheme == 0 ? 0 : 1), 26, Soft, UiAlignment.MiddleLeft);
        t.Wrap = true;
        var engine = holder.SceneObject.Engine;
        // The localized text passes through ControlTexts.Fill before it is shown. This relies on
        // Label having added an AutoLocalizingText; without one it would throw.
        t.GetComponent<AutoLocalizingText>()!.fill = text => ControlTexts.Fill(engine, text);
        // Starts hidden; UpdateControlTypeButtons turns on the chosen scheme's picture.
        pic.SceneObject.SetActive(false);
        return pic.SceneObject;
    }

    /// <summary>
    /// The position is a share of the screen's size: 0.27 of 400 puts the stick's middle at 108.
    /// The caption takes only the horizontal share and sits at the bottom edge.
    /// </summary>
    static void Stick(UiRect screen, Vector2 at, string key)
    {
        var stickBase = Node(screen, "Stick", at, Centre, Vector2.Zero, new Vector2(110, 110));
        Image(stickBase, "ui/stick_base", Rgba.White.WithAlpha(0.8f));
        Image(stickBase, "Knob", Centre, Centre, new Vector2(14, 10), new Vector2(50, 50), "ui/stick_knob", Rgba.White);
        // Clear of the picture's sides, on two lines where a language runs long.
        Label(Node(screen, "Caption", new Vector2(at.X, 0), BottomCentre, new Vector2(0, 14), new Vector2(164, 62)), key, 24, Rgba.White, bold: true).Wrap = true;
    }
}
