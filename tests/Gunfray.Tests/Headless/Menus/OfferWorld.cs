/*
 * Builds a small scene in which the rewarded offers can be asked for, granted or closed early
 * without the full home screen. The constructor keeps a fixed order: game state, advert options,
 * the caller's changes, the scene, then one frame, so the offers first look at records that are
 * already prepared. Tests then act on the controllers and read the outcome from the texts, the
 * level bar, Presented and MapRefreshes.
 */
using System.Numerics;
using Gunfray.Engine;
using Gunfray.Menus;
using Gunfray.Shell;
using Gunfray.State;

namespace Gunfray.Tests.Headless.Menus;

/// <summary>
/// A home-like scene with the rewarded offers, the boost indicator and a top bar, over an ads manager
/// whose adverts are granted at once (the editor adapter) or shown by the house network.
/// </summary>
public sealed class OfferWorld : IDisposable
{
    public OfferWorld(bool grantAtOnce = true, Action<GameManager>? before = null)
    {
        F = new GameStateFixture();
        // Set before the scene creates its AdsManager, so the choice of adapter is in place when
        // the manager starts.
        F.Engine.Services.Set(new AdNetworkOptions { UseEditorAdapter = grantAtOnce });
        // Runs while no offer exists yet; a test can mark an offer as used here and move the clock
        // before the first look.
        before?.Invoke(GM);
        F.H.Load(s =>
        {
            s.CreateObject("AdsManager").AddComponent<AdsManager>();
            var root = Canvas.CreateScreenCanvas(s, "Home").Rect!;
            var sacIcon = HudWidgets.Node(root, "SacIcon", Vector2.One, Vector2.One, new Vector2(-40, -40), new Vector2(60, 60));
            var level = HudWidgets.Node(root, "Level", new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -40), new Vector2(60, 60));
            SacsText = HudWidgets.Text(sacIcon, "0", 30, Rgba.White);
            LevelText = HudWidgets.Text(level, "0", 30, Rgba.White);
            LevelFill = HudWidgets.Bar(HudWidgets.Node(root, "Bar", new Vector2(0, 1), new Vector2(0, 1), new Vector2(120, -40), new Vector2(300, 30)), Rgba.White);
            // Places a widget on the vertical centre line, with y measured from the middle of the
            // canvas.
            UiRect Slot(string name, float y, Vector2 size) => HudWidgets.Node(root, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, y), size);
            Offers = BonusWidgets.ExpSacOffers(Slot("Offers", 300, new Vector2(760, 190)), HudWidgets.Fill(root, "Fly"), sacIcon, level);
            Offers.sacsText = SacsText;
            Offers.levelText = LevelText;
            Offers.levelFill = LevelFill;
            Offers.lvlUpAnim = level.SceneObject.AddComponent<ClipAnimation>();
            // The clip changes nothing for half a second; a test that counts plays adds its own
            // under the same name.
            Offers.lvlUpAnim.AddClip(Offers.lvlUpClip, 0.5f, _ => { });
            // The callback only notes the level, so a test can check which levels were presented
            // and in what order.
            Offers.presentLevelSkin = l => Presented.Add(l);
            Map = BonusWidgets.SacOffer<MapRewardedUIController>(Slot("MapOffer", 0, new Vector2(320, 200)));
            Map.updateMap = () => MapRefreshes++;
            Customize = BonusWidgets.SacOffer<SacCustomizeRewardedUIController>(Slot("SkinOffer", -220, new Vector2(640, 200)));
            Boost = BonusWidgets.Boost(Slot("Boost", -400, new Vector2(300, 88)), out _);
        }, "Home");
        F.H.Step();
        Ads = AdsManager.Require(F.Engine);
    }

    public GameStateFixture F { get; }

    public Harness H => F.H;

    public GameManager GM => F.GM;

    /// <summary>
    /// Filled in by the constructor, like the widgets below, so the null is gone before a caller
    /// sees the object.
    /// </summary>
    public AdsManager Ads { get; private set; } = null!;

    public ExpSacRewardedUIController Offers { get; private set; } = null!;

    public MapRewardedUIController Map { get; private set; } = null!;

    public SacCustomizeRewardedUIController Customize { get; private set; } = null!;

    public BoostRewardedTimer Boost { get; private set; } = null!;

    public UiText SacsText { get; private set; } = null!;

    public UiText LevelText { get; private set; } = null!;

    public UiImage LevelFill { get; private set; } = null!;

    public List<int> Presented { get; } = new();

    public int MapRefreshes { get; private set; }

    /// <summary>Steps until the condition holds or the game seconds run out.</summary>
    public bool StepUntil(Func<bool> condition, float seconds)
    {
        // Allows 60 frames to a game second, so 3 seconds are at most 180 steps. The condition is
        // tested before each step, and one that already holds costs no frame.
        for (int i = 0; i < seconds * 60 && !condition(); i++) H.Step();
        return condition();
    }

    public void Dispose()
    {
        F.Dispose();
    }
}
