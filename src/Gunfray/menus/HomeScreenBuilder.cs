/*
 * Builds the home screen's node tree once and wires it to a HomeUIController, which drives it from
 * then on. Build makes the canvases and the controller, then hands the controller to one helper
 * per region; each helper creates nodes, stores the ones the controller will change into its
 * public fields, and binds clicks to its methods. Texts and pictures left empty here are filled
 * later by the controller, mainly in Awake and UpdateMap. HomePanels.Attach runs last because it
 * reads fields and slots that the helpers have set.
 */
using System.Numerics;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Shell;
using Gunfray.State;
using static Gunfray.Shell.HudWidgets;
using static Gunfray.Menus.MenuKit;

namespace Gunfray.Menus;

/// <summary>
/// Lays out the home screen on three canvases: the screen itself (the live model previews, the mode
/// buttons and the entries), the panels over it (customization, preparation, tutorial, rate-us), and
/// the top bar with the level and the sacs, which stays visible over the panels.
/// </summary>
public static class HomeScreenBuilder
{
    /// <summary>
    /// Joins two sides that never reference each other: the hero's preview stage is built with this
    /// id and the Hero image shows the same id. Changing one use alone would part the image from
    /// its stage.
    /// </summary>
    public const string HeroPicture = "preview/home/hero";

    /// <summary>The margin under the screen's content (an advert banner takes its own strip off the screen).</summary>
    public const float Bottom = 50f;

    // The models' side reaches to the customize button's right edge; the modes' column sits at the right.
    const float ModelsWidth = 1070f, ModesWidth = 760f;

    /// <summary>
    /// One id per model, so m = 2 gives "preview/home/model2". The picker's stage and its image
    /// both call this, which keeps them on the same picture.
    /// </summary>
    public static string PickerPicture(int m) => "preview/home/model" + m;

    public static HomeUIController Build(Scene scene)
    {
        // The game state may not have woken yet when the scene is built: read the catalogues it will hold.
        var gm = GameManager.Of(scene.Engine);
        var dir = scene.Engine.Resources.Directory;
        // The file is read when there is no manager and also when the manager exists but its
        // dictionary is still null; the same goes for the sprites below.
        var catalogue = gm?.skinDictionary ?? DataFile.Load<SkinDictionary>(dir, GameData.SkinDictionaryFile);
        var sprites = gm?.spriteDictionary ?? DataFile.Load<SpriteDictionary>(dir, GameData.SpriteDictionaryFile);
        string sacPicture = sprites.sac;

        // One scale for the three, so the bar keeps its place over the screen under it.
        var homeCanvas = Canvas.CreateScaledCanvas(scene, "Home", 0, Canvas.FullScreen);
        // The orders 0, 2 and 4 put the panels over the screen and the bar over the panels. Being
        // above an open panel, the bar holds only readouts and a slot, no buttons of its own.
        var panelsCanvas = Canvas.CreateScaledCanvas(scene, "HomePanels", 2, Canvas.FullScreen);
        var barCanvas = Canvas.CreateScaledCanvas(scene, "HomeTopBar", 4, Canvas.FullScreen);
        var root = homeCanvas.Rect!;

        // The controller wakes with the scene, once every field below is set.
        var home = root.SceneObject.AddComponent<HomeUIController>();
        home.homeUI = root.SceneObject;
        // Kept on the controller because the picture follows the selected map: Awake sets it first
        // and UpdateMap changes it with each map choice.
        home.backdrop = Background(root);
        BuildTopBar(barCanvas.Rect!, home, sacPicture);
        BuildModels(scene, root, home, catalogue);
        BuildModes(root, home);
        var customization = CustomizationBuilder.Build(scene, panelsCanvas.Rect!, catalogue, sacPicture);
        home.customizationPanel = customization.SceneObject;
        BuildPreparePanel(panelsCanvas.Rect!, home, sacPicture);
        BuildTutorial(panelsCanvas.Rect!, home);
        BuildRateUs(panelsCanvas.Rect!, home);
        // Needs the top bar, the modes column and the preparation panel already built: it
        // dereferences sacQuantity, level and levelFill, and skips any offer whose slot is still
        // null, so an earlier call would fail or lose offers.
        HomePanels.Attach(scene, home, customization);
        return home;
    }

