/*
 * Assembles the menu panels' test scene in a single call, from the manager objects down to the
 * last button. Build makes the managers and the backend first, then a canvas with its backdrop,
 * top bar, offers and buttons. Pieces are joined by plain field assignments, so each widget has to
 * exist before the component that refers to it is filled in. The top bar's texts and level fill
 * end up shared by two components, PanelsDemoTopBar and the offers.
 */
using System.Numerics;
using Gunfray.Engine;
using Gunfray.Menus;
using Gunfray.Services;
using Gunfray.Shell;
using Gunfray.State;
using Gunfray.World;
using static Gunfray.Menus.PanelKit;
using static Gunfray.Menus.MenuKit;
using static Gunfray.Shell.HudWidgets;

namespace Gunfray.Dev;

/// <summary>
/// A development scene for the menu panels on their own: a top bar, the rewarded offers and the boost,
/// and buttons that open the leaderboard and the settings, over a backend of sample players.
/// </summary>
public static class PanelsScene
{
    public const string Name = "Panels";

    public static void Build(Scene scene)
    {
        scene.CreateObject("GameManager").AddComponent<GameManager>();
        scene.CreateObject("AudioManager").AddComponent<AudioManager>();
        PopUpManagerBuilder.Build(scene);
        scene.CreateObject("AdsManager").AddComponent<AdsManager>();
        // One path serves both the embedded SDK and the seeding in PanelsDemoBackend; with two
        // different paths the sample players would land in a database the leaderboard does not
        // read.
        var demoDb = Path.Combine(scene.Engine.Options.DataDirectory, PanelsDemoBackend.FileName);
        // An SDK already registered with the engine is kept, so building the scene again does not
        // replace it.
        if (scene.Engine.Services.Get<IBackendSdk>() == null) scene.Engine.Services.Set<IBackendSdk>(new EmbeddedBackendSdk(scene.Engine, demoDb));
        var backend = scene.CreateObject("Backend").AddComponent<BackendController>();
        var demo = scene.CreateObject("DemoBackend").AddComponent<PanelsDemoBackend>();
        // PanelsDemoBackend.Start subscribes to the backend and hands the path to its seeding
        // task, so both fields must be set before Start runs.
        demo.backend = backend;
        demo.path = demoDb;

        var canvas = Canvas.CreateScreenCanvas(scene, "Backdrop");
        var root = canvas.Rect!;
        Image(root, "map/PORT", Rgba.White).PreserveAspect = false;
        Image(Fill(root, "Shade"), null, new Rgba(0.02f, 0.03f, 0.08f, 0.45f));

        // Top bar.
        var bar = Node(root, "TopBar", TopCentre, TopCentre, Vector2.Zero, new Vector2(1920, 120));
        Image(bar, Gradient, new Rgba(0f, 0f, 0f, 0.55f));
        var top = bar.SceneObject.AddComponent<PanelsDemoTopBar>();
        var sacIcon = Node(bar, "SacIcon", Right, Right, new Vector2(-250, 0), new Vector2(80, 80));
        Image(sacIcon, "icon/sac", Gold);
        top.sacs = Text(bar, "Sacs", Right, Right, new Vector2(-40, 0), new Vector2(200, 80), "0", 56, Gold, UiAlignment.MiddleLeft, bold: true);
        var badge = Node(bar, "Level", Left, Left, new Vector2(40, 0), new Vector2(90, 90));
        Image(badge, Circle, new Rgba(0.35f, 0.8f, 1f));
        top.level = Text(Fill(badge, "Value"), "1", 46, new Rgba(0.05f, 0.15f, 0.3f), bold: true);
        var levelBar = Node(bar, "LevelBar", Left, Left, new Vector2(150, 0), new Vector2(420, 34));
        top.levelFill = Bar(levelBar, new Rgba(0.35f, 0.8f, 1f));
        var marker = Node(levelBar, "Marker", BottomLeft, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(10, 0));
        // Stretches the marker's anchors from the bar's bottom to its top, so the height of 0
        // given above means the bar's full height, and only the width of 10 is fixed.
        marker.AnchorMax = new Vector2(0, 1);
        Image(marker, null, Rgba.White);
        marker.SceneObject.SetActive(false);

        var flyLayer = Fill(root, "Flying");
        var offers = BonusWidgets.ExpSacOffers(Node(root, "OffersSlot", Left, Left, new Vector2(60, 0), new Vector2(330, 280)), flyLayer, sacIcon, badge);
        // These are the same objects PanelsDemoTopBar writes, so the scene shows one sac count and
        // one level. The top bar follows sac changes through an event, but sets the level and its
        // fill only in Rebind.
        offers.sacsText = top.sacs;
        offers.levelFill = top.levelFill;
        offers.levelText = top.level;
        offers.levelingUpFeedback = marker;
        offers.lvlUpAnim = badge.SceneObject.AddComponent<ClipAnimation>();
        HudAnimations.AddLevelUp(offers.lvlUpAnim, badge.Transform);
        BonusWidgets.Boost(Node(root, "BoostSlot", Right, Right, new Vector2(-60, 140), new Vector2(330, 110)), out _);
        // The right-hand column is spaced 140 apart (140, 0, -140), which leaves gaps of 20 to 25
        // between slots 110 and 120 high.
        BonusWidgets.SacOffer<MapRewardedUIController>(Node(root, "MapOfferSlot", Right, Right, new Vector2(-60, 0), new Vector2(330, 120)));
        BonusWidgets.SacOffer<SacCustomizeRewardedUIController>(Node(root, "SkinOfferSlot", Right, Right, new Vector2(-60, -140), new Vector2(330, 120)));

        // Both panels are built before the buttons, which take their OpenThis methods as click
        // actions.
        var leaderboard = LeaderboardBuilder.Build(scene);
        var settings = SettingsBuilder.Build(scene);
        Button(Node(root, "OpenLeaderboard", BottomCentre, BottomCentre, new Vector2(-260, 80), new Vector2(460, 120)), "Home.Leaderboard", 44, Accept, leaderboard.OpenThis).FocusFirst = true;
        Button(Node(root, "OpenSettings", BottomCentre, BottomCentre, new Vector2(260, 80), new Vector2(460, 120)), "Home.Settings", 44, Plate, settings.OpenThis);

    }
}
