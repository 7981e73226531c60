/*
 * Checks the customization screen: browsing models, previewing, selecting and buying skins, and
 * the marks on their tiles. Each test opens the screen in a fresh HomeWorld, whose optional
 * callback prepares experience, sacs or tables beforehand, then works the controls and compares
 * the screen with the player data. The tests keep three things apart that are easy to confuse: the
 * model or skin displayed, the one selected in the player data, and the ones owned. Closing the
 * screen takes time, so its results are read after half a second of steps.
 */
using System.Numerics;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Menus;

namespace Gunfray.Tests.Headless.Menus;

public class CustomizationTests
{
    [Fact]
    public void Browsing_the_models_wraps_both_ways_without_changing_the_model_in_use()
    {
        using var w = new HomeWorld();
        var cm = w.OpenCustomization();
        int count = w.GM.skinDictionary.skins.Length;
        Assert.Equal(0, cm.modelDisplayed);
        // One step back from model 0 lands on the last one, and one step forward from there
        // returns to 0.
        cm.ChangeModel(false);
        Assert.Equal(count - 1, cm.modelDisplayed);
        Assert.Equal(CustomizationBuilder.PreviewPicture(count - 1), cm.playerRawImage.PictureId);
        cm.ChangeModel(true);
        Assert.Equal(0, cm.modelDisplayed);
        // Browsing moves only the displayed model; the one stored for the player is still 0.
        Assert.Equal(0, w.Player.GetUsingModel());
    }

    [Fact]
    public void An_unowned_skin_is_previewed_and_marked_but_not_selected_and_leaving_restores_the_selected_one()
    {
        using var w = new HomeWorld();
        var cm = w.OpenCustomization();
        var tile = cm.skinSelectors[7];
        Assert.False(w.Player.HasSkin(0, 7));
        tile.butt.onClick.Invoke();
        Assert.Equal(0, w.Player.GetSkinForModel(0));
        // Compares references: the preview must wear the very skin from the dictionary, though the
        // stored selection above is still 0.
        Assert.Same(w.GM.skinDictionary.skins[0].skin[7], cm.skinners[0].SkinShown);
        Assert.True(tile.selected.ActiveSelf);
        Assert.False(cm.skinSelectors[0].selected.ActiveSelf);

        cm.ClosePanel();
        w.H.StepSeconds(0.5f);
        Assert.False(cm.SceneObject.ActiveSelf);
        // Closing without buying throws the preview away and puts the selected skin 0 back on the
        // model.
        Assert.Same(w.GM.skinDictionary.skins[0].skin[0], cm.skinners[0].SkinShown);
    }

    [Fact]
    public void Clicking_an_owned_skin_selects_it_and_the_home_preview_wears_it()
    {
        using var w = new HomeWorld();
        var cm = w.OpenCustomization();
        // Skin 2 is selected at once by the click, without a purchase, unlike skin 7 in the test
        // above.
        cm.skinSelectors[2].butt.onClick.Invoke();
        Assert.Equal(2, w.Player.GetSkinForModel(0));
        cm.ClosePanel();
        w.H.StepSeconds(0.5f);
        var hero = w.Home.homeUI.GetComponent<HeroPreview>()!;
        Assert.Same(w.GM.skinDictionary.skins[0].skin[2], hero.skinner.SkinShown);
    }

    [Fact]
    public void Opening_the_screen_clears_the_new_mark_of_the_selected_skin_only()
    {
        using var w = new HomeWorld();
        // Both skins are marked new, but only skin 0 is the selected one, so opening the screen
        // clears that mark alone.
        w.Player.SetNewSkin(0, 0, true);
        w.Player.SetNewSkin(0, 5, true);
        var cm = w.OpenCustomization();
        Assert.False(w.Player.IsNewSkin(0, 0));
        Assert.True(w.Player.IsNewSkin(0, 5));
        Assert.False(cm.skinSelectors[0].exclamation.ActiveSelf);
        Assert.True(cm.skinSelectors[5].exclamation.ActiveSelf);
        // Skin 5 is still new, so the home screen keeps its own mark as well.
        Assert.True(w.Home.customizeExclamation.ActiveSelf);
    }

