/*
 * Offers manual triggers for the ads manager's requests. Build lays out one plate for each entry
 * of the static Buttons table and wires its press to the new controller, whose methods pass the
 * call on to ads. The outcome of a shown interstitial or rewarded advert is only written to the
 * log.
 */
using System.Numerics;
using Gunfray.Engine;
using static Gunfray.Shell.HudWidgets;

namespace Gunfray.Shell;

/// <summary>A development panel with one button per advert request of the ads manager (F8 opens it).</summary>
public sealed class TestUIController : Component
{
    /// <summary>
    /// Build assigns this right after adding the component; every button needs it.
    /// </summary>
    public AdsManager ads = null!;

    /// <summary>
    /// Table order is the order on screen, top to bottom. Each action takes the controller as an
    /// argument, so the table can be static and a new entry needs no layout change.
    /// </summary>
    public static readonly (string Caption, Action<TestUIController> Press)[] Buttons =
    [
        ("Init network", t => t.InitNetwork()),
        ("Fetch interstitial", t => t.FetchInterstitial()),
        ("Show interstitial", t => t.ShowInterstitial()),
        ("Fetch rewarded", t => t.FetchRewarded()),
        ("Show rewarded", t => t.ShowRewarded()),
        ("Fetch banner", t => t.FetchBanner()),
        ("Show banner", t => t.ShowBanner()),
        ("Hide banner", t => t.HideBanner()),
    ];

    public void InitNetwork() => ads.InitNetwork();

    public void FetchInterstitial() => ads.FetchInterstitial();

    public void ShowInterstitial() => ads.ShowInterstitial(() => Engine.Log.Info("TESTUICONTROLLER: Ad Finished"));

    public void FetchRewarded() => ads.FetchRewarded();

    public void ShowRewarded() => ads.ShowRewarded(
        () => Engine.Log.Info("TESTUICONTROLLER: REWARDED COMPLETE"),
        () => Engine.Log.Info("TESTUICONTROLLER: REWARDED INCOMPLETE"));

    public void FetchBanner() => ads.FetchBanner();

    public void ShowBanner() => ads.ShowBanner();

    public void HideBanner() => ads.HideBanner();

    /// <summary>The panel on its own canvas, down the left edge, under the adverts it asks for.</summary>
    public static TestUIController Build(SceneObject parent, AdsManager ads)
    {
        var obj = parent.CreateChild("AdsTestPanel");
        var root = obj.AddComponent<UiRect>();
        obj.AddComponent<Canvas>().SortOrder = 150;
        // The height follows the table: 8 entries give 92 + 8 * 78 = 716. The last row starts at
        // 80 + 7 * 78 = 626 and ends at 692, leaving 24 below it.
        var panel = Node(root, "Panel", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(380, 92 + Buttons.Length * 78));
        Image(panel, Rounded, PanelSolid, raycast: true);
        Text(panel, "Title", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(340, 56), "Adverts", 36, Gold, bold: true);
        var controller = obj.AddComponent<TestUIController>();
        controller.ads = ads;
        for (int i = 0; i < Buttons.Length; i++)
        {
            var (caption, press) = Buttons[i];
            var node = Node(panel, caption, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -80 - i * 78), new Vector2(340, 66));
            Image(node, Rounded, i % 2 == 0 ? new Rgba(0.2f, 0.45f, 0.9f) : new Rgba(0.55f, 0.25f, 0.85f), raycast: true);
            Text(Fill(node, "Caption", 6f), caption, 28, Rgba.White, bold: true);
            // The variable press is declared inside the loop, so each listener keeps its own
            // action.
            node.SceneObject.AddComponent<UiButton>().onClick.AddListener(() => press(controller));
        }
        return controller;
    }
}
