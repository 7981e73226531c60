using System.Numerics;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.State;
using Gunfray.Shell;
using static Gunfray.Shell.HudWidgets;

namespace Gunfray.Scenes;

/// <summary>
/// The first scene of the build: it makes the run's persistent objects and holds the start-up sequence
/// (<see cref="InitController"/>) over the game's title: a status line with a retry button, and the
/// choose-a-name card a new player sees.
/// </summary>
public static class StartupScene
{
    public const string Name = "Start";

    static readonly Vector2 Centre = new(0.5f, 0.5f), TopCentre = new(0.5f, 1), BottomCentre = new(0.5f, 0);

    public static void Build(Scene scene)
    {
        // Before anything opens the folder's files: a second copy must not log in nor save over the first.
        if (scene.Engine.ClaimDataFolder() == DataFolderClaim.HeldByAnother)
        {
            BuildFolderInUse(scene);
            return;
        }
        PersistentObjects.Ensure(scene);

        var canvas = Canvas.CreateScaledCanvas(scene, "StartUp", 0, Canvas.FullScreen);
        var root = canvas.Rect!;
        SceneLoaderBuilder.TitleBackdrop(root);

        var init = root.SceneObject.AddComponent<InitController>();
        // Two lines where a failure says what to do about it; a longer one shrinks to fit.
        init.statusText = FittedText(root, "Status", BottomCentre, BottomCentre, new Vector2(0, 290), new Vector2(1400, 120), "", 38, Soft);
        init.statusText.Wrap = true;
        // Clear of the advert banner along the bottom edge.
        var retry = Node(root, "Retry", BottomCentre, BottomCentre, new Vector2(0, 160), new Vector2(360, 110));
        init.reconnectBtn = Button(retry, "Label.Retry", 42, PopUpManagerBuilder.Accept, Rgba.White);
        init.reconnectBtn.onClick.AddListener(init.Reconnect);
        var proceed = Node(root, "Proceed", BottomCentre, BottomCentre, new Vector2(0, 160), new Vector2(480, 110));
        Image(proceed, null, PopUpManagerBuilder.Accept, raycast: true);
        init.proceedBtn = proceed.SceneObject.AddComponent<UiButton>();
        init.proceedCaption = Text(Fill(proceed, "Caption", 8f), "", 42, Rgba.White, bold: true);
        init.proceedBtn.onClick.AddListener(init.Proceed);

        var panel = Fill(root, "NamePanel");
        Image(panel, null, new Rgba(0.01f, 0.02f, 0.05f, 0.55f), raycast: true);
        var card = Node(panel, "Card", Centre, Centre, new Vector2(0, -20), new Vector2(1000, 620));
        Image(card, Rounded, PopUpManagerBuilder.Window, raycast: true);
        Label(Node(card, "Title", TopCentre, TopCentre, new Vector2(0, -36), new Vector2(880, 84)), "Name.Title", 62, Rgba.White, bold: true);
        Image(card, "Accent", TopCentre, TopCentre, new Vector2(0, -128), new Vector2(880, 3), null, Gold.WithAlpha(0.6f));
        var desc = Label(Node(card, "Desc", TopCentre, TopCentre, new Vector2(0, -150), new Vector2(880, 90)), "Name.Desc", 36, Soft);
        desc.Wrap = true;

        var entryNode = Node(card, "Entry", TopCentre, TopCentre, new Vector2(0, -262), new Vector2(760, 96));
        Image(entryNode, Rounded, new Rgba(0.93f, 0.95f, 1f), raycast: true);
        var entry = entryNode.SceneObject.AddComponent<UiTextEntry>();
        entry.CharacterLimit = Gunfray.Backend.DisplayNameRules.MaxLength;
        entry.TextLabel = Text(Fill(entryNode, "Text", 22), "", 44, new Rgba(0.08f, 0.1f, 0.16f), UiAlignment.MiddleLeft);
        init.inputField = entry;
        entry.onEndEdit.AddListener(_ =>
        {
            if (scene.Engine.Input.GetKeyDown(Key.Enter)) init.OnContinueButton();
        });

        // Two lines between the entry and the button: a message says the whole rule, in either language.
        init.errorText = FittedText(card, "Error", TopCentre, TopCentre, new Vector2(0, -368), new Vector2(880, 88), "", 34, new Rgba(1f, 0.45f, 0.4f), bold: true);
        init.errorText.Wrap = true;
        init.errorText.MinFontSize = 24;
        var confirm = Node(card, "Confirm", BottomCentre, BottomCentre, new Vector2(0, 44), new Vector2(420, 110));
        init.continueButton = Button(confirm, "Name.Confirm", 44, PopUpManagerBuilder.Accept, Rgba.White);
        init.continueButton.onClick.AddListener(init.OnContinueButton);
        init.namePanel = panel.SceneObject;

        BuildRecoverPanel(root, init);
    }

