/*
 * Builds the leaderboard screen's tree of nodes once and hands its parts to the
 * LeaderboardUIController it returns; no ranking data is read here. Build places tabs, podium,
 * heads, list and status parts, and calls PodiumCard and ListRow for the places that show an
 * entry. Both end in Wire, which gives a LeaderBoardUser its texts, images and colours. Podium
 * cards and list rows start inactive, and LeaderBoardUser.UpdateThis fills and shows one when it
 * gets an entry. Tabs, heads, cells and texts share one statistic order (kills, all-vs-all wins,
 * royale wins, level), so a change to one must be made to all.
 */
using System.Numerics;
using Gunfray.Engine;
using Gunfray.Services;
using static Gunfray.Menus.PanelKit;
using static Gunfray.Menus.MenuKit;
using static Gunfray.Shell.HudWidgets;

namespace Gunfray.Menus;

/// <summary>
/// Lays out the leaderboard screen: the four tabs under the title, the podium (second, first, third),
/// the column heads and the scrolling list of the players around the player.
/// </summary>
public static class LeaderboardBuilder
{
    /// <summary>
    /// Sizes both the row pool built below and the scroll content's height, so the two stay in
    /// step.
    /// </summary>
    public const int ListRows = 15;
    public const float Spacing = 10f;
    static readonly Vector2 WindowSize = new(1760, 1010);
    /// <summary>
    /// In tab index order, the number each tab passes to SelectStatistic; the column heads reuse
    /// these keys after rank and name.
    /// </summary>
    static readonly string[] TabKeys = ["Leaderboard.TotalKills", "Leaderboard.AllVsAllWins", "Leaderboard.RoyaleWins", "Leaderboard.Level"];

    // A tab's one line is short of room: the all-vs-all one has a shorter name of its own.
    static readonly string[] TabCaptionKeys = ["Leaderboard.TotalKills", "Leaderboard.TabVsWins", "Leaderboard.RoyaleWins", "Leaderboard.Level"];
    /// <summary>
    /// Captions under a podium card's four values; entry i labels cell i + 2, so the order is that
    /// of TabKeys.
    /// </summary>
    static readonly string[] ShortKeys = ["Leaderboard.ShortKills", "Leaderboard.ShortVsWins", "Leaderboard.ShortRoyaleWins", "Leaderboard.ShortLevel"];

    // Column widths of a list row: rank, name, then the four statistics.
    static readonly float[] Columns = [150, 530, 225, 225, 225, 225];
    const float ColumnGap = 12f;

    static readonly Rgba RowPlate = new(0.13f, 0.16f, 0.27f);
    /// <summary>
    /// Nearly transparent white, so the plate's colour shows through the cells and tinting the
    /// plate changes the whole row.
    /// </summary>
    static readonly Rgba RowCell = new(1f, 1f, 1f, 0.05f);
    static readonly Rgba PlayerPlate = new(0.62f, 0.38f, 0.08f);
    static readonly Rgba PlayerCell = new(1f, 0.86f, 0.45f, 0.22f);
    static readonly Rgba SelectedCell = new(0.86f, 0.2f, 0.22f, 0.6f);
    /// <summary>
    /// Indexed by place from 0: the first entry belongs to the winner.
    /// </summary>
    static readonly Rgba[] Medals = [new(1f, 0.78f, 0.2f), new(0.78f, 0.8f, 0.86f), new(0.82f, 0.5f, 0.25f)];