    /// <summary>
    /// Stacks three layers in order: a near-black fill, the map picture at 35% opacity so the fill
    /// darkens it, and a gradient shade that keeps the content readable. Only the middle one is
    /// returned, since it alone changes.
    /// </summary>
    static UiImage Background(UiRect root)
    {
        Image(root, null, new Rgba(0.04f, 0.05f, 0.1f, 1f));
        var backdrop = Image(Fill(root, "Backdrop"), null, Rgba.White.WithAlpha(0.35f));
        backdrop.PreserveAspect = false;
        Image(Fill(root, "Shade"), Gradient, new Rgba(0.02f, 0.03f, 0.09f, 0.85f));
        return backdrop;
    }

    /// <summary>
    /// HomePanels later climbs from these fields to their parents: from the level text to the badge
    /// it animates, and from the level fill to the bar that gets a marker. An extra node between
    /// them would send those effects to the wrong place.
    /// </summary>
    static void BuildTopBar(UiRect bar, HomeUIController home, string sacPicture)
    {
        var strip = Node(bar, "TopBar", TopCentre, TopCentre, Vector2.Zero, new Vector2(0, 120));
        // Replaces the centred anchors given to Node with a stretch across the canvas. The width
        // of 0 then means no difference from the canvas width, so the strip spans any window.
        strip.AnchorMin = new Vector2(0, 1);
        strip.AnchorMax = new Vector2(1, 1);
        Image(strip, null, new Rgba(0.03f, 0.04f, 0.09f, 0.9f));

        var badge = Node(strip, "LevelBadge", Left, Left, new Vector2(36, 0), new Vector2(96, 96));
        Image(badge, Circle, Gold);
        home.level = Text(Fill(badge, "Value"), "0", 50, new Rgba(0.15f, 0.1f, 0f), bold: true);
        Label(Node(strip, "LevelCaption", Left, Left, new Vector2(150, 22), new Vector2(360, 40)), "Home.Level", 30, Soft, UiAlignment.MiddleLeft, bold: true);
        home.levelFill = Bar(Node(strip, "LevelBar", Left, Left, new Vector2(150, -20), new Vector2(360, 28)), Gold, LightTrack);
        // Beside the level, clear of the boost indicator even at 800 x 600 (1663 reference pixels across);
        // a long name shrinks to fit.
        home.playerName = FittedText(strip, "PlayerName", Left, Left, new Vector2(546, 0), new Vector2(440, 64), "", 40, Rgba.White, UiAlignment.MiddleLeft, bold: true);

        var sacs = Node(strip, "Sacs", Right, Right, new Vector2(-36, 0), new Vector2(280, 88));
        Image(sacs, Rounded, Panel);
        home.sacQuantity = SacAmount(Fill(sacs, "Amount", 12f), new Vector2(256, 64), sacPicture, 50, out _);
        // The sacs box covers 36 to 316 pixels from the right edge, so this slot starts at 340 and
        // ends at 640. On a canvas 1663 wide its left edge is at 1023, just past the player name,
        // which ends at 986.
        home.boostIndicatorSlot = Node(strip, "BoostIndicatorSlot", Right, Right, new Vector2(-340, 0), new Vector2(300, 88));
    }

