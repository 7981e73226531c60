/*
 * Creates the widgets of the customization screen and hands them to the components that run it.
 * Build makes the CustomizationManager, one preview stage per model, the BuySkinButton and then
 * the tiles, in that order because the button needs the manager and each tile needs the button.
 * The builder keeps no state: it fills the components' public fields, and from then on the manager
 * switches models and tiles while the button chooses between its offer and the panel. The screen
 * is returned inactive, with the preview cameras, the buy button and the not-enough-sacs panel off
 * as well.
 */
using System.Numerics;
using Gunfray.Engine;
using Gunfray.Core;
using static Gunfray.Shell.HudWidgets;
using static Gunfray.Menus.MenuKit;

namespace Gunfray.Menus;

/// <summary>
/// Lays out the customization screen under the top bar: the turnable preview with the model arrows on
/// the left, the buy button or the not-enough-sacs panel on the right, and the strip of skin tiles
/// along the bottom with its scroll arrows.
/// </summary>
public static class CustomizationBuilder
{
    /// <summary>
    /// CustomizationManager.FitContent reads width, spacing and padding back from the built
    /// widgets, so a change here also changes the strip's length: 10 tiles give 10 * (200 + 18) +
    /// 20 = 2200.
    /// </summary>
    public const float TileWidth = 200f, TileHeight = 236f, TileSpacing = 18f, TilePadding = 10f;

    /// <summary>
    /// The stage and the manager must get the same id for a model, because ShowModel puts the
    /// manager's copy into the shown image.
    /// </summary>
    public static string PreviewPicture(int m) => "preview/customize/model" + m;

