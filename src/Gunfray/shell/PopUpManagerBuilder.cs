/*
 * Builds the pop-up canvas once and hands its pieces to a PopUpManager through that component's
 * public fields. Build makes the overlay first, then for each window calls WindowFrame, adds the
 * contents to the returned panel and stores the window object, texts, images and buttons on the
 * manager. Title, Body, Buttons and PlateButton keep the shared parts in the same place in the
 * windows that use them. No window is shown here: each is left inactive and the canvas ends up
 * disabled.
 */
using System.Numerics;
using Gunfray.Engine;
using static Gunfray.Shell.HudWidgets;

namespace Gunfray.Shell;

/// <summary>
/// Lays out the pop-up manager on its own canvas with the HUD's helpers: a dark overlay that closes the
/// window when pressed, and the four windows, each a rounded panel in the middle of the screen.
/// </summary>
public static class PopUpManagerBuilder
{
    /// <summary>
    /// Fractions of the parent, with y growing upwards. The layout passes the same point twice, so
    /// a position is the offset from that edge or corner: negative y moves down from the top,
    /// positive y moves up from the bottom.
    /// </summary>
    static readonly Vector2 TopCentre = new(0.5f, 1), Centre = new(0.5f, 0.5f), BottomCentre = new(0.5f, 0), BottomLeft = new(0, 0), BottomRight = new(1, 0);

    public static readonly Rgba Overlay = new(0.01f, 0.02f, 0.05f, 0.7f);
    public static readonly Rgba Window = new(0.08f, 0.1f, 0.18f, 0.97f);
    public static readonly Rgba Inset = new(1f, 1f, 1f, 0.06f);
    public static readonly Rgba Accept = new(0.2f, 0.7f, 0.3f);
    public static readonly Rgba Close = new(0.32f, 0.36f, 0.48f);

    /// <summary>
    /// Lower than the spinner's 250 and the loading overlay's 300, so both cover an open pop-up.
    /// </summary>
    public const int SortOrder = 100;

    public static PopUpManager Build(Scene scene)
    {
        // Its tallest window is the item pop-up's.
        var canvas = Canvas.CreateScaledCanvas(scene, "PopUpManager", SortOrder, new Vector2(1080, 880));
        var root = canvas.Rect!;
        var overlay = Fill(root, "Overlay");
        Image(overlay, null, Overlay, raycast: true);
        var pm = root.SceneObject.AddComponent<PopUpManager>();
        overlay.SceneObject.AddComponent<UiButton>().onClick.AddListener(pm.OnOutsidePopUpClick);
        // QuitPrompt reads this canvas's Enabled flag to tell whether a pop-up is open.
        pm.overlayCanvas = canvas;
        // Escape or B closes the window over whatever panel is under it.
        root.SceneObject.AddComponent<UiBackHandler>().onBack.AddListener(pm.OnOutsidePopUpClick);

        // Plain message.
        var plain = WindowFrame(root, "PopUp", new Vector2(1000, 560), out var panel);
        pm.popUp = plain;
        pm.title = Title(panel);
        pm.desc = Body(panel, -150, 220);
        (pm.acceptButton, pm.closeButton) = Buttons(panel, "PopUp.Accept", "PopUp.Close");

        // Message with an item.
        var item = WindowFrame(root, "ItemPopUp", new Vector2(1000, 800), out panel);
        // The panel variable now points at this window, so anything meant for the previous one
        // must be added before the WindowFrame call.
        pm.itemPopUp = item;
        pm.itemTitle = Title(panel);
        var holderBack = Node(panel, "ItemBack", TopCentre, TopCentre, new Vector2(0, -140), new Vector2(560, 360));
        Image(holderBack, Rounded, Inset);
        pm.itemParent = Node(holderBack, "ItemParent", Centre, Centre, Vector2.Zero, new Vector2(360, 260));
        // The tightest fit of the four: the text ends 640 below the top, and the buttons begin at
        // 800 - 44 - 110 = 646.
        pm.itemDesc = Body(panel, -520, 120);
        (pm.itemAcceptButton, pm.itemCloseButton) = Buttons(panel, "PopUp.Accept", "PopUp.Close");

        // Purchase confirmation.
        var purchase = WindowFrame(root, "PurchasePopUp", new Vector2(1000, 640), out panel);
        pm.purchasePopUp = purchase;
        pm.itemToPurchaseTitle = Title(panel);
        pm.purchaseDesc = Body(panel, -140, 130);
        var priceRow = Node(panel, "Price", TopCentre, TopCentre, new Vector2(0, -300), new Vector2(460, 120));
        Image(priceRow, Rounded, Inset);
        pm.currencyImg = Image(priceRow, "Currency", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(90, 90), "icon/sac", Gold);
        // In the 460 wide row the icon covers 30 to 120 and this text 130 to 430, so a wider value
        // box would run into the icon.
        pm.price = Text(priceRow, "Value", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(300, 100), "0", 72, Gold, UiAlignment.MiddleRight, bold: true);
        (pm.purchaseAcceptButton, pm.purchaseCloseButton) = Buttons(panel, "PopUp.Yes", "PopUp.No");

        // Too few sacs.
        var funds = WindowFrame(root, "FundsPopUp", new Vector2(1000, 600), out panel);
        pm.fundsPopUp = funds;
        pm.fundsTitleText = Title(panel);
        pm.fundsCurrencyImg = Image(panel, "Currency", TopCentre, TopCentre, new Vector2(0, -140), new Vector2(130, 130), "icon/sac", Gold);
        var fundsDesc = Node(panel, "Desc", TopCentre, TopCentre, new Vector2(0, -290), new Vector2(880, 110));
        Label(fundsDesc, "PopUp.InsufficientSacsDesc", 34, Soft).Wrap = true;
        pm.fundsCloseButton = PlateButton(panel, "Close", BottomLeft, new Vector2(60, 44), Close, out _, "PopUp.Close");
        // With no key the caption starts empty, so its text object is kept for the manager to fill
        // in.
        pm.fundsAcceptButton = PlateButton(panel, "Accept", BottomRight, new Vector2(-60, 44), Accept, out pm.fundsButtonText, null);

        root.SceneObject.SetActive(true);
        // Hidden by disabling the canvas while the root object stays active, as the manager and
        // the back handler live on that object.
        canvas.Enabled = false;
        return pm;
    }