    /// <summary>
    /// Everything on the left hangs from one root so that it scales together. The stages are built
    /// in the scene, apart from this tree, and reach the screen only through their picture ids.
    /// </summary>
    static void BuildModels(Scene scene, UiRect screen, HomeUIController home, SkinDictionary catalogue)
    {
        // The left side shrinks rather than run under the modes on a narrow window.
        var root = Node(screen, "Models", BottomLeft, Vector2.Zero, Vector2.Zero, new Vector2(ModelsWidth, 1080));
        // Full size needs 1070 + 840 = 1910 pixels of canvas width. At 1663 the room is 823, so
        // the side scales to about 0.77; the scale stops falling at 0.5, reached at a width of
        // 1375. A change to either column's width must pass through these constants.
        var fit = root.SceneObject.AddComponent<FitBeside>();
        fit.width = ModelsWidth;
        fit.keepRight = ModesWidth + 40 + 40;
        // The model in use, large and turning.
        var heroStage = PreviewStage.Build(scene, "HeroStage", HeroPicture, 0, catalogue);
        heroStage.Turn.SceneObject.AddComponent<PreviewSpin>();
        // Sits on the screen's root and checks the model and skin in use every frame, so a choice
        // made in the picker or the customization screen shows without any call from there.
        screen.SceneObject.AddComponent<HeroPreview>().skinner = heroStage.Skinner;
        var glow = Node(root, "HeroGlow", BottomLeft, Centre, new Vector2(560, 668), new Vector2(540, 540));
        Image(glow, Circle, new Rgba(0.35f, 0.55f, 1f, 0.12f));
        var hero = Node(root, "Hero", BottomLeft, Centre, new Vector2(560, 672), new Vector2(520, 520));
        Image(hero, HeroPicture, Rgba.White);

        var customize = Node(root, "Customize", BottomLeft, Centre, new Vector2(910, 470), new Vector2(300, 96));
        var customizeButton = Button(customize, "Home.Customize", 38, Warm, home.OpenCustomization);
        customizeButton.FocusFirst = false;
        home.customizeExclamation = Badge(customize);

        // The row of models to choose from.
        var picker = Node(root, "CharacterPicker", BottomLeft, Centre, new Vector2(560, Bottom + 125), new Vector2(880, 240));
        Image(picker, Rounded, Panel);
        var pickerComp = picker.SceneObject.AddComponent<CharacterPicker>();
        // One cell per entry of the skin catalogue. The arrays filled below share this index,
        // which is also the number a click reports.
        int models = catalogue.skins.Length;
        pickerComp.renderTextureSpace = new UiRect[models];
        pickerComp.skinners = new Match.Skinner[models];
        // With four models each slot is 220 wide, the centres fall at 110, 330, 550 and 770, and
        // the cells are 200 wide. The preview stays at 160, so five models would give cells of
        // 156, narrower than their picture. An empty catalogue yields infinity here, but the loop
        // then never runs.
        float slot = 880f / models;
        for (int m = 0; m < models; m++)
        {
            // The hero's stage has number 0, so the picker's start at m + 1 and no two stages
            // share one.
            var stage = PreviewStage.Build(scene, "PickerStage" + m, PickerPicture(m), m + 1, catalogue, 256);
            stage.Turn.SceneObject.AddComponent<PreviewSpin>().degreesPerSecond = 18f;
            pickerComp.skinners[m] = stage.Skinner;
            var space = Node(picker, "Model" + m, Left, Centre, new Vector2(slot * (m + 0.5f), 0), new Vector2(slot - 20, 200));
            var preview = Node(space, "Preview", Centre, Centre, Vector2.Zero, new Vector2(160, 160));
            Image(preview, PickerPicture(m), Rgba.White);
            // The cell has no visible plate; this clear image catches the pointer over the whole
            // cell, not just over the preview.
            Image(space, null, Rgba.Clear, raycast: true);
            // A for loop has a single m shared by all the lambdas. Without this copy each click
            // would pass the final value, which is one past the last model.
            int model = m;
            space.SceneObject.AddComponent<UiButton>().onClick.AddListener(() => pickerComp.OnClickModel(model));
            pickerComp.renderTextureSpace[m] = space;
        }
        Label(Node(root, "ModelsCaption", BottomLeft, Centre, new Vector2(560, Bottom + 268), new Vector2(600, 44)), "Home.Models", 30, Soft, bold: true);
    }

