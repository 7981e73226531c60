/*
 * Builds the node tree of the results screen once and hands every text, image and button the
 * EndMatchPanel works with to its fields. Build makes the canvas, the dimmed backdrop and the
 * card, then passes card and panel to one helper per region, and the helpers share nothing but
 * those two. The figures are placeholders until one of the panel's Fill methods writes them. The
 * tree is returned inactive, and ShowPanel activates it. Positions are fixed numbers that depend
 * on each other across helpers, so moving one block means checking its neighbours.
 */
using System.Numerics;
using static Gunfray.Shell.HudWidgets;
using Gunfray.Shell;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.State;

namespace Gunfray.World;

/// <summary>
/// Lays out the results panel on its own canvas over the HUD: the headline and the killer across the top,
/// the player's model and level on the left, the reward table on the right, the offers and the two
/// buttons along the bottom, and the sac total that slides into the top right corner.
/// </summary>
public static class EndMatchPanelBuilder
{
    /// <summary>
    /// Y runs upwards, so 1 is the top. Offsets therefore point inwards: negative y goes down from
    /// a top corner, negative x goes left from a right one.
    /// </summary>
    static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), TopCentre = new(0.5f, 1), Centre = new(0.5f, 0.5f),
        BottomLeft = new(0, 0), BottomRight = new(1, 0), Left = new(0, 0.5f), Right = new(1, 0.5f);

    /// <summary>
    /// The caller gets the panel hidden and unfilled: fill it for the match's mode first, then call
    /// ShowPanel, since showing credits whatever rewards the panel holds at that moment.
    /// </summary>
    public static EndMatchPanel Build(Scene scene, EnemyManager enemyManager)
    {
        var canvas = Canvas.CreateScaledCanvas(scene, "Results", 50, new Vector2(1480, 1040));
        var screen = Fill(canvas.Rect!, "EndMatchPanel");
        var panel = screen.SceneObject.AddComponent<EndMatchPanel>();
        panel.enemyManager = enemyManager;
        // The backdrop covers the whole screen and takes the pointer, so a click beside the card
        // does not reach the HUD underneath.
        Image(screen, null, new Rgba(0f, 0f, 0f, 0.62f), raycast: true);

        // 1400 by 960 within the canvas's 1480 by 1040 leaves 40 at each side, and the shift of 6
        // down leaves 46 above and 34 below.
        var card = Node(screen, "Card", Centre, Centre, new Vector2(0, -6), new Vector2(1400, 960));
        Image(card, null, PanelSolid);
        var open = card.SceneObject.AddComponent<ClipAnimation>();
        HudAnimations.AddPulse(open, card.Transform, 0.85f, 0.3f);
        // The opening pulse hangs on the card being enabled, which is why ShowPanel only has to
        // activate the screen and plays no clip itself.
        card.SceneObject.AddComponent<PlayOnEnable>().clip = open;

        panel.winnerLoser = FittedText(card, "Headline", TopCentre, TopCentre, new Vector2(0, -18), new Vector2(1240, 116), "", 96, Rgba.White, bold: true);
        // Only a royale match in which the player was killed keeps this strip; the win and the
        // all-vs-all result switch it off through killedByPanel.
        var killedBy = Node(card, "KilledBy", TopCentre, TopCentre, new Vector2(0, -140), new Vector2(900, 68));
        Image(killedBy, Gradient, Danger.WithAlpha(0.35f));
        panel.killedBy = FittedText(killedBy, "Text", Left, Left, new Vector2(24, 0), new Vector2(660, 64), "", 38, Rgba.White, UiAlignment.MiddleLeft, bold: true);
        panel.weaponThatKilledMe = Image(killedBy, "Weapon", Right, Right, new Vector2(-24, 0), new Vector2(150, 64), null, Rgba.White);
        panel.killedByPanel = killedBy.SceneObject;

        BuildModelAndLevel(card, panel);
        BuildRewards(card, panel);
        BuildFightStats(card, panel);
        BuildSuggestion(card, panel);
        BuildButtons(card, panel);
        BuildSacTotal(screen, panel);

        // The unlock card sorts at 60, above this canvas's 50, because it opens during the
        // experience animation, which holds the bar until the card is closed.
        panel.skinUnlockPanel = SkinUnlockPanelBuilder.Build(scene, sortOrder: 60);
        screen.SceneObject.SetActive(false);
        return panel;
    }

    static void BuildModelAndLevel(UiRect card, EndMatchPanel panel)
    {
        var model = Node(card, "PlayerModel", TopLeft, TopLeft, new Vector2(70, -226), new Vector2(360, 400));
        Image(model, Circle, new Rgba(1f, 1f, 1f, 0.06f));
        // No picture yet: ApplyPlayerSkin sets it when the match ends, and leaves it empty if the
        // model or skin index is outside the renders.
        panel.playerModel = Image(Fill(model, "Render"), null, Rgba.White);
        panel.playerModel.PreserveAspect = true;

        var level = Node(card, "Level", TopLeft, TopLeft, new Vector2(70, -650), new Vector2(360, 110));
        var badge = Node(level, "Badge", Left, Left, Vector2.Zero, new Vector2(100, 100));
        Image(badge, Circle, Gold);
        panel.levelText = Text(Fill(badge, "Value"), "0", 48, new Rgba(0.15f, 0.1f, 0f), bold: true);
        panel.lvlUpAnim = badge.SceneObject.AddComponent<ClipAnimation>();
        // The clip has to be registered here, as the experience animation plays it by
        // HudAnimations.LevelUp at each level crossed.
        HudAnimations.AddLevelUp(panel.lvlUpAnim, badge.Transform);
        Label(Node(level, "Caption", TopLeft, TopLeft, new Vector2(116, -6), new Vector2(244, 36)), "EndMatch.Level", 28, Soft, UiAlignment.MiddleLeft);
        var bar = Node(level, "Bar", BottomLeft, BottomLeft, new Vector2(116, 16), new Vector2(244, 34));
        panel.levelFill = Bar(bar, Gold, LightTrack);
        // The marker must be a child of the bar: the animation sets both its x anchors to the
        // level's fraction, so at 0.25 it stands 61 along the 244 wide bar. Anchored over the full
        // height, its size of 12 is added to the bar's 34, so it sticks out 6 above and below.
        var marker = bar.CreateChild("LevelingUpFeedback");
        marker.AnchorMin = new Vector2(0, 0);
        marker.AnchorMax = new Vector2(0, 1);
        marker.Pivot = new Vector2(0.5f, 0.5f);
        marker.SizeDelta = new Vector2(10, 12);
        Image(marker, null, Rgba.White);
        panel.levelingUpFeedback = marker;
        marker.SceneObject.SetActive(false);
        panel.levelProgress = FittedText(card, "LevelProgress", TopLeft, TopLeft, new Vector2(70, -768), new Vector2(360, 40), "", 28, Soft);
    }

    static void BuildRewards(UiRect card, EndMatchPanel panel)
    {
        // Rows are placed by their distance from the table's top with 4 between them: 0 to 96, 100
        // to 164, 168 to 232, 236 to 300. The divider at 308 and the sacs at 320 follow, so a
        // taller row means moving all those below it.
        var table = Node(card, "Rewards", TopLeft, TopLeft, new Vector2(500, -226), new Vector2(840, 540));
        Image(table, null, new Rgba(1f, 1f, 1f, 0.04f));

        var place = Row(table, "Position", 0, 96);
        Label(Node(place, "Caption", Left, Left, new Vector2(24, 0), new Vector2(400, 80)), "EndMatch.Position", 40, Soft, UiAlignment.MiddleLeft, bold: true);
        var medal = Node(place, "Medal", Right, Right, new Vector2(-24, 0), new Vector2(86, 86));
        Image(medal, Circle, Gold);
        panel.position = Text(Fill(medal, "Value"), "1", 50, new Rgba(0.15f, 0.1f, 0f), bold: true);

        panel.kills = Value(Row(table, "Kills", 100, 64), "EndMatch.Kills", Rgba.White);
        panel.killExp = Value(Row(table, "KillsExp", 168, 64), "EndMatch.KillsExp", Rgba.White);
        var posRow = Row(table, "PositionExp", 236, 64);
        panel.posExp = Value(posRow, "EndMatch.PositionExp", Rgba.White);
        // The medal above already shows the placing; a second badge on this row only repeated it, so the
        // panel's second placing text is kept filled but not drawn.
        var small = Node(posRow, "Place", Left, Left, new Vector2(330, 0), new Vector2(52, 52));
        // Both Fill methods write this text without a null check, so it has to exist even though
        // its node is off.
        panel.positionInsidePanel = Text(Fill(small, "Value"), "1", 30, Rgba.White, bold: true);
        small.SceneObject.SetActive(false);

        Image(table, "Divider", TopLeft, TopLeft, new Vector2(24, -308), new Vector2(792, 3), null, Soft.WithAlpha(0.3f));
        var sacs = Row(table, "Sacs", 320, 64);
        panel.sac = Value(sacs, "EndMatch.Sacs", Gold);
        // The icon's right edge is 150 from the row's end and the number's is 24, which leaves 126
        // for the digits.
        Image(sacs, "Icon", Right, Right, new Vector2(-150, 0), new Vector2(44, 44), SacPicture(table.Engine), Gold);
        panel.totalExp = Text(table, "Total", BottomRight, BottomRight, new Vector2(-24, 16), new Vector2(420, 130), "Total:\n+0 XP", 44, Gold, UiAlignment.MiddleRight, bold: true);
        // The total is two lines, a caption and the experience, so it needs wrapping on.
        panel.totalExp.Wrap = true;
    }

    /// <summary>Four small figures of the player's fight, left of the experience total at the foot of the reward table.</summary>
    static void BuildFightStats(UiRect card, EndMatchPanel panel)
    {
        // A child of the card, though it lies over the reward table. Its right edge, 524 + 372 =
        // 896, is exactly where the experience total's box begins.
        var grid = Node(card, "FightStats", TopLeft, TopLeft, new Vector2(524, -620), new Vector2(372, 140));
        UiText Cell(string name, string key, int col, int row)
        {
            // Cells step by 186 and 70, 4 more than their size: column 1, row 1 starts at (186,
            // -70) and ends at 368 by 136, inside the grid.
            var cell = Node(grid, name, TopLeft, TopLeft, new Vector2(col * 186, -row * 70), new Vector2(182, 66));
            Label(Node(cell, "Caption", TopLeft, TopLeft, Vector2.Zero, new Vector2(182, 26)), key, 22, Soft, UiAlignment.MiddleLeft);
            return Text(cell, "Value", BottomLeft, BottomLeft, Vector2.Zero, new Vector2(182, 40), "0", 32, Rgba.White, UiAlignment.MiddleLeft, bold: true);
        }
        panel.accuracy = Cell("Accuracy", "EndMatch.Accuracy", 0, 0);
        panel.bestStreak = Cell("BestStreak", "EndMatch.BestStreak", 1, 0);
        panel.damageDealt = Cell("DamageDealt", "EndMatch.DamageDealt", 0, 1);
        panel.damageTaken = Cell("DamageTaken", "EndMatch.DamageTaken", 1, 1);
    }

    /// <summary>The difficulty suggestion: one line under the reward table, hidden unless the last results make one.</summary>
    static void BuildSuggestion(UiRect card, EndMatchPanel panel)
    {
        // Fits between the table, which ends at 766, and the buttons, which start at 820: this
        // line takes 772 to 818.
        var line = Node(card, "Suggestion", TopLeft, TopLeft, new Vector2(500, -772), new Vector2(840, 46));
        Image(line, Gradient, Gold.WithAlpha(0.22f));
        panel.suggestionText = FittedText(line, "Text", Left, Left, new Vector2(20, 0), new Vector2(620, 42), "", 28, Rgba.White, UiAlignment.MiddleLeft);
        var take = Node(line, "Take", Right, Right, new Vector2(-6, 0), new Vector2(180, 40));
        Button(take, "Difficulty.Suggest.Take", 26, new Rgba(0.2f, 0.45f, 0.9f), Rgba.White).onClick.AddListener(panel.TakeSuggestion);
        panel.suggestion = line.SceneObject;
        // FillFight turns the line on when the recent results suggest another difficulty, and
        // taking the suggestion hides it again.
        line.SceneObject.SetActive(false);
    }

    /// <summary>
    /// The picture named by the game's sprite dictionary, or the fixed id when the engine has no
    /// game manager.
    /// </summary>
    static string SacPicture(GameEngine engine) => GameManager.Of(engine)?.spriteDictionary.sac ?? "icon/sac";

    static UiRect Row(UiRect table, string name, float top, float height) =>
        Node(table, name, TopLeft, TopLeft, new Vector2(0, -top), new Vector2(840, height));

    /// <summary>
    /// Adds the caption and returns only the number's text, the part that changes; the caption is
    /// given as a language key.
    /// </summary>
    static UiText Value(UiRect row, string captionKey, Rgba color)
    {
        Label(Node(row, "Caption", Left, Left, new Vector2(24, 0), new Vector2(300, 56)), captionKey, 34, Soft, UiAlignment.MiddleLeft);
        return Text(row, "Value", Right, Right, new Vector2(-24, 0), new Vector2(300, 56), "0", 40, color, UiAlignment.MiddleRight, bold: true);
    }

    static void BuildButtons(UiRect card, EndMatchPanel panel)
    {
        // The strip is 652 wide: two offers of 320, the second at 332. The boost note fills the
        // same place, as ShouldShowRewarded shows either the offers or the note.
        var offers = Node(card, "Offers", BottomLeft, BottomLeft, new Vector2(60, 36), new Vector2(652, 104));
        panel.sacRewarded = Offer(offers, "SacRewarded", 0, "EndMatch.DoubleSacs", panel.SacRewarded);
        panel.expRewarded = Offer(offers, "ExpRewarded", 332, "EndMatch.DoubleExp", panel.ExpRewarded);
        var boost = Node(offers, "BoostRewarded", Left, Left, Vector2.Zero, new Vector2(652, 90));
        Image(boost, Gradient, Gold.WithAlpha(0.3f));
        Label(Fill(boost, "Text", 10f), "EndMatch.BoostActive", 36, Gold, bold: true);
        panel.boostRewarded = boost.SceneObject;

        // Wide enough for "Play again" in every language at its full size.
        var replay = Node(card, "Replay", BottomRight, BottomRight, new Vector2(-370, 36), new Vector2(290, 104));
        panel.replayButt = Button(replay, "EndMatch.Replay", 34, new Rgba(0.2f, 0.45f, 0.9f), Rgba.White);
        // False replays and true, on the other button, goes home; both run the same crediting
        // animation first.
        panel.replayButt.onClick.AddListener(() => panel.OnContinueButton(false));
        var next = Node(card, "Continue", BottomRight, BottomRight, new Vector2(-60, 36), new Vector2(290, 104));
        panel.continueButt = Button(next, "EndMatch.Continue", 34, new Rgba(0.2f, 0.7f, 0.3f), Rgba.White);
        panel.continueButt.onClick.AddListener(() => panel.OnContinueButton(true));
        // The first key lands on the way on, not on an advert.
        panel.continueButt.FocusFirst = true;
    }

    /// <summary>
    /// Returns the node itself because the panel hides it to withdraw the offer, and a doubling is
    /// refused while it is inactive.
    /// </summary>
    static SceneObject Offer(UiRect parent, string name, float x, string key, Action action)
    {
        var node = Node(parent, name, Left, Left, new Vector2(x, 0), new Vector2(320, 104));
        var button = Button(node, key, 30, new Rgba(0.55f, 0.25f, 0.85f), Rgba.White);
        // Relies on Button having made a child named "Caption"; its lower edge is raised to leave
        // the foot of the button to the advert line.
        var caption = node.Transform.Find("Caption")!.SceneObject.GetComponent<UiRect>()!;
        caption.OffsetMin = new Vector2(CaptionSide, 34);
        Label(Node(node, "Watch", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(280, 30)), "EndMatch.WatchAd", 22, Soft);
        button.onClick.AddListener(action);
        return node.SceneObject;
    }

    static void BuildSacTotal(UiRect screen, EndMatchPanel panel)
    {
        var rest = Node(screen, "SacTotalSlot", TopRight, TopRight, new Vector2(-30, -30), new Vector2(280, 84));
        // The pill waits 200 above its slot, beyond the top of the screen. SacAnimation slides it
        // to offset zero, the slot's centre, so the slot alone decides where it comes to rest.
        var pill = Node(rest, "SacPanel", Centre, Centre, new Vector2(0, 200), new Vector2(280, 84));
        Image(pill, null, PanelSolid);
        Image(pill, "Icon", Left, Left, new Vector2(14, 0), new Vector2(58, 58), SacPicture(pill.Engine), Gold);
        panel.sacText = Text(pill, "Total", Right, Right, new Vector2(-18, 0), new Vector2(190, 72), "0", 46, Gold, UiAlignment.MiddleRight, bold: true);
        panel.sacPanel = pill;
    }
}