    [Theory]
    [InlineData(0f, true, 0.1f)]
    [InlineData(0.5f, true, 0.6f)]
    [InlineData(0.95f, true, 1f)]
    [InlineData(1f, true, 1f)]
    [InlineData(0.5f, false, 0.4f)]
    [InlineData(0.05f, false, 0f)]
    [InlineData(0f, false, 0f)]
    public void The_scroll_buttons_move_a_tenth_and_snap_to_the_ends(float from, bool forward, float expected)
    {
        using var w = new HomeWorld();
        var cm = w.OpenCustomization();
        cm.scrollRect.HorizontalNormalizedPosition = from;
        cm.MoveScroll(forward);
        // The step is 0.1 and the result is held between 0 and 1: 0.95 forward would be 1.05 and
        // stops at 1, while 0.05 back would be -0.05 and stops at 0.
        Assert.Equal(expected, cm.scrollRect.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void Dragging_the_same_share_of_the_window_turns_the_model_as_far_at_any_window_size()
    {
        // Builds a whole new world for each window size, so no rotation carries over from one
        // measurement to the next.
        float Turned(int width, int height)
        {
            // Past the first-run tutorial, which would cover the screen.
            using var w = new HomeWorld(gm => gm.GetPlayerData().AddExperience(1));
            w.H.Input.SetWindowSize(width, height);
            var cm = w.OpenCustomization();
            // The centre is read after the window size is set, since the drag starts from where
            // the preview lies on the screen.
            var centre = cm.rawImagePater.GetScreenRect().Center;
            w.H.Drag(centre, centre + new Vector2(100, 0));
            return MathUtil.ToEuler(cm.playersTransform[0].LocalRotation).Y;
        }
        float big = Turned(1920, 1080), small = Turned(1280, 720);
        // A drag of 100 to the right turns the model by -100 degrees, one degree for each unit.
        Assert.Equal(-100f, NormalizeDegrees(big), 1);
        Assert.Equal(big, small, 1);
    }

    /// <summary>
    /// Brings an angle above 180 into the negative half, so 260 becomes -100 and can be compared
    /// with the signed turn.
    /// </summary>
    static float NormalizeDegrees(float a) => a > 180 ? a - 360 : a;

    [Fact]
    public void Tiles_past_a_models_skin_count_are_hidden()
    {
        using var w = new HomeWorld(gm =>
        {
            // The array is copied and the records are replaced through with, so only this world's
            // dictionary gets the shortened model of nine skins.
            var skins = gm.skinDictionary.skins.ToArray();
            skins[1] = skins[1] with { skin = skins[1].skin.Take(9).ToArray() };
            gm.skinDictionary = gm.skinDictionary with { skins = skins };
        });
        var cm = w.OpenCustomization();
        Assert.All(cm.skinSelectors, t => Assert.True(t.SceneObject.ActiveSelf));
        cm.ChangeModel(true);
        Assert.Equal(9, cm.skinSelectors.Count(t => t.SceneObject.ActiveSelf));
        // The scrolled content shrinks with the tiles: nine widths, each with its spacing, plus
        // the padding at both ends, so there is no empty stretch to scroll into.
        Assert.Equal(9 * (CustomizationBuilder.TileWidth + CustomizationBuilder.TileSpacing) + 2 * CustomizationBuilder.TilePadding, cm.scrollRect.Content!.SizeDelta.X, 1);
    }

    /// <summary>
    /// What the buy area offers for the skin on show: nothing, a button with the price, or the
    /// panel shown when the sacs fall short.
    /// </summary>
    public enum Offer { None, Button, NotEnoughSacs }

    // Skin 4 of model 0 asks level 2 (400 experience); its price is in the shipped table.
    [Theory]
    [InlineData(399, 1000, false, Offer.None, "Level 2")]
    [InlineData(400, 1000, false, Offer.Button, null)]
    [InlineData(400, 0, false, Offer.NotEnoughSacs, null)]
    [InlineData(400, 1000, true, Offer.None, "")]
    public void The_buy_button_shows_the_offer_that_fits_the_skin(int experience, int sacs, bool owned, Offer expected, string? tileText)
    {
        using var w = new HomeWorld(gm =>
        {
            gm.GetPlayerData().AddExperience(experience);
            gm.GetPlayerData().AddSacs(sacs);
            // Ownership is written straight into the player data, so the sacs and the experience
            // stay as given.
            if (owned) gm.GetPlayerData().GetSkinsOwned()[0][4] = true;
        });
        var cm = w.OpenCustomization();
        var tile = cm.skinSelectors[4];
        tile.butt.onClick.Invoke();
        var buy = w.BuyButton;
        // Each control is compared with the expected offer in both directions, so a row also fails
        // if the wrong one of the two is visible.
        Assert.Equal(expected == Offer.Button, buy.butt.SceneObject.ActiveSelf);
        Assert.Equal(expected == Offer.NotEnoughSacs, buy.shopAndRewardedPanel.ActiveSelf);
        int price = w.GM.skinLevels.GetSkinLevel(0, 4).amount;
        if (expected == Offer.Button) Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), buy.text.Text);
        Assert.Equal(!owned, tile.bottomPanel.ActiveSelf);
        // The lock depends on experience alone: at 399 it shows and at 400 it is gone, even when
        // the sacs are too few.
        Assert.Equal(experience < 400, tile.lockIcon.ActiveSelf);
        // The level text is checked only for a locked skin; a null in the row means the tile
        // should show the price, which the next line checks. An owned skin's tile has its bottom
        // panel hidden, so its text is not compared.
        if (tileText != null && !owned) Assert.Equal(tileText, tile.lvlOrAmount.Text);
        if (expected != Offer.None && !owned) Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), tile.lvlOrAmount.Text);
    }

    [Fact]
    public void A_skin_costing_exactly_the_sacs_is_bought_leaving_none_and_its_tile_shows_it_owned()
    {
        using var w = new HomeWorld(gm =>
        {
            gm.GetPlayerData().AddExperience(400);
            // The sacs equal the price to the unit, so a purchase that demanded more than the
            // price would fail here.
            gm.GetPlayerData().AddSacs(gm.skinLevels.GetSkinLevel(0, 4).amount);
        });
        var cm = w.OpenCustomization();
        cm.skinSelectors[4].butt.onClick.Invoke();
        w.BuyButton.butt.onClick.Invoke();
        Assert.Equal(0, w.Player.GetSacs());
        Assert.True(w.Player.HasSkin(0, 4));
        Assert.False(w.BuyButton.butt.SceneObject.ActiveSelf);
        Assert.False(cm.skinSelectors[4].bottomPanel.ActiveSelf);
        // Buying does not select: the preview goes back to the selected skin until the tile is tapped again.
        Assert.Equal(0, w.Player.GetSkinForModel(0));
        cm.skinSelectors[4].butt.onClick.Invoke();
        Assert.Equal(4, w.Player.GetSkinForModel(0));
    }

    [Fact]
    public void A_player_just_short_of_a_level_does_not_reach_its_skin()
    {
        // 4.99 levels: 100 x 4.99^2 would round up; stop one experience point short of level 5.
        using var w = new HomeWorld(gm => gm.GetPlayerData().AddExperience((int)PlayerData.NeededExp(5) - 1));
        // The level is a fraction, and 2499 experience gives about 4.999, which rounding would
        // turn into 5. Whole levels must count only once they are reached.
        Assert.True(w.Player.GetLevel() is > 4.9f and < 5f);
        var (m, i) = SkinAtLevel(w, 5);
        var cm = w.OpenCustomization();
        while (cm.modelDisplayed != m) cm.ChangeModel(true);
        cm.skinSelectors[i].butt.onClick.Invoke();
        Assert.True(cm.skinSelectors[i].lockIcon.ActiveSelf);
        // A locked skin offers neither the button nor the panel for missing sacs.
        Assert.False(w.BuyButton.butt.SceneObject.ActiveSelf || w.BuyButton.shopAndRewardedPanel.ActiveSelf);
    }

    /// <summary>
    /// Returns the first skin that asks exactly this level, going through models first and then
    /// their skins. It throws when there is none, so a changed table fails with a clear message
    /// instead of testing a wrong tile.
    /// </summary>
    static (int, int) SkinAtLevel(HomeWorld w, int level)
    {
        var table = w.GM.skinLevels.skinsLevels;
        for (int m = 0; m < table.Length; m++)
            for (int i = 0; i < table[m].skinsLevels.Length; i++)
                if (table[m].skinsLevels[i].level == level) return (m, i);
        throw new InvalidOperationException("No skin asks level " + level);
    }

    [Fact]
    public void A_level_shared_by_two_models_presents_and_marks_the_lower_model_index()
    {
        using var w = new HomeWorld();
        var table = w.GM.skinLevels;
        // The inner arrays are copied too, because with copies a record only shallowly and the
        // edits below would otherwise reach the world's own table.
        var rows = table.skinsLevels.Select(r => r with { skinsLevels = r.skinsLevels.ToArray() }).ToArray();
        rows[1].skinsLevels[6] = rows[1].skinsLevels[6] with { level = 40 };
        // Model 3 has the lower skin index, 5 against 6, so the result shows that the model's
        // order decides and not the skin's.
        rows[3].skinsLevels[5] = rows[3].skinsLevels[5] with { level = 40 };
        var shared = table with { skinsLevels = rows };
        // Besides returning the picture and the price, this call marks the presented skin as new
        // for the player; the checks below see that the other skin of that level gets no mark.
        var picture = shared.GetSkinAndPriceForLevel(40, w.GM.spriteDictionary, w.Player, out int price);
        Assert.Equal("skin/1/6", picture);
        Assert.Equal(rows[1].skinsLevels[6].amount, price);
        Assert.True(w.Player.IsNewSkin(1, 6));
        Assert.False(w.Player.IsNewSkin(3, 5));
    }
}
