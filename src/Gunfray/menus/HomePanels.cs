using System.Numerics;
using Gunfray.Engine;
using Gunfray.World;
using static Gunfray.Shell.HudWidgets;

namespace Gunfray.Menus;

/// <summary>
/// Puts the leaderboard and settings panels, the rewarded offers and the boost indicator on the home
/// screen: its buttons open the panels, its slots take the offers, its top bar counts their rewards.
/// </summary>
public static class HomePanels
{
    public static void Attach(Scene scene, HomeUIController home, CustomizationManager? customization)
    {
        var leaderboard = LeaderboardBuilder.Build(scene);
        var settings = SettingsBuilder.Build(scene);
        home.onOpenLeaderboard += leaderboard.OpenThis;
        home.onOpenSettings += settings.OpenThis;
        home.onRateUs += settings.OpenStorePage;

        var barRoot = home.sacQuantity.SceneObject.GetComponent<UiRect>()!.Canvas!.Rect!;
        var badge = home.level.SceneObject.Transform.Parent!.SceneObject.GetComponent<UiRect>()!;
        if (home.offersSlot != null)
        {
            var offers = BonusWidgets.ExpSacOffers(home.offersSlot, Fill(barRoot, "Flying"), home.sacQuantity.SceneObject.GetComponent<UiRect>()!, badge);
            offers.sacsText = home.sacQuantity;
            offers.levelText = home.level;
            offers.levelFill = home.levelFill;
            var bar = home.levelFill.SceneObject.Transform.Parent!.SceneObject.GetComponent<UiRect>()!;
            var marker = Node(bar, "Marker", Vector2.Zero, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(8, 0));
            marker.AnchorMax = new Vector2(0, 1);
            Image(marker, null, Rgba.White);
            marker.SceneObject.SetActive(false);
            offers.levelingUpFeedback = marker;
            offers.lvlUpAnim = badge.SceneObject.GetComponent<ClipAnimation>() ?? badge.SceneObject.AddComponent<ClipAnimation>();
            HudAnimations.AddLevelUp(offers.lvlUpAnim, badge.Transform);
            offers.lvlUpClip = HudAnimations.LevelUp;
            var unlock = SkinUnlockPanelBuilder.Build(scene, sortOrder: PanelKit.SortOrder - 1);
            offers.presentLevelSkin = level => unlock.UpdatePanel(level, null, offers.lvlUpAnim);
        }
        if (home.boostIndicatorSlot != null)
        {
            BonusWidgets.Boost(home.boostIndicatorSlot, out var boost);
            // The top bar stays over the home panels: the keys must not wander out of an open panel to it.
            // Keyboard and gamepad players start the boost from the preparation panel.
            boost.Navigable = false;
        }
        if (home.mapOfferSlot != null) BonusWidgets.SacOffer<MapRewardedUIController>(home.mapOfferSlot).updateMap = home.UpdateMap;
        if (customization?.offerSlot is { } slot) BonusWidgets.SacOffer<SacCustomizeRewardedUIController>(slot);
    }
}