    public static LeaderboardUIController Build(Scene scene)
    {
        var c = Panel<LeaderboardUIController>(scene, "Leaderboard", WindowSize, "Leaderboard.Title", out var window, out _);

        // Tabs.
        var images = new UiImage[4];
        var tabs = new UiButton[4];
        for (int i = 0; i < 4; i++)
        {
            // Centres lie 420 apart around the window's middle: -630, -210, 210 and 630. At 404
            // wide, neighbours keep a gap of 16.
            var slot = Node(window, "Tab" + i, TopCentre, TopCentre, new Vector2((i - 1.5f) * 420, -128), new Vector2(404, 96));
            images[i] = Image(Node(slot, "Image", Centre, Centre, Vector2.Zero, Vector2.Zero), c.blueSprite, c.blueColor);
            images[i].RaycastTarget = true;
            // Inside the inset plate of an unselected tab, on one line: a long language's name shrinks.
            var caption = Fill(slot, "Caption");
            caption.OffsetMin = new Vector2(44, 14);
            caption.OffsetMax = new Vector2(-44, -14);
            Label(caption, TabCaptionKeys[i], 32, Rgba.White, bold: true);
            tabs[i] = slot.SceneObject.AddComponent<UiButton>();
            // A copy for each pass: the lambda would otherwise share the loop's i, which is 4 by
            // the time a tab is clicked.
            int st = i;
            tabs[i].onClick.AddListener(() => c.SelectStatistic(st));
        }
        c.buttImages = images;
        tabs[0].FocusFirst = true;

        // Podium: second, first, third from left to right, the winner raised.
        c.podium = new LeaderBoardUser[3];
        // Indexed by place, not from left to right: entry 0, the winner, stands in the centre,
        // second place at -560 and third at 560.
        float[] x = [0, -560, 560];
        float[] h = [250, 225, 205];
        for (int k = 0; k < 3; k++)
        {
            // The pivot is at the card's bottom edge, so the three share a base line at -490 and a
            // greater height only rises: the tops are at -240, -265 and -285.
            var card = Node(window, "Podium" + (k + 1), TopCentre, new Vector2(0.5f, 0), new Vector2(x[k], -490), new Vector2(530, h[k]));
            c.podium[k] = PodiumCard(card, k);
        }

        // Column heads.
        var head = Node(window, "Heads", TopCentre, TopCentre, new Vector2(-14, -498), new Vector2(ListWidth, 58));
        c.heads = head.SceneObject;
        // Six keys, one for each entry of Columns; a column added there needs a head here too.
        string[] headKeys = ["Leaderboard.Position", "Leaderboard.Player", .. TabKeys];
        float left = 0;
        for (int i = 0; i < Columns.Length; i++)
        {
            var cell = Node(head, "Head" + i, Left, Left, new Vector2(left, 0), new Vector2(Columns[i], 58));
            Label(cell, headKeys[i], 26, Soft, i == 1 ? UiAlignment.MiddleLeft : UiAlignment.MiddleCenter).Wrap = true;
            left += Columns[i] + ColumnGap;
        }

        // The list.
        var view = Node(window, "List", TopCentre, TopCentre, new Vector2(-14, -558), new Vector2(ListWidth, 420));
        // Invisible, but a raycast target, so the pointer also meets the view in the gaps between
        // rows.
        Image(view, null, Rgba.Clear, raycast: true);
        var content = view.CreateChild("Content");
        // Anchored across the view's top edge with a top pivot: the width follows the view, and
        // the height set below extends downwards.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, ListRows * (LeaderboardUIController.RowHeight + Spacing));
        var layout = content.SceneObject.AddComponent<UiLayoutGroup>();
        layout.Kind = UiLayoutKind.Vertical;
        layout.Spacing = Spacing;
        c.layout = layout;
        var scroll = view.SceneObject.AddComponent<UiScrollView>();
        scroll.Horizontal = false;
        scroll.Content = content;
        scroll.ScrollSensitivity = 110;
        c.scroll = scroll;
        c.others = new LeaderBoardUser[ListRows];
        // Rows are created up front, in display order, and stay hidden until they are given an
        // entry.
        for (int k = 0; k < ListRows; k++) c.others[k] = ListRow(content, k);
        var bar = Node(window, "ScrollHint", TopCentre, TopCentre, new Vector2(ListWidth / 2f + 6, -558), new Vector2(8, 420));
        Image(bar, Rounded, Inset);

        // Waiting and failure.
        var spinner = Node(window, "Spinner", TopCentre, Centre, new Vector2(0, -690), new Vector2(110, 110));
        var ring = Image(spinner, Ring, Gold);
        spinner.SceneObject.AddComponent<Spinner>().ring = ring;
        c.spinner = spinner.SceneObject;
        // Tall enough for the few lines that say why nobody else is ranked.
        c.statusText = Text(window, "Status", TopCentre, Centre, new Vector2(0, -800), new Vector2(1400, 240), "", 40, Soft);
        c.statusText.AutoSize = true;
        c.statusText.Wrap = true;

        return c;
    }

    /// <summary>
    /// Shared by heads, view and rows so that their columns line up: widths of 1580 plus five gaps
    /// of 12 make 1640.
    /// </summary>
    static float ListWidth => Columns.Sum() + ColumnGap * (Columns.Length - 1);