    static void BuildModes(UiRect root, HomeUIController home)
    {
        // The height comes to 900 and the bottom edge sits at 50, so on a canvas 1080 high the
        // column ends at 950, 10 below the 120-high top bar.
        var column = Node(root, "Modes", BottomRight, new Vector2(1, 0), new Vector2(-40, Bottom), new Vector2(ModesWidth, 960 - Bottom - 10));
        Text(column, "Title", TopCentre, TopCentre, new Vector2(0, 0), new Vector2(760, 120), "GUNFRAY", 98, Rgba.White, bold: true);
        ModeButton(column, "AllVsAll", -126, "Home.AllVsAll", "Home.AllVsAllDesc", Calm, home.LoadAllVsAll).FocusFirst = true;
        ModeButton(column, "Royale", -300, "Home.Royale", "Home.RoyaleDesc", Danger, home.LoadRoyale);

        var leaderboard = Node(column, "Leaderboard", TopLeft, TopLeft, new Vector2(0, -476), new Vector2(370, 90));
        Button(leaderboard, "Home.Leaderboard", 36, Quiet, home.OpenLeaderboard);
        var settings = Node(column, "Settings", TopRight, TopRight, new Vector2(0, -476), new Vector2(370, 90));
        Button(settings, "Home.Settings", 36, Quiet, home.OpenSettings);
        home.offersSlot = Node(column, "OffersSlot", BottomCentre, BottomCentre, Vector2.Zero, new Vector2(760, 230));
    }

    static UiButton ModeButton(UiRect column, string name, float y, string titleKey, string descKey, Rgba plate, Action onClick)
    {
        var node = Node(column, name, TopCentre, TopCentre, new Vector2(0, y), new Vector2(760, 160));
        Image(node, Rounded, plate, raycast: true);
        var button = node.SceneObject.AddComponent<UiButton>();
        // The audio manager is looked up at each click, not here, so the button can be built
        // before one exists and simply stays silent without it.
        button.onClick.AddListener(() => Shell.AudioManager.Of(button.Engine)?.PlayClickSFX());
        button.onClick.AddListener(onClick);
        Label(Node(node, "Title", TopLeft, TopLeft, new Vector2(36, -12), new Vector2(690, 76)), titleKey, 60, Rgba.White, UiAlignment.MiddleLeft, bold: true);
        var desc = Label(Node(node, "Desc", BottomLeft, BottomLeft, new Vector2(36, 10), new Vector2(690, 66)), descKey, 27, Rgba.White.WithAlpha(0.85f), UiAlignment.MiddleLeft);
        desc.Wrap = true;
        return button;
    }

