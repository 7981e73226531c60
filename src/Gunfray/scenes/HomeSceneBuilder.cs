using System.Numerics;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Shell;
using Gunfray.State;
using Gunfray.World;
using static Gunfray.Shell.HudWidgets;

namespace Gunfray.Scenes;

/// <summary>
/// The home scene "HomeFM". Whatever the screen shows, the scene makes sure the run's persistent
/// objects exist (so it can be opened first) and answers Escape with the quit prompt. The screen itself
/// is a plain one: the player's name, level, experience and sacs, a mode choice, a map choice among the
/// owned maps, and a play button that starts the match through the scene loader.
/// </summary>
public static class HomeSceneBuilder
{
    public const string Name = SceneLoader.HomeScene;

    static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), TopCentre = new(0.5f, 1), Centre = new(0.5f, 0.5f),
        BottomCentre = new(0.5f, 0), Left = new(0, 0.5f), Right = new(1, 0.5f);

    static readonly Rgba Chosen = new(0.95f, 0.62f, 0.12f), Idle = new(0.2f, 0.24f, 0.36f), PlayPlate = new(0.2f, 0.7f, 0.3f);

    public static void Build(Scene scene)
    {
        PersistentObjects.Ensure(scene);
        scene.CreateObject("QuitPrompt").AddComponent<QuitPrompt>();
        BuildScreen(scene);
    }

    static void BuildScreen(Scene scene)
    {
        var canvas = Canvas.CreateScreenCanvas(scene, "Home");
        var root = canvas.Rect!;
        var screen = root.SceneObject.AddComponent<HomeScreen>();
        Image(root, null, new Rgba(0.03f, 0.04f, 0.09f, 1f));
        screen.backdrop = Image(Fill(root, "Backdrop"), null, Rgba.White.WithAlpha(0.55f));
        screen.backdrop.PreserveAspect = false;
        Image(Fill(root, "Shade"), Gradient, new Rgba(0.02f, 0.03f, 0.08f, 0.8f));

        // The player: name, level badge, experience bar.
        var profile = Node(root, "Profile", TopLeft, TopLeft, new Vector2(40, -36), new Vector2(640, 150));
        Image(profile, Rounded, Panel);
        var badge = Node(profile, "Badge", Left, Left, new Vector2(22, 0), new Vector2(112, 112));
        Image(badge, Circle, Gold);
        screen.level = Text(Fill(badge, "Value"), "0", 56, new Rgba(0.15f, 0.1f, 0f), bold: true);
        screen.playerName = FittedText(profile, "Name", TopLeft, TopLeft, new Vector2(156, -16), new Vector2(460, 56), "", 42, Rgba.White, UiAlignment.MiddleLeft, bold: true);
        var bar = Node(profile, "Bar", TopLeft, TopLeft, new Vector2(156, -82), new Vector2(460, 26));
        screen.levelFill = Bar(bar, Gold);
        screen.experience = Text(profile, "Experience", TopLeft, TopLeft, new Vector2(156, -110), new Vector2(460, 34), "", 28, Soft, UiAlignment.MiddleLeft);

        // The sacs.
        var sacs = Node(root, "Sacs", TopRight, TopRight, new Vector2(-40, -36), new Vector2(320, 100));
        Image(sacs, Rounded, Panel);
        Image(sacs, "Icon", Left, Left, new Vector2(20, 0), new Vector2(68, 68), GameManager.instance?.spriteDictionary.sac ?? "icon/sac", Gold);
        screen.sacs = Text(sacs, "Value", Right, Right, new Vector2(-24, 0), new Vector2(210, 80), "0", 52, Gold, UiAlignment.MiddleRight, bold: true);

        Text(root, "Title", TopCentre, TopCentre, new Vector2(0, -40), new Vector2(700, 130), "GUNFRAY", 110, Rgba.White, bold: true);

        // The mode.
        Label(Node(root, "ChooseMode", TopCentre, TopCentre, new Vector2(0, -200), new Vector2(900, 56)), "Home.ChooseMode", 38, Soft);
        screen.modeButtons = new UiImage[2];
        screen.modeButtons[(int)GAME_MODE.ALL] = ModeButton(root, screen, GAME_MODE.ALL, -290, "Home.AllVsAll");
        screen.modeButtons[(int)GAME_MODE.ROYALE] = ModeButton(root, screen, GAME_MODE.ROYALE, 290, "Home.Royale");
        screen.modeDesc = Text(root, "ModeDesc", TopCentre, TopCentre, new Vector2(0, -388), new Vector2(1200, 50), "", 32, Soft);

        // The map.
        Label(Node(root, "ChooseMap", TopCentre, TopCentre, new Vector2(0, -456), new Vector2(900, 56)), "Home.ChooseMap", 38, Soft);
        var card = Node(root, "Map", TopCentre, TopCentre, new Vector2(0, -520), new Vector2(560, 316));
        Image(card, Rounded, PanelSolid);
        screen.mapPicture = Image(Fill(card, "Picture", 8f), null, Rgba.White);
        screen.mapPicture.PreserveAspect = false;
        var caption = Node(card, "Caption", BottomCentre, BottomCentre, new Vector2(0, 8), new Vector2(544, 64));
        Image(caption, null, new Rgba(0f, 0f, 0f, 0.6f));
        screen.mapName = FittedText(caption, "Name", Centre, Centre, Vector2.Zero, new Vector2(520, 60), "", 40, Rgba.White, bold: true);
        screen.locked = Node(card, "Locked", Centre, Centre, new Vector2(0, 30), new Vector2(300, 80)).SceneObject;
        Image(screen.locked.GetComponent<UiRect>()!, Rounded, new Rgba(0f, 0f, 0f, 0.7f));
        Label(Fill(screen.locked.GetComponent<UiRect>()!, "Text", 8f), "Home.Locked", 40, Danger, bold: true);
        Arrow(root, "PreviousMap", -360, "<", () => screen.StepMap(false));
        Arrow(root, "NextMap", 360, ">", () => screen.StepMap(true));

        var play = Node(root, "Play", BottomCentre, BottomCentre, new Vector2(0, 70), new Vector2(460, 130));
        screen.play = Button(play, "Home.Play", 60, PlayPlate, Rgba.White);
        screen.play.onClick.AddListener(screen.Play);
    }

    static UiImage ModeButton(UiRect root, HomeScreen screen, GAME_MODE mode, float x, string key)
    {
        var node = Node(root, "Mode" + mode, TopCentre, TopCentre, new Vector2(x, -266), new Vector2(540, 110));
        var button = Button(node, key, 46, Idle, Rgba.White);
        button.onClick.AddListener(() => screen.ChooseMode(mode));
        return node.SceneObject.GetComponent<UiImage>()!;
    }

    static void Arrow(UiRect root, string name, float x, string glyph, Action action)
    {
        var node = Node(root, name, TopCentre, TopCentre, new Vector2(x, -634), new Vector2(110, 110));
        Image(node, Circle, Panel, raycast: true);
        node.SceneObject.AddComponent<UiButton>().onClick.AddListener(action);
        Text(Fill(node, "Glyph"), glyph, 64, Rgba.White, bold: true);
    }

    /// <summary>Keeps the screen in step with the records and starts the match.</summary>
    sealed class HomeScreen : Component
    {
        public UiImage backdrop = null!, levelFill = null!, mapPicture = null!;
        public UiText playerName = null!, level = null!, experience = null!, sacs = null!, modeDesc = null!, mapName = null!;
        public UiImage[] modeButtons = [];
        public SceneObject locked = null!;
        public UiButton play = null!;

        GameManager? _gm;
        PlayerData? _data;

        protected internal override void Start()
        {
            _gm = GameManager.instance;
            if (_gm == null) return;
            _gm.onUpdateData += Refresh;
            // Shown before every match: the home screen has the touch marks.
            SceneLoader.instance?.ActivateTouchFeedback(true);
            Refresh();
        }

        protected internal override void OnDestroy()
        {
            if (_gm != null) _gm.onUpdateData -= Refresh;
            if (_data != null) _data.onSacsChange -= Refresh;
        }

        void Refresh()
        {
            if (_gm == null) return;
            if (_data != _gm.GetPlayerData())
            {
                if (_data != null) _data.onSacsChange -= Refresh;
                _data = _gm.GetPlayerData();
                _data.onSacsChange += Refresh;
            }
            float lv = _data.GetLevel();
            int whole = (int)MathF.Floor(lv);
            level.Text = HudFormat.Int(whole);
            levelFill.FillAmount = lv - whole;
            int next = (int)PlayerData.NeededExp(whole + 1);
            experience.Text = $"{HudFormat.Int(_data.GetExperience())} / {HudFormat.Int(next)} XP";
            sacs.Text = HudFormat.Int(_data.GetSacs());
            var name = BackendController.Instance?.displayName;
            playerName.Text = string.IsNullOrEmpty(name) ? Localization.GetString("Label.You") : name;

            var mode = _gm.GetGameMode();
            for (int i = 0; i < modeButtons.Length; i++) modeButtons[i].Color = i == (int)mode ? Chosen : Idle;
            modeDesc.Text = Localization.GetString(mode == GAME_MODE.ROYALE ? "Home.RoyaleDesc" : "Home.AllVsAllDesc");

            var map = _gm.GetMap();
            mapPicture.PictureId = "map/" + map;
            backdrop.PictureId = "map/" + map;
            mapName.Text = Localization.GetString("Map." + map);
            bool owned = _data.IsMapUnlocked(map);
            locked.SetActive(!owned);
            play.Interactable = owned;
        }

        public void ChooseMode(GAME_MODE mode)
        {
            _gm?.SetGameMode(mode);
            AudioManager.instance?.PlayClickSFX();
            Refresh();
        }

        public void StepMap(bool forward)
        {
            _gm?.SetMap(forward);
            AudioManager.instance?.PlayScrollSFX();
            Refresh();
        }

        public void Play()
        {
            if (_gm == null || !_gm.IsCurrentMapUnlocked()) return;
            var loader = SceneLoader.instance;
            if (loader == null || loader.ChangingScene) return;
            AudioManager.instance?.PlayPlaySFX();
            loader.ActivateTouchFeedback(false);
            Engine.Log.Info($"Home: play {_gm.GetGameMode()} on {_gm.GetMap()}");
            loader.LoadMap();
        }
    }
}