    static LeaderBoardUser ListRow(UiRect content, int k)
    {
        var row = content.CreateChild("Row" + k);
        row.SizeDelta = new Vector2(ListWidth, LeaderboardUIController.RowHeight);
        var plate = Image(row, Rounded, RowPlate);
        plate.RaycastTarget = true;
        // A stop for the keyboard and gamepad focus, so they scroll the list row by row.
        row.SceneObject.AddComponent<UiButton>();
        var u = row.SceneObject.AddComponent<LeaderBoardUser>();
        var cells = new UiImage[Columns.Length];
        var texts = new UiText[Columns.Length];
        // Advances exactly as the heads do, giving 0, 162, 704, 941, 1178 and 1415; the last cell
        // ends at 1640, the row's full width.
        float left = 0;
        for (int i = 0; i < Columns.Length; i++)
        {
            var cell = Node(row, "Cell" + i, Left, Left, new Vector2(left, 0), new Vector2(Columns[i], 84));
            cells[i] = Image(cell, Rounded, RowCell);
            var t = Text(Fill(cell, "Value", 10f), "", i == 1 ? 38 : 42, Rgba.White, i == 1 ? UiAlignment.MiddleLeft : UiAlignment.MiddleCenter, bold: i != 1);
            t.AutoSize = true;
            texts[i] = t;
            left += Columns[i] + ColumnGap;
        }
        Wire(u, texts, [plate], cells, RowPlate);
        row.SceneObject.SetActive(false);
        return u;
    }

    static LeaderBoardUser PodiumCard(UiRect card, int place)
    {
        var plate = Image(card, Rounded, RowPlate);
        var u = card.SceneObject.AddComponent<LeaderBoardUser>();
        var badge = Node(card, "Badge", TopLeft, TopLeft, new Vector2(18, -16), new Vector2(86, 86));
        // The medal lies 5 inside this circle, which therefore shows as a rim. Only the rim is
        // among the tinted cells, so the medal keeps its colour when the row is recoloured.
        var badgeBack = Image(badge, Circle, RowCell);
        Image(Fill(badge, "Medal", 5f), Circle, Medals[place]);
        var pos = Text(Fill(badge, "Value"), "", 46, new Rgba(0.12f, 0.08f, 0.02f), bold: true);
        var nameCell = Node(card, "Name", TopLeft, TopLeft, new Vector2(118, -16), new Vector2(394, 86));
        var nameImg = Image(nameCell, Rounded, RowCell);
        var name = Text(Fill(nameCell, "Value", 12f), "", 40, Rgba.White, UiAlignment.MiddleLeft, bold: true);
        name.AutoSize = true;
        var cells = new UiImage[6];
        var texts = new UiText[6];
        cells[0] = badgeBack;
        cells[1] = nameImg;
        texts[0] = pos;
        texts[1] = name;
        for (int i = 0; i < 4; i++)
        {
            // Four cells of 116 at steps of 126 end at 512, level with the name's right edge. The
            // height gives way on a low card: 205 - 124 leaves 81, while the taller two are capped
            // at 100.
            var cell = Node(card, "Stat" + i, BottomLeft, BottomLeft, new Vector2(18 + i * 126, 14), new Vector2(116, Math.Min(card.SizeDelta.Y - 124, 100)));
            cells[i + 2] = Image(cell, Rounded, RowCell);
            var value = Node(cell, "Value", TopCentre, TopCentre, new Vector2(0, -4), new Vector2(108, 50));
            texts[i + 2] = Text(value, "", 40, Rgba.White, bold: true);
            texts[i + 2].AutoSize = true;
            Label(Node(cell, "Caption", BottomCentre, BottomCentre, new Vector2(0, 2), new Vector2(108, 30)), ShortKeys[i], 22, Soft);
        }
        // The plate is a quarter of the way to the medal's colour. It is passed as the normal
        // colour because UpdateThis repaints the plate each time; on the player's own card the
        // player colour replaces it.
        Wire(u, texts, [plate], cells, Rgba.Lerp(RowPlate, Medals[place], 0.25f));
        card.SceneObject.SetActive(false);
        return u;
    }

    /// <summary>Texts in column order (rank, name, the four statistics), the tinted images and the row's colours.</summary>
    static void Wire(LeaderBoardUser u, UiText[] t, UiImage[] plates, UiImage[] cells, Rgba plate)
    {
        (u.pos, u.nm, u.tk, u.avaw, u.rw, u.lvl) = (t[0], t[1], t[2], t[3], t[4], t[5]);
        u.imageColor = plates;
        // UpdateThis paints these first and then recolours entry st + 2 as the selected column, so
        // rank and name must stay the first two.
        u.imageColor1 = cells;
        u.normalColor = plate;
        u.normalColor1 = RowCell;
        u.playerColor = PlayerPlate;
        u.playerColor1 = PlayerCell;
        u.selectedColor = SelectedCell;
    }
}