    public static CustomizationManager Build(Scene scene, UiRect canvasRoot, SkinDictionary catalogue, string sacPicture)
    {
        int models = catalogue.skins.Length;
        // Enough tiles for the model with the most skins; UpdateSkinSelectors hides the surplus.
        // With models of 5 and 8 skins, 8 tiles are built and 3 stay hidden for the first. Max
        // throws on an empty catalogue, so at least one model is required.
        int tiles = catalogue.skins.Max(s => s.skin.Length);

        var screen = Fill(canvasRoot, "CustomizationPanel");
        screen.OffsetMax = new Vector2(0, -120);
        // Switched off before the manager is added, whose Start and OnEnable read fields that are
        // filled only further down.
        screen.SceneObject.SetActive(false);
        Image(screen, null, new Rgba(0.05f, 0.06f, 0.12f), raycast: true);
        var cm = screen.SceneObject.AddComponent<CustomizationManager>();
        PanelClips.Add(screen.SceneObject, screen.Transform);
        screen.SceneObject.AddComponent<UiBackHandler>().onBack.AddListener(cm.ClosePanel);

        var back = Node(screen, "Back", TopLeft, TopLeft, new Vector2(40, -24), new Vector2(240, 86));
        Button(back, "Label.Back", 38, Quiet, cm.ClosePanel);
        Label(Node(screen, "Title", TopCentre, TopCentre, new Vector2(0, -20), new Vector2(800, 90)), "Skins.Title", 62, Rgba.White, bold: true);

        // The preview the player turns by dragging.
        cm.renderTextures = new string[models];
        cm.skinners = new Match.Skinner[models];
        cm.playersTransform = new Transform[models];
        cm.previewCameras = new RenderTarget[models];
        for (int m = 0; m < models; m++)
        {
            var stage = PreviewStage.Build(scene, "CustomizeStage" + m, PreviewPicture(m), 10 + m, catalogue);
            // The cameras stay off while the screen is hidden; ShowModel later turns on just the
            // displayed model's.
            stage.Target.Enabled = false;
            cm.renderTextures[m] = PreviewPicture(m);
            cm.skinners[m] = stage.Skinner;
            cm.playersTransform[m] = stage.Turn;
            cm.previewCameras[m] = stage.Target;
        }
        var pater = Node(screen, "Preview", TopLeft, TopLeft, new Vector2(160, -110), new Vector2(600, 380));
        Image(pater, Circle, new Rgba(0.35f, 0.55f, 1f, 0.1f), raycast: true);
        pater.SceneObject.AddComponent<RotateCharacter>().cm = cm;
        cm.rawImagePater = pater;
        // 380 is the shorter side of the 600 by 380 area, the same square the manager's Start
        // works out again from the area's size.
        cm.playerRawImage = Image(Node(pater, "Image", Centre, Centre, Vector2.Zero, new Vector2(380, 380)), null, Rgba.White);
        Glyph(screen, "PreviousModel", TopLeft, new Vector2(100, -300), 96, "<", Calm, () => cm.ChangeModel(false));
        Glyph(screen, "NextModel", TopLeft, new Vector2(820, -300), 96, ">", Calm, () => cm.ChangeModel(true));
        // Empty until ShowModel writes the position, such as "1 / 4".
        cm.modelCounter = Text(screen, "ModelCounter", TopLeft, TopLeft, new Vector2(310, -500), new Vector2(300, 40), "", 32, Soft, bold: true);

        var buy = BuildBuyButton(screen, cm, sacPicture);

        // The strip of tiles.
        var strip = Node(screen, "Strip", BottomCentre, BottomCentre, new Vector2(0, HomeScreenBuilder.Bottom), new Vector2(1640, TileHeight + 44));
        Image(strip, Rounded, Panel);
        var viewport = Fill(strip, "Viewport", 12f);
        var scroll = viewport.SceneObject.AddComponent<UiScrollView>();
        scroll.Vertical = false;
        var content = viewport.CreateChild("Content");
        content.AnchorMin = new Vector2(0, 0);
        // Both anchors sit at the left edge, so the height follows the viewport while the width
        // comes from SizeDelta alone. It stays 0 until FitContent sets it, and the left pivot
        // makes the strip grow to the right.
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 0.5f);
        content.SizeDelta = new Vector2(0, 0);
        var row = content.SceneObject.AddComponent<UiLayoutGroup>();
        row.Kind = UiLayoutKind.Horizontal;
        row.Spacing = TileSpacing;
        // Room for the chosen tile's frame, which stands out past the tile.
        row.Padding = new UiPadding(TilePadding, TilePadding, 0, 0);
        row.ChildAlignment = UiAlignment.MiddleLeft;
        scroll.Content = content;
        cm.scrollRect = scroll;
        cm.skinsSelectorPater = content;
        cm.skinSelectors = new SkinSelector[tiles];
        for (int j = 0; j < tiles; j++) cm.skinSelectors[j] = Tile(content, j, buy, sacPicture);
        // Half the strip's height of 280 puts the arrows 140 above its lower edge, level with its
        // middle.
        Glyph(screen, "ScrollBack", BottomLeft, new Vector2(68, HomeScreenBuilder.Bottom + (TileHeight + 44) / 2), 76, "<", Quiet, () => cm.MoveScroll(false)).Navigable = false;
        Glyph(screen, "ScrollForward", BottomRight, new Vector2(-68, HomeScreenBuilder.Bottom + (TileHeight + 44) / 2), 76, ">", Quiet, () => cm.MoveScroll(true)).Navigable = false;
        return cm;
    }

    /// <summary>
    /// Builds the offer area, where the status line, the buy button and the panel share one space.
    /// They can overlap because UpdateBehaviour shows the panel only with the button hidden, and in
    /// that case the status text is blank.
    /// </summary>
    static BuySkinButton BuildBuyButton(UiRect screen, CustomizationManager cm, string sacPicture)
    {
        var area = Node(screen, "Offer", TopRight, TopRight, new Vector2(-80, -130), new Vector2(760, 380));
        var buy = area.SceneObject.AddComponent<BuySkinButton>();
        buy.cm = cm;

        buy.status = Text(area, "Status", TopCentre, TopCentre, new Vector2(0, 0), new Vector2(720, 80), "", 46, Rgba.White, bold: true);
        buy.status.AutoSize = true;
        Label(Node(area, "Hint", TopCentre, TopCentre, new Vector2(0, -340), new Vector2(720, 36)), "Skins.DragHint", 26, Soft);
        var buttonNode = Node(area, "BuyButton", TopCentre, TopCentre, new Vector2(0, -100), new Vector2(460, 130));
        Image(buttonNode, Rounded, Go, raycast: true);
        buy.butt = buttonNode.SceneObject.AddComponent<UiButton>();
        buy.butt.onClick.AddListener(() => Shell.AudioManager.Of(buy.Engine)?.PlayClickSFX());
        Label(Node(buttonNode, "Caption", Left, Left, new Vector2(20, 0), new Vector2(150, 100)), "Skins.Buy", 46, Rgba.White, bold: true);
        var sac = Node(buttonNode, "Sac", Left, Left, new Vector2(170, 0), new Vector2(76, 76));
        Image(sac, sacPicture, Rgba.White);
        buy.sac = sac.SceneObject;
        var price = buttonNode.CreateChild("Price");
        // UpdateBehaviour sets this same 0.32 anchor again, so change both together. On the 460
        // wide button the price starts at 147 + 110 = 257, just right of the sac icon, which ends
        // at 246.
        price.AnchorMin = new Vector2(0.32f, 0);
        price.AnchorMax = new Vector2(1, 1);
        price.OffsetMin = new Vector2(110, 0);
        price.OffsetMax = new Vector2(-16, 0);
        buy.text = Text(price, "0", 54, Gold, UiAlignment.MiddleCenter, bold: true);
        buy.text.AutoSize = true;
        // Centred on the button, whose middle lies at -100 - 130 / 2 = -165. It hangs under the
        // area and not under the button, since the button is hidden for an owned skin and the
        // burst plays right after the unlocking.
        var burst = Node(area, "Bills", TopCentre, Centre, new Vector2(0, -165), new Vector2(10, 10));
        buy.billParticle = burst.SceneObject.AddComponent<SacBurst>();
        buy.billParticle.picture = sacPicture;

        var shop = Node(area, "ShopAndRewarded", TopCentre, TopCentre, new Vector2(0, -20), new Vector2(700, 350));
        Image(shop, Rounded, Offer.WithAlpha(0.3f));
        var notEnough = Label(Node(shop, "Text", TopCentre, TopCentre, new Vector2(0, -20), new Vector2(640, 130)), "Skins.NotEnough", 34, Rgba.White);
        notEnough.Wrap = true;
        buy.shopAndRewardedPanel = shop.SceneObject;
        // The slot sits inside the panel, so whatever is placed in it shows and hides with the
        // panel.
        cm.offerSlot = Node(shop, "OfferSlot", BottomCentre, BottomCentre, new Vector2(0, 16), new Vector2(640, 180));
        // Neither offer may show before UpdateBehaviour has been given a skin to judge.
        buy.butt.SceneObject.SetActive(false);
        shop.SceneObject.SetActive(false);
        return buy;
    }

    /// <summary>
    /// Builds the tile at position j, which shows skin j of whichever model is displayed. Its
    /// picture, lock and texts are left for SkinSelector to fill, as the same tile is reused when
    /// the model changes.
    /// </summary>
    static SkinSelector Tile(UiRect content, int j, BuySkinButton buy, string sacPicture)
    {
        var node = content.CreateChild("Skin" + j);
        node.SizeDelta = new Vector2(TileWidth, TileHeight);
        var tile = node.SceneObject.AddComponent<SkinSelector>();
        // Invisible, but it takes the pointer over the whole tile for the button added below.
        Image(node, null, Rgba.Clear, raycast: true);
        // The negative inset makes the marker 7 larger than the tile on each side. The opaque
        // plate is added after it and covers the middle, leaving only a gold rim.
        var marker = Fill(node, "Selected", -7f);
        Image(marker, Rounded, Gold);
        tile.selected = marker.SceneObject;
        Image(Fill(node, "Plate"), Rounded, new Rgba(0.16f, 0.19f, 0.3f, 1f));
        tile.butt = node.SceneObject.AddComponent<UiButton>();
        tile.butt.onClick.AddListener(() => Shell.AudioManager.Of(tile.Engine)?.PlayClickSFX());
        // The picture ends 6 + 176 = 182 below the tile's top, and the bottom panel begins at 236
        // - 52 = 184, so the two stay apart.
        var picture = Node(node, "Render", TopCentre, TopCentre, new Vector2(0, -6), new Vector2(TileWidth - 12, TileHeight - 60));
        tile.skinRender = Image(picture, null, Rgba.White);
        // Raised by 24 to sit on the middle of the picture, which is 94 below the tile's top while
        // the tile's own middle is 118 below.
        var lockNode = Node(node, "Lock", Centre, Centre, new Vector2(0, 24), new Vector2(72, 72));
        Image(lockNode, "icon/lock", Rgba.White);
        tile.lockIcon = lockNode.SceneObject;

        var bottom = Node(node, "Bottom", BottomCentre, BottomCentre, Vector2.Zero, new Vector2(TileWidth, 52));
        Image(bottom, Rounded, new Rgba(0f, 0f, 0f, 0.6f));
        tile.bottomPanel = bottom.SceneObject;
        var sac = Node(bottom, "Sac", Left, Left, new Vector2(14, 0), new Vector2(42, 42));
        Image(sac, sacPicture, Rgba.White);
        tile.sac = sac.SceneObject;
        var label = bottom.CreateChild("Text");
        // The text spans 80 to 190 of the 200 wide panel, clear of the sac icon that ends at 56.
        label.AnchorMin = new Vector2(0.4f, 0);
        label.AnchorMax = new Vector2(0.95f, 1);
        label.SizeDelta = Vector2.Zero;
        tile.lvlOrAmount = Text(label, "", 32, Rgba.White, UiAlignment.MiddleCenter, bold: true);
        tile.lvlOrAmount.AutoSize = true;
        tile.exclamation = Badge(node);
        tile.buySkinButton = buy;
        return tile;
    }
}