    /// <summary>The card shown when the progress stored with the account cannot be read: what to play with instead, or try again.</summary>
    static void BuildRecoverPanel(UiRect root, InitController init)
    {
        var panel = Fill(root, "RecoverPanel");
        Image(panel, null, new Rgba(0.01f, 0.02f, 0.05f, 0.55f), raycast: true);
        var card = Node(panel, "Card", Centre, Centre, new Vector2(0, -20), new Vector2(1100, 620));
        Image(card, Rounded, PopUpManagerBuilder.Window, raycast: true);
        Label(Node(card, "Title", TopCentre, TopCentre, new Vector2(0, -36), new Vector2(1000, 84)), "Recover.Title", 54, Rgba.White, bold: true);
        Image(card, "Accent", TopCentre, TopCentre, new Vector2(0, -128), new Vector2(980, 3), null, Gold.WithAlpha(0.6f));
        init.recoverText = Text(Node(card, "Desc", TopCentre, TopCentre, new Vector2(0, -150), new Vector2(980, 250)), "", 36, Soft);
        init.recoverText.Wrap = true;
        var choice = Node(card, "Choice", BottomCentre, BottomCentre, new Vector2(250, 44), new Vector2(460, 110));
        // Its caption depends on what there is to play with, so it is written by code.
        Image(choice, null, PopUpManagerBuilder.Accept, raycast: true);
        init.recoverChoiceButton = choice.SceneObject.AddComponent<UiButton>();
        init.recoverChoiceButton.onClick.AddListener(init.OnRecoverChoice);
        init.recoverChoiceText = Text(Fill(choice, "Caption", 8f), "", 38, Rgba.White, bold: true);
        var retry = Node(card, "Retry", BottomCentre, BottomCentre, new Vector2(-250, 44), new Vector2(460, 110));
        Button(retry, "Label.Retry", 38, PopUpManagerBuilder.Close, Rgba.White).onClick.AddListener(init.OnRecoverRetry);
        init.recoverPanel = panel.SceneObject;
    }

    /// <summary>The object of the line a second copy shows in place of the start-up.</summary>
    public const string FolderInUseMessage = "FolderInUse";

    /// <summary>What a second copy of the game shows: the folder is taken, and a way out. Nothing else is made.</summary>
    static void BuildFolderInUse(Scene scene)
    {
        var engine = scene.Engine;
        var folder = engine.Options.DataDirectory;
        engine.Log.Error($"Another copy of the game is using the data folder {folder}; this one opens nothing there (no login, no save). Close the other copy, or start this one with --data-dir.");
        var texts = GameManager.LocalizationOf(engine);
        if (!texts.IsInitialized())
        {
            try
            {
                texts.Initialize(engine.Resources.Directory, engine.Log);
            }
            catch (DataFileException e)
            {
                engine.ReportDataError(e, "Cannot start");
            }
        }
        var canvas = Canvas.CreateScaledCanvas(scene, "FolderInUseScreen", 0, Canvas.FullScreen);
        var root = canvas.Rect!;
        SceneLoaderBuilder.TitleBackdrop(root);
        var text = Text(root, FolderInUseMessage, BottomCentre, BottomCentre, new Vector2(0, 290), new Vector2(1400, 120),
            texts.Format("Label.FolderInUse", folder), 38, Soft);
        text.Wrap = true;
        var quit = Node(root, "Quit", BottomCentre, BottomCentre, new Vector2(0, 160), new Vector2(360, 110));
        Button(quit, "Label.Quit", 42, PopUpManagerBuilder.Accept, Rgba.White).onClick.AddListener(engine.Quit);
    }
}
