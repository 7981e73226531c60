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
        AdsManager.ClearInstance();
        F = new GameStateFixture();
        F.Engine.Services.Set(new AdNetworkOptions { UseEditorAdapter = grantAtOnce });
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
            Offers = BonusWidgets.ExpSacOffers(root, new Vector2(0, 0.5f), new Vector2(60, 0), HudWidgets.Fill(root, "Fly"), sacIcon, level);
            Offers.sacsText = SacsText;
            Offers.levelText = LevelText;
            Offers.levelFill = LevelFill;
            Offers.lvlUpAnim = level.SceneObject.AddComponent<ClipAnimation>();
            Offers.lvlUpAnim.AddClip(Offers.lvlUpClip, 0.5f, _ => { });
            Offers.presentLevelSkin = l => Presented.Add(l);
            Map = BonusWidgets.SacOffer<MapRewardedUIController>(root, new Vector2(1, 0.5f), new Vector2(-60, 0));
            Map.updateMap = () => MapRefreshes++;
            Customize = BonusWidgets.SacOffer<SacCustomizeRewardedUIController>(root, new Vector2(1, 0.5f), new Vector2(-60, -160));
            Boost = BonusWidgets.Boost(root, new Vector2(1, 0.5f), new Vector2(-60, 160), out _);
        }, "Home");
        F.H.Step();
        Ads = AdsManager.Instance;
    }

    public GameStateFixture F { get; }

    public Harness H => F.H;

    public GameManager GM => F.GM;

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
        for (int i = 0; i < seconds * 60 && !condition(); i++) H.Step();
        return condition();
    }

    public void Dispose()
    {
        AdsManager.ClearInstance();
        F.Dispose();
    }
}