    /// <summary>
    /// Built once for both modes and all maps. ShowPrepareGamePanel sets the mode title and the
    /// boost offer on each opening, and UpdateMap refreshes the rest whenever the map changes.
    /// </summary>
    static void BuildPreparePanel(UiRect canvasRoot, HomeUIController home, string sacPicture)
    {
        var (panel, card) = Modal(canvasRoot, "PrepareGamePanel", new Vector2(1400, 820), home.ClosePrepareGamePanel);
        home.prepareGamePanel = panel;
        home.modeTitle = Text(card, "Mode", TopCentre, TopCentre, new Vector2(0, -24), new Vector2(1000, 80), "", 60, Rgba.White, bold: true);
        home.modeTitle.AutoSize = true;
        Glyph(card, "Close", TopRight, new Vector2(-64, -64), 84, "X", Quiet, home.ClosePrepareGamePanel);

        var frame = Node(card, "MapFrame", Centre, Centre, new Vector2(-170, 95), new Vector2(740, 380));
        Image(frame, Rounded, new Rgba(1f, 1f, 1f, 0.08f));
        home.mapImage = Image(Fill(frame, "Picture", 10f), null, Rgba.White);
        home.mapImage.PreserveAspect = false;
        Glyph(card, "PreviousMap", Centre, new Vector2(-620, 95), 100, "<", Calm, () => home.SelectMap(false));
        Glyph(card, "NextMap", Centre, new Vector2(280, 95), 100, ">", Calm, () => home.SelectMap(true));
        home.mapName = Text(card, "MapName", Centre, Centre, new Vector2(-170, -130), new Vector2(740, 56), "", 46, Rgba.White, bold: true);
        home.mapName.AutoSize = true;

        // The difficulty sits under the map it is played on: both are this match's choice.
        var difficulty = Node(card, "Difficulty", Centre, Centre, new Vector2(-170, -204), new Vector2(620, 64));
        Image(difficulty, Rounded, new Rgba(1f, 1f, 1f, 0.08f), raycast: true);
        // Side steps on the row and clicks on its arrows end in the same SelectDifficulty. The
        // arrows are not navigable, so the row is a single focus stop.
        difficulty.SceneObject.AddComponent<UiStepper>().onStep = home.SelectDifficulty;
        Glyph(difficulty, "EasierDifficulty", Left, new Vector2(32, 0), 60, "<", Calm, () => home.SelectDifficulty(false)).Navigable = false;
        Glyph(difficulty, "HarderDifficulty", Right, new Vector2(-32, 0), 60, ">", Calm, () => home.SelectDifficulty(true)).Navigable = false;
        home.difficultyName = Text(difficulty, "Name", Centre, Centre, Vector2.Zero, new Vector2(480, 56), "", 36, Rgba.White, bold: true);

        // Play, the price, the buy button and the shortage notice overlap on purpose. UpdateMap
        // shows one set at a time: play for an owned map, price and buy when the sacs suffice,
        // price and notice when they don't. That is also why play and buy can both ask for the
        // first focus.
        var play = Node(card, "Play", Centre, Centre, new Vector2(-170, -318), new Vector2(440, 120));
        Button(play, "Home.Play", 62, Go, home.PrepareGame).FocusFirst = true;
        home.playBtn = play.SceneObject;

        var price = Node(card, "Price", Centre, Centre, new Vector2(-170, -276), new Vector2(260, 50));
        // The icon is kept here, unlike in the top bar, because UpdateMap hides it together with
        // the amount once the map is owned.
        home.quantity = SacAmount(price, price.SizeDelta, sacPicture, 42, out var icon);
        home.moneyIcon = icon;
        var buy = Node(card, "BuyMap", Centre, Centre, new Vector2(-170, -352), new Vector2(380, 88));
        // The action is empty because UpdateMap clears all listeners and adds the purchase each
        // time it offers the map; a handler added here would be lost.
        home.buyMapButton = Button(buy, "Home.Buy", 44, Warm, () => { });
        home.buyMapButton.FocusFirst = true;
        var notEnough = Node(card, "NotEnoughSacs", Centre, Centre, new Vector2(-170, -352), new Vector2(620, 84));
        Image(notEnough, Rounded, Danger.WithAlpha(0.25f));
        Label(Fill(notEnough, "Text", 10f), "Home.NotEnoughSacs", 36, new Rgba(1f, 0.75f, 0.7f), bold: true);
        home.notEnoughSacPanel = notEnough.SceneObject;
        var burst = Node(card, "Bills", Centre, Centre, new Vector2(-170, -310), new Vector2(10, 10));
        home.bills = burst.SceneObject.AddComponent<SacBurst>();
        home.bills.picture = sacPicture;

        var boost = Node(card, "BoostPanel", Centre, Centre, new Vector2(520, 130), new Vector2(320, 360));
        Image(boost, Rounded, Offer.WithAlpha(0.35f));
        Label(Node(boost, "Title", TopCentre, TopCentre, new Vector2(0, -14), new Vector2(290, 56)), "Home.Boost", 36, Gold, bold: true);
        var boostDesc = Label(Node(boost, "Desc", TopCentre, TopCentre, new Vector2(0, -76), new Vector2(290, 150)), "Home.BoostDesc", 28, Rgba.White);
        boostDesc.Wrap = true;
        var watch = Node(boost, "Watch", BottomCentre, BottomCentre, new Vector2(0, 20), new Vector2(260, 90));
        Button(watch, "Label.Watch", 38, Offer, home.ShowBoostRewarded);
        home.boostPanel = boost.SceneObject;
        home.mapOfferSlot = Node(card, "MapOfferSlot", Centre, Centre, new Vector2(520, -240), new Vector2(320, 200));
    }