    /// <summary>A window object filling the screen (inactive) whose first child is the visible panel.</summary>
    static SceneObject WindowFrame(UiRect root, string name, Vector2 size, out UiRect panel)
    {
        // This full-screen object has no image of its own, so presses beside the panel can reach
        // the overlay.
        var window = Fill(root, name);
        panel = Node(window, "Window", Centre, Centre, Vector2.Zero, size);
        // The panel catches presses, so only the overlay around it closes the window.
        Image(panel, Rounded, Window, raycast: true);
        Image(panel, "Accent", TopCentre, TopCentre, new Vector2(0, -112), new Vector2(size.X - 120, 3), null, Gold.WithAlpha(0.6f));
        window.SceneObject.SetActive(false);
        return window.SceneObject;
    }

    static UiText Title(UiRect panel) =>
        FittedText(panel, "Title", TopCentre, TopCentre, new Vector2(0, -24), new Vector2(880, 80), "", 60, Rgba.White, bold: true);

    /// <summary>
    /// The top argument is the offset from the panel's top edge, so it is negative: -150 with
    /// height 220 covers 150 to 370 below it.
    /// </summary>
    static UiText Body(UiRect panel, float top, float height)
    {
        var t = Text(panel, "Desc", TopCentre, TopCentre, new Vector2(0, top), new Vector2(880, height), "", 38, Soft);
        t.Wrap = true;
        t.AutoSize = true;
        // Long messages shrink from 38 down to this size at the least.
        t.MinFontSize = 22;
        return t;
    }

    /// <summary>
    /// Both results have the same type, so the compiler won't notice a swapped order: accept comes
    /// first, though close is built first.
    /// </summary>
    static (UiButton Accept, UiButton Close) Buttons(UiRect panel, string acceptKey, string closeKey)
    {
        var close = PlateButton(panel, "Close", BottomLeft, new Vector2(60, 44), Close, out _, closeKey);
        var accept = PlateButton(panel, "Accept", BottomRight, new Vector2(-60, 44), Accept, out _, acceptKey);
        return (accept, close);
    }

    /// <summary>A rounded button; its caption is a localization key, or set by code when <paramref name="key"/> is null.</summary>
    static UiButton PlateButton(UiRect panel, string name, Vector2 corner, Vector2 position, Rgba plate, out UiText caption, string? key)
    {
        // Two 400 wide plates set 60 in from the corners of a 1000 wide panel leave a gap of 80
        // between them.
        var node = Node(panel, name, corner, corner, position, new Vector2(400, 110));
        Image(node, Rounded, plate, raycast: true);
        var button = node.SceneObject.AddComponent<UiButton>();
        var captionNode = Caption(node, 10f);
        caption = key != null ? Label(captionNode, key, 42, Rgba.White, bold: true) : Text(captionNode, "", 42, Rgba.White, bold: true);
        caption.AutoSize = true;
        return button;
    }
}
