/*
 * Creates the objects of the match HUD and wires them to the components that drive them. Build
 * makes the canvas and calls one helper per piece; the helpers add nodes, mostly under the canvas
 * root, and store references in PlayerUI, MatchUIController or a component of their own. Bots are
 * reached by wrapping the enemy manager's template delegate, so Build has to run before bots are
 * made from it. Pieces shown only at times are left inactive or fully transparent here, and
 * whatever holds their reference brings them up later.
 */
using System.Numerics;
using static Gunfray.Shell.HudWidgets;
using Gunfray.Shell;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.State;

namespace Gunfray.World;

/// <summary>
/// Lays out the HUD of a match scene on the 1920 x 1080 reference canvas, the way a phone shooter does:
/// the player's bars top left with kills, sacs and the ranking under them, the clock top centre, the exit
/// and the kill feed top right, the held weapon bottom centre, the countdowns and banners in the middle,
/// the results panel over everything.
/// </summary>
public static class MatchHudBuilder
{
    /// <summary>
    /// Anchors and pivots are fractions of a rectangle with y pointing up, so (0, 1) is its top
    /// left. Offsets from a top edge are therefore negative in y, and offsets from a right edge
    /// negative in x.
    /// </summary>
    static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), TopCentre = new(0.5f, 1), Centre = new(0.5f, 0.5f),
        BottomCentre = new(0.5f, 0);

    /// <summary>The HUD's parts; the scene builder hands <see cref="MatchHud.Controller"/> to the match flow.</summary>
    public sealed record MatchHud(Canvas Canvas, MatchUIController Controller, PlayerUI PlayerUI, EndMatchPanel EndPanel,
        Leaderboard Leaderboard, KillFeed KillFeed, TouchParticles Touches);

    /// <summary>
    /// Expects the player and the enemy manager to exist already. The order matters in places: the
    /// sticks come first so that later pieces lie over them, and playerUI and ui must exist before
    /// the helpers that fill their fields. Calling it twice for one manager would wrap the bot
    /// template twice and give each new bot two bars.
    /// </summary>
    public static MatchHud Build(Scene scene, Player player, EnemyManager enemyManager)
    {
        // Its pieces sit in the corners: it grows until they would meet.
        var canvas = Canvas.CreateScaledCanvas(scene, "HUD", 10, new Vector2(1500, 0));
        // The arrows steer the player here; the focus belongs to the panels over the HUD.
        canvas.Navigable = false;
        var root = canvas.Rect!;
        // Read once for the whole build: pieces coloured from it keep these colours, and bots made
        // later use it too, because DressBots captures it. LeaderboardUnit differs, looking up the
        // player's row colour again at each update.
        var palette = Accessibility.Of(scene.Engine).Palette;
        BuildSticks(root, player);
        BuildReloadRing(player);
        CharacterBarBuilder.AddHealthBar(player, palette.PlayerBar);
        DressBots(enemyManager, palette);

        var playerUI = root.SceneObject.AddComponent<PlayerUI>();
        playerUI.player = player;
        BuildStatus(root, playerUI, palette);
        var leaderboard = BuildRanking(root, enemyManager);
        var feed = BuildKillFeed(root, palette);
        BuildWeapon(root, playerUI);
        playerUI.popUp = BuildKillBanner(root);
        BuildExit(root, playerUI);
        BuildSaveProblemNotice(root);
        BuildHitMarkers(root, player, palette);

        var ui = root.SceneObject.AddComponent<MatchUIController>();
        ui.player = player;
        BuildClock(root, ui);
        // No caption for the start countdown, so only the backdrop and the number are made; the
        // respawn countdown below passes a text key and gets a captioned strip as well.
        ui.countdownText = BigCountdown(root, "StartCountdown", null, out ui.countdownPulse);
        playerUI.countdownText = BigCountdown(root, "RespawnCountdown", "Match.Respawn", out playerUI.countdownPulse);
        BuildDeathRecap(root, player);
        ui.royaleVictoryPopUp = BuildVictory(root);
        ui.endMatchPanel = EndMatchPanelBuilder.Build(scene, enemyManager);
        var touches = TouchParticlesBuilder.Build(scene);
        // The touch effect starts switched off; the controller receives the component itself
        // through touchFeedback and can enable it from there.
        touches.Enabled = false;
        ui.touchFeedback = touches;

        // These are plain assignments, so they replace whatever the manager held before. The
        // manager gets the ranking as a scene object to show or hide plus a callback to refresh
        // it, and needs no reference to the Leaderboard type.
        enemyManager.respawnCountdown = playerUI.RespawnCountdown;
        enemyManager.leaderboard = leaderboard.SceneObject;
        enemyManager.refreshLeaderboard = leaderboard.UpdateLeaderboard;
        return new MatchHud(canvas, ui, playerUI, ui.endMatchPanel, leaderboard, feed, touches);
    }

    /// <summary>The markers at the screen edge for hits from off the screen (laid out by <see cref="HitDirectionMarker"/>).</summary>
    static void BuildHitMarkers(UiRect root, Player player, ColourPalette palette)
    {
        // The layer fills the canvas and doubles as the markers' area: HitDirectionMarker
        // multiplies viewport positions by its size to get positions in canvas units. A smaller
        // layer would pull the markers away from the screen edges.
        var layer = Fill(root, "HitMarkers");
        var markers = layer.SceneObject.AddComponent<HitDirectionMarker>();
        markers.player = player;
        markers.area = layer;
        // One mark per attacker, so four attackers can be shown at once. With all four showing, a
        // hit from a fifth takes over the mark with the greatest age.
        markers.marks = new HitDirectionMarker.Mark[4];
        for (int i = 0; i < markers.marks.Length; i++)
        {
            // Anchored at the bottom left with the pivot in the middle, because Place writes the
            // marker's centre measured from the bottom left corner. On a 1920 x 1080 area with the
            // player at (960, 540), an attacker straight to the right gives (1850, 540), 70 short
            // of the right side.
            var node = Node(layer, "Hit" + i, Vector2.Zero, Centre, Vector2.Zero, new Vector2(96, 96));
            var group = node.SceneObject.AddComponent<UiGroup>();
            // Markers lie over the sticks, so the group must let touches through. Its alpha also
            // fades the circle and the arrow together.
            group.BlocksRaycasts = false;
            // In the bots' colour of the palette: it points at one.
            Image(node, Circle, palette.BotBar.WithAlpha(0.85f));
            // The up arrow is only a starting text; Place picks the arrow again each time it
            // positions the marker.
            var arrow = Text(Fill(node, "Arrow"), HitDirectionMarker.Up, 64, Rgba.White, bold: true);
            markers.marks[i] = new HitDirectionMarker.Mark { node = node, group = group, arrow = arrow };
            // Inactive means free: OnHit prefers an inactive mark over a showing one, and Update
            // skips it.
            node.SceneObject.SetActive(false);
        }
    }

    /// <summary>Every bot made from the template also gets its floating bar and damage number.</summary>
    static void DressBots(EnemyManager em, ColourPalette palette)
    {
        // The old delegate is kept in a local before the field is overwritten. Reading
        // em.enemyPrefab inside the lambda instead would make it call itself without end.
        var inner = em.enemyPrefab;
        em.enemyPrefab = obj =>
        {
            // Runs first because the Enemy component looked up next may only be there once the
            // inner template has filled the object in.
            inner(obj);
            var e = obj.GetComponent<Enemy>();
            if (e == null) return;
            CharacterBarBuilder.AddHealthBar(e, palette.BotBar);
            // The delegate is bound to this bot's own FloatingDamage, so hits on different bots
            // add up separately.
            e.floatingDamage = CharacterBarBuilder.AddFloatingDamage(obj).ShowFloatingDamage;
        };
    }

    /// <summary>
    /// The two sticks under everything else on the HUD canvas: movement on the left half (the player widens
    /// it to the whole screen in one-handed play), aim on the right. Sticks made elsewhere without a screen
    /// </summary>
    static void BuildSticks(UiRect root, Player player)
    {
        var layer = Fill(root, "Sticks");
        player.vjs = VirtualJoystickBuilder.Aim(layer);
        player.vjm = VirtualJoystickBuilder.Move(layer);
    }

    /// <summary>A flat ring at the player's feet, filled by the weapon while it reloads, over a dim track.</summary>
    static void BuildReloadRing(Player player)
    {
        // The track lies at height 0.05 and the fill at 0.07, so the fill is drawn above the track
        // and the two flat images do not share a plane.
        var track = RingCanvas(player, "ReloadTrack", 0.05f, new Rgba(0f, 0f, 0f, 0.35f));
        var fill = RingCanvas(player, "ReloadRing", 0.07f, Gold);
        fill.FillMethod = UiFillMethod.Radial360;
        fill.FillOrigin = 2;
        // Starts empty, so no ring shows before the first reload; the dim track is a separate
        // image and is handed to ReloadRing along with the fill.
        fill.FillAmount = 0f;
        player.reloadCircle = fill;
        var vis = fill.SceneObject.AddComponent<ReloadRing>();
        vis.player = player;
        vis.ring = fill;
        vis.track = track;
    }

    /// <summary>
    /// Makes a world-space canvas as a child of the player, so it moves along with them. The
    /// rectangle is 170 units wide and scaled by 0.01, which makes 1.7 world units across when the
    /// player itself is unscaled.
    /// </summary>
    static UiImage RingCanvas(Player player, string name, float height, Rgba color)
    {
        var obj = player.SceneObject.CreateChild(name);
        obj.Transform.LocalPosition = new Vector3(0f, height, 0f);
        obj.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        // Turned a quarter about x to lie flat on the ground instead of standing upright.
        obj.Transform.Rotation = MathUtil.FromEuler(new Vector3(90f, 0f, 0f));
        obj.AddComponent<UiRect>().SizeDelta = new Vector2(170, 170);
        obj.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        return Image(obj.GetComponent<UiRect>()!, Ring, color);
    }

    /// <summary>
    /// Puts the health and armor bars in one panel and the two counters below it. The panel ends 24
    /// + 124 = 148 below the top and the counters start at 162; they end at 226 and the ranking
    /// starts at 246, so a change of height here means moving what follows.
    /// </summary>
    static void BuildStatus(UiRect root, PlayerUI p, ColourPalette palette)
    {
        var holder = Node(root, "Status", TopLeft, TopLeft, new Vector2(28, -24), new Vector2(560, 124));
        // The negative margin lets the border reach 5 units past the panel on each side. It is
        // made before the panel so that the panel covers its middle and leaves a rim.
        var border = Fill(holder, "ShieldBorder", -5f);
        Image(border, null, palette.Armor.WithAlpha(0.9f));
        p.shieldBorder = border.SceneObject;
        var panel = Fill(holder, "Panel");
        Image(panel, null, Panel);

        var iconSlot = Node(panel, "Icon", TopLeft, TopLeft, new Vector2(12, -14), new Vector2(96, 96));
        Image(iconSlot, Circle, new Rgba(0, 0, 0, 0.35f));
        var heart = Fill(iconSlot, "HealthIcon", 14f);
        Image(heart, HeartIcon, palette.HealthLow);
        p.healthIcon = heart.SceneObject;
        var shield = Fill(iconSlot, "ShieldIcon", 12f);
        Image(shield, ShieldIcon, palette.Armor);
        p.shieldIcon = shield.SceneObject;

        var health = Node(panel, "HealthBar", TopLeft, TopLeft, new Vector2(124, -16), new Vector2(416, 50));
        p.healthFill = Bar(health, palette.Health);
        p.healthValueText = Text(Fill(health, "Value"), "100", 34, Rgba.White, bold: true);
        var armor = Node(panel, "ArmorBar", TopLeft, TopLeft, new Vector2(124, -76), new Vector2(416, 32));
        p.armorFill = Bar(armor, palette.Armor);
        // Matches the "0" written on the bar below, so the two agree until PlayerUI first updates
        // them.
        p.armorFill.FillAmount = 0f;
        p.armorValueText = Text(Fill(armor, "Value"), "0", 24, Rgba.White, bold: true);

        var counters = Node(root, "Counters", TopLeft, TopLeft, new Vector2(28, -162), new Vector2(560, 64));
        p.enemiesEliminatedText = Counter(counters, "Kills", 0, SkullIcon, Rgba.White);
        p.sacText = Counter(counters, "Sacs", 200, SacIcon(root.Engine), Gold);
    }

    /// <summary>
    /// A missing game manager ends the whole lookup with null, and a dictionary without a sac
    /// picture gives null too; both cases fall back to the built-in icon name.
    /// </summary>
    static string SacIcon(GameEngine engine) => GameManager.Of(engine)?.spriteDictionary.sac ?? "icon/sac";

    /// <summary>
    /// Builds a pill 184 wide with its icon from 10 to 58 and its number from 68 to 174, and
    /// returns only the number's text, since that is what changes. The second counter starts at
    /// 200, leaving a gap of 16.
    /// </summary>
    static UiText Counter(UiRect parent, string name, float x, string icon, Rgba color)
    {
        var pill = Node(parent, name, TopLeft, TopLeft, new Vector2(x, 0), new Vector2(184, 64));
        Image(pill, null, Panel);
        Image(pill, "Icon", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(48, 48), icon, color);
        return Text(pill, "Value", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(68, 0), new Vector2(106, 56), "0", 40, color, UiAlignment.MiddleLeft, bold: true);
    }

    /// <summary>
    /// Builds a title and four lines whose texts are placeholders until Leaderboard fills them
    /// through LeaderboardUnit. The holder starts hidden, and Build hands its scene object to the
    /// enemy manager.
    /// </summary>
    static Leaderboard BuildRanking(UiRect root, EnemyManager em)
    {
        var holder = Node(root, "Ranking", TopLeft, TopLeft, new Vector2(28, -246), new Vector2(400, 270));
        var lb = holder.SceneObject.AddComponent<Leaderboard>();
        lb.em = em;
        var title = Node(holder, "Title", TopLeft, TopLeft, Vector2.Zero, new Vector2(400, 34));
        Image(title, null, Panel);
        Label(Fill(title, "Text", 4f), "Match.Ranking", 24, Soft, UiAlignment.MiddleLeft, bold: true);
        lb.units = new LeaderboardUnit[4];
        for (int i = 0; i < 4; i++)
        {
            // Lines are 46 high in steps of 52, and the last is set apart by 14 more: the tops lie
            // at -40, -92, -144 and -210. The last one ends at 256, inside the holder's 270; a
            // fifth line would need a taller holder.
            float y = -40 - i * 52 - (i == 3 ? 14 : 0);
            var row = Node(holder, "Line" + i, TopLeft, TopLeft, new Vector2(0, y), new Vector2(400, 46));
            var u = row.SceneObject.AddComponent<LeaderboardUnit>();
            var posBox = Node(row, "Position", new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(54, 46));
            u.firstBG = Image(posBox, null, u.firstBGColor);
            u.position = Text(Fill(posBox, "Text"), "1", 30, i == 0 ? Gold : Rgba.White, bold: true);
            var rest = Node(row, "Body", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(58, 0), new Vector2(342, 46));
            u.secondBG = Image(rest, null, u.secondBGColor);
            // The name is fitted to its box because its length is not known: it runs from 12 to
            // 180, and the kills icon starts at 186.
            u.nameText = FittedText(rest, "Name", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(168, 40), "", 24, Rgba.White, UiAlignment.MiddleLeft);
            Image(rest, "KillsIcon", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(186, 0), new Vector2(28, 28), SkullIcon, Rgba.White);
            u.kills = Text(rest, "Kills", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(216, 0), new Vector2(46, 40), "0", 26, Rgba.White, UiAlignment.MiddleLeft, bold: true);
            Image(rest, "SacsIcon", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(264, 0), new Vector2(28, 28), SacIcon(rest.Engine), Gold);
            u.sacs = Text(rest, "Sacs", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(294, 0), new Vector2(46, 40), "0", 26, Gold, UiAlignment.MiddleLeft, bold: true);
            lb.units[i] = u;
        }
        // Shown by the bot population in all-vs-all only.
        holder.SceneObject.SetActive(false);
        return lb;
    }

    /// <summary>
    /// Builds four fixed rows of 50 in steps of 56, below the exit button, which ends at 112. Rows
    /// do not move up as kills arrive; KillFeed writes into them in turn and wraps at units.Length,
    /// so the array must have no empty slots.
    /// </summary>
    static KillFeed BuildKillFeed(UiRect root, ColourPalette palette)
    {
        var holder = Node(root, "KillFeed", TopRight, TopRight, new Vector2(-24, -128), new Vector2(560, 4 * 56));
        var feed = holder.SceneObject.AddComponent<KillFeed>();
        // Set before the rows are made, because each row's gradient starts with normalColor.
        feed.normalColor = palette.FeedOther;
        feed.playerColor = palette.FeedPlayer;
        feed.units = new KillFeedUnit[4];
        for (int i = 0; i < 4; i++)
        {
            var row = Node(holder, "Row" + i, TopRight, TopRight, new Vector2(0, -i * 56), new Vector2(560, 50));
            var u = row.SceneObject.AddComponent<KillFeedUnit>();
            u.cg = row.SceneObject.AddComponent<UiGroup>();
            // A row is hidden by its alpha alone and stays active, so that ShowKill can run its
            // fade timer on it at once.
            u.cg.Alpha = 0f;
            u.cg.BlocksRaycasts = false;
            u.gradient = Image(row, Gradient, feed.normalColor);
            // The three parts fill the row without overlapping: killer from 44 to 234, weapon from
            // 234 to 326, victim from 326 to 516. Widening one means narrowing another.
            // Right-aligning the killer and left-aligning the victim keeps both names against the
            // weapon.
            u.killerName = FittedText(row, "Killer", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(44, 0), new Vector2(190, 44), "", 26, Rgba.White, UiAlignment.MiddleRight, bold: true);
            u.weaponUsed = Image(row, "Weapon", Centre, Centre, new Vector2(0, 0), new Vector2(92, 42), null, Rgba.White);
            u.killedName = FittedText(row, "Killed", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-44, 0), new Vector2(190, 44), "", 26, Rgba.White, UiAlignment.MiddleLeft);
            feed.units[i] = u;
        }
        return feed;
    }

    static void BuildWeapon(UiRect root, PlayerUI p)
    {
        var panel = Node(root, "Weapon", BottomCentre, BottomCentre, new Vector2(0, 26), new Vector2(420, 118));
        Image(panel, null, Panel);
        var pic = Node(panel, "Picture", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(200, 100));
        p.weaponImage = Image(pic, null, Rgba.White);
        p.weaponImage.PreserveAspect = true;
        var counter = Node(panel, "BulletCounter", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(180, 100));
        Label(Node(counter, "Caption", TopCentre, TopCentre, new Vector2(0, -4), new Vector2(180, 28)), "Match.Ammo", 22, Soft);
        p.ammoText = Text(counter, "Ammo", BottomCentre, BottomCentre, new Vector2(0, 6), new Vector2(180, 62), "0/0", 48, Rgba.White, bold: true);
        p.bulletCounterPanel = counter.SceneObject;
        // The bullet counter and the knife label take up the same rectangle, so only one should be
        // active at a time. The knife label is the one showing at first; PlayerUI holds both
        // objects to swap them.
        counter.SceneObject.SetActive(false);
        var melee = Node(panel, "Melee", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(180, 100));
        Label(melee, "Match.Knife", 36, Soft, bold: true);
        p.meleeLabel = melee.SceneObject;
    }

    /// <summary>
    /// Returns the banner component with its node switched off, so showing it includes activating
    /// the node. It starts 200 below the top, clear of the clock, which ends at 148.
    /// </summary>
    static PopUpInGame BuildKillBanner(UiRect root)
    {
        var node = Node(root, "KillPopUp", TopCentre, TopCentre, new Vector2(0, -200), new Vector2(660, 88));
        var banner = node.SceneObject.AddComponent<PopUpInGame>();
        banner.cg = node.SceneObject.AddComponent<UiGroup>();
        // The banner crosses the play area, so touches have to pass through it to the sticks.
        banner.cg.BlocksRaycasts = false;
        Image(node, Gradient, new Rgba(0.55f, 0.05f, 0.05f, 0.8f));
        banner.icon = Image(node, "Icon", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(64, 64), SkullIcon, Rgba.White);
        banner.text = FittedText(node, "Phrase", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(540, 76), "", 46, Gold, UiAlignment.MiddleLeft, bold: true);
        node.SceneObject.SetActive(false);
        return banner;
    }

    static void BuildExit(UiRect root, PlayerUI p)
    {
        var node = Node(root, "Exit", TopRight, TopRight, new Vector2(-24, -24), new Vector2(88, 88));
        // This image asks for raycasts, unlike the panels around it, because the button on the
        // same node needs a surface that catches the press.
        Image(node, null, new Rgba(0.7f, 0.12f, 0.12f, 0.85f), raycast: true);
        Text(Fill(node, "X"), "X", 52, Rgba.White, bold: true);
        node.SceneObject.AddComponent<UiButton>().onClick.AddListener(p.OnExitButton);
    }

    /// <summary>A dark strip with a red edge above the weapon panel: "progress cannot be saved" and the reason.</summary>
    static void BuildSaveProblemNotice(UiRect root)
    {
        // Raised by 160 to clear the weapon panel, whose top is at 26 + 118 = 144.
        var holder = Node(root, "SaveProblem", BottomCentre, BottomCentre, new Vector2(0, 160), new Vector2(1040, 96));
        var notice = holder.SceneObject.AddComponent<SaveProblemNotice>();
        var panel = Fill(holder, "Panel");
        Image(panel, null, PanelSolid);
        Image(panel, "Edge", new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(10, 96), null, Danger);
        // The title names what cannot be kept, so it is written when the notice shows.
        notice.titleText = Text(Node(panel, "Title", TopLeft, TopLeft, new Vector2(28, -8), new Vector2(990, 44)), "", 34, Gold, UiAlignment.MiddleLeft, bold: true);
        notice.reasonText = FittedText(panel, "Reason", new Vector2(0, 0), new Vector2(0, 0), new Vector2(28, 8), new Vector2(990, 36), "", 24, Soft, UiAlignment.MiddleLeft);
        // The component sits on the holder and receives the child panel, so switching the strip
        // off does not deactivate the component that has to show it again.
        notice.panel = panel.SceneObject;
    }

    static void BuildClock(UiRect root, MatchUIController ui)
    {
        var panel = Node(root, "Clock", TopCentre, TopCentre, new Vector2(0, -20), new Vector2(300, 128));
        Image(panel, null, Panel);
        var top = Node(panel, "Readout", TopCentre, TopCentre, new Vector2(0, -6), new Vector2(300, 86));
        ui.timeOrEnemiesImage = Image(top, "Icon", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(60, 60), ClockIcon, Rgba.White);
        // The text must exist before the throb clip is added below, since the clip captures it.
        // The time written here is only a starting text.
        ui.allVsAllCountdownText = Text(top, "Time", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(200, 84), "02:00", 64, Rgba.White, bold: true);
        ui.clockCaption = Text(Node(panel, "Caption", BottomCentre, BottomCentre, new Vector2(0, 8), new Vector2(280, 30)), "", 24, Soft);
        ui.clockCaption.AutoSize = true;
        ui.enemiesSprite = SkullIcon;
        ui.timeRunningOutAnim = panel.SceneObject.AddComponent<ClipAnimation>();
        // The clip scales the whole panel but colours only the time. At its midpoint the panel is
        // at 1.25 and the text fully in the alarm colour; at the end the text is set to the normal
        // colour, so the white given here must match the colour the text was made with.
        HudAnimations.AddTimeRunningOut(ui.timeRunningOutAnim, panel.Transform, ui.allVsAllCountdownText, Rgba.White, Danger);
    }

    /// <summary>
    /// Returns the number's text and, through pulse, the clip on the surrounding node. That node is
    /// left inactive, so writing the number is not enough to show it: the node has to be activated,
    /// and pulse.SceneObject leads to it.
    /// </summary>
    static UiText BigCountdown(UiRect root, string name, string? captionKey, out ClipAnimation pulse)
    {
        var node = Node(root, name, Centre, Centre, new Vector2(0, 150), new Vector2(700, 260));
        Image(Node(node, "Backdrop", Centre, Centre, Vector2.Zero, new Vector2(280, 280)), Circle, new Rgba(0f, 0f, 0f, 0.35f));
        var text = Text(Fill(node, "Number"), "", 210, Rgba.White, bold: true);
        if (captionKey != null)
        {
            // Anchored to the node's top edge by its own bottom edge, so the caption sits 16 above
            // the node instead of over the number.
            var caption = Node(node, "Caption", TopCentre, BottomCentre, new Vector2(0, 16), new Vector2(460, 60));
            Image(caption, null, Panel);
            Label(Fill(caption, "Text"), captionKey, 40, Rgba.White, bold: true);
        }
        pulse = node.SceneObject.AddComponent<ClipAnimation>();
        // The clip scales the node, so backdrop, number and caption pop together: from 1.6 down to
        // 1 in 0.35 seconds, passing 1.15 at half time because the easing is fastest at the start.
        HudAnimations.AddPulse(pulse, node.Transform);
        node.SceneObject.SetActive(false);
        return text;
    }

    /// <summary>The death recap under the respawn countdown, above the held weapon's panel.</summary>
    static void BuildDeathRecap(UiRect root, Player player)
    {
        var node = Node(root, "DeathRecap", Centre, Centre, new Vector2(0, -232), new Vector2(900, 256));
        Image(node, Rounded, PanelSolid);
        // The component goes on the canvas root, not on the card, so it stays active while the
        // card is hidden.
        var recap = root.SceneObject.AddComponent<DeathRecap>();
        recap.player = player;
        recap.card = node.SceneObject;
        recap.title = FittedText(node, "Title", TopLeft, TopLeft, new Vector2(28, -12), new Vector2(660, 56), "", 40, new Rgba(1f, 0.55f, 0.5f), UiAlignment.MiddleLeft, bold: true);
        recap.weapon = Image(node, "Weapon", TopRight, TopRight, new Vector2(-28, -10), new Vector2(160, 60), null, Rgba.White);
        recap.weapon.PreserveAspect = true;
        recap.killer = FittedText(node, "Killer", TopLeft, TopLeft, new Vector2(28, -68), new Vector2(520, 40), "", 30, Rgba.White, UiAlignment.MiddleLeft);
        recap.lived = FittedText(node, "Lived", TopRight, TopRight, new Vector2(-28, -68), new Vector2(300, 40), "", 30, Soft, UiAlignment.MiddleRight);
        Label(Node(node, "Taken", TopLeft, TopLeft, new Vector2(28, -114), new Vector2(600, 32)), "Recap.Taken", 24, Gold, UiAlignment.MiddleLeft, bold: true);
        recap.sourceNames = new UiText[DeathRecap.SourceRows];
        recap.sourceDamage = new UiText[DeathRecap.SourceRows];
        // Name and damage share an index, so both arrays need the same length and each slot
        // filled.
        for (int i = 0; i < DeathRecap.SourceRows; i++)
        {
            // Rows are 32 high in steps of 34 from -148, so the third ends at 248 inside the
            // card's 256. A fourth would end at 282: raising SourceRows past three means a taller
            // card.
            float y = -148 - i * 34;
            recap.sourceNames[i] = FittedText(node, "Source" + i, TopLeft, TopLeft, new Vector2(28, y), new Vector2(680, 32), "", 26, Rgba.White, UiAlignment.MiddleLeft);
            recap.sourceDamage[i] = FittedText(node, "Damage" + i, TopRight, TopRight, new Vector2(-28, y), new Vector2(140, 32), "", 26, Rgba.White, UiAlignment.MiddleRight, bold: true);
        }
        node.SceneObject.SetActive(false);
    }

    static SceneObject BuildVictory(UiRect root)
    {
        var node = Node(root, "RoyaleVictory", Centre, Centre, new Vector2(0, 160), new Vector2(1000, 280));
        Image(node, Gradient, new Rgba(0.05f, 0.05f, 0.1f, 0.75f));
        Label(Node(node, "Title", TopCentre, TopCentre, new Vector2(0, -20), new Vector2(960, 150)), "Match.Victory", 130, Gold, bold: true);
        Label(Node(node, "Subtitle", BottomCentre, BottomCentre, new Vector2(0, 26), new Vector2(960, 60)), "Match.LastStanding", 40, Rgba.White);
        var pulse = node.SceneObject.AddComponent<ClipAnimation>();
        // A gentler and slower pop than the countdown's, from 1.3 over half a second, which takes
        // the 1000 wide banner to 1300 at its largest.
        HudAnimations.AddPulse(pulse, node.Transform, 1.3f, 0.5f);
        node.SceneObject.AddComponent<PlayOnEnable>().clip = pulse;
        // Switched off last, once the clip is set on PlayOnEnable, so a later activation finds it
        // in place. The controller receives the scene object because showing the banner takes no
        // more than activating it.
        node.SceneObject.SetActive(false);
        return node.SceneObject;
    }
}