    /// <summary>
    /// The controller's Awake opens this panel while the player has no experience yet. The
    /// TutorialPanel component gets its picture and texts here and fills them for the chosen
    /// scheme.
    /// </summary>
    static void BuildTutorial(UiRect canvasRoot, HomeUIController home)
    {
        var (panel, card) = Modal(canvasRoot, "TutorialPanel", new Vector2(1500, 840), home.CloseTutorialPanel);
        home.tutorialPanel = panel;
        var tutorial = panel.AddComponent<TutorialPanel>();
        Label(Node(card, "Title", TopCentre, TopCentre, new Vector2(0, -24), new Vector2(1000, 80)), "Tutorial.Title", 62, Rgba.White, bold: true);

        var picture = Node(card, "Picture", TopLeft, TopLeft, new Vector2(60, -130), new Vector2(640, 400));
        Image(picture, Rounded, new Rgba(1f, 1f, 1f, 0.06f));
        tutorial.picture = Image(Fill(picture, "Image", 8f), null, Rgba.White);
        Label(Node(card, "SchemeCaption", TopLeft, TopLeft, new Vector2(60, -548), new Vector2(640, 44)), "Tutorial.Scheme", 30, Soft, bold: true);
        Glyph(card, "PreviousScheme", TopLeft, new Vector2(110, -650), 84, "<", Calm, () => tutorial.ChangeScheme(false));
        Glyph(card, "NextScheme", TopLeft, new Vector2(650, -650), 84, ">", Calm, () => tutorial.ChangeScheme(true));
        tutorial.schemeName = Text(card, "Scheme", TopLeft, TopLeft, new Vector2(165, -602), new Vector2(430, 96), "", 32, Rgba.White, bold: true);
        tutorial.schemeName.Wrap = true;
        tutorial.schemeName.AutoSize = true;

        // The rows are 176 high and 190 apart, which leaves gaps of 14. The last one ends at 686,
        // above the close button, whose top is at 700 in the 840-high card.
        tutorial.keyboard = Device(card, "Keyboard", "Tutorial.Keyboard", -130);
        tutorial.mouse = Device(card, "Mouse", "Tutorial.MouseTitle", -320);
        tutorial.gamepad = Device(card, "Gamepad", "Tutorial.Gamepad", -510);

        var go = Node(card, "Close", BottomCentre, BottomCentre, new Vector2(0, 30), new Vector2(420, 110));
        Button(go, "Tutorial.Close", 48, Go, home.CloseTutorialPanel).FocusFirst = true;
    }

    /// <summary>
    /// Adds one device's row, its top given as a negative offset from the card's top, and returns
    /// the empty body text for the caller to keep. The body wraps and resizes to stay within its
    /// 110-high box.
    /// </summary>
    static UiText Device(UiRect card, string name, string titleKey, float top)
    {
        var row = Node(card, name, TopRight, TopRight, new Vector2(-60, top), new Vector2(680, 176));
        Image(row, Rounded, new Rgba(1f, 1f, 1f, 0.05f));
        Label(Node(row, "Title", TopLeft, TopLeft, new Vector2(24, -8), new Vector2(630, 48)), titleKey, 34, Gold, UiAlignment.MiddleLeft, bold: true);
        var text = Text(row, "Text", TopLeft, TopLeft, new Vector2(24, -58), new Vector2(630, 110), "", 29, Rgba.White, UiAlignment.UpperLeft);
        text.Wrap = true;
        text.AutoSize = true;
        return text;
    }

    /// <summary>
    /// Awake opens this panel when the stored preference is 1 and saves 2 at once, so "Later" only
    /// has to close it. RateNow also raises onRateUs, which HomePanels connects to the settings
    /// screen's store page.
    /// </summary>
    static void BuildRateUs(UiRect canvasRoot, HomeUIController home)
    {
        var (panel, card) = Modal(canvasRoot, "RateUsPanel", new Vector2(1000, 560), home.CloseRateUsPanel);
        home.rateUsPanel = panel;
        Label(Node(card, "Title", TopCentre, TopCentre, new Vector2(0, -30), new Vector2(900, 80)), "Rate.Title", 60, Rgba.White, bold: true);
        var message = Label(Node(card, "Message", Centre, Centre, new Vector2(0, 30), new Vector2(860, 180)), "Rate.Message", 36, Soft);
        message.Wrap = true;
        var later = Node(card, "Later", BottomCentre, BottomCentre, new Vector2(-220, 44), new Vector2(380, 104));
        Button(later, "Rate.Later", 38, Quiet, home.CloseRateUsPanel);
        var rate = Node(card, "Rate", BottomCentre, BottomCentre, new Vector2(220, 44), new Vector2(380, 104));
        Button(rate, "Rate.Yes", 38, Go, home.RateNow).FocusFirst = true;
    }
}
