/*
 * Exercises the pop-up windows through real clicks on a small menu scene. PopUpWorld loads that
 * scene with a manager and a shop item, and the tests prompt a window, click its buttons or the
 * overlay, and step the frames its closing takes. The windows share one overlay and close over
 * several frames, so much of the checking concerns what happens when something is pressed or
 * prompted before a close has ended.
 */
using System.Globalization;
using System.Numerics;
using Gunfray.Engine;
using Gunfray.Shell;

namespace Gunfray.Tests.Headless;

public class PopUpManagerTests
{
    const int CloseFrames = 12; // about 1/6 s, and the frame that gives the window its scale back

    sealed class PopUpWorld : IDisposable
    {
        /// <summary>
        /// The manager and the item are fetched after the load, as they exist only once the scene
        /// is built. The item carries an image and a label with font size 20, which the copying
        /// test looks for in the copy.
        /// </summary>
        public PopUpWorld()
        {
            F = new GameStateFixture();
            F.H.Load(s =>
            {
                PopUpManagerBuilder.Build(s);
                var item = Canvas.CreateScreenCanvas(s, "Shop").Rect!.CreateChild("Item");
                item.SizeDelta = new Vector2(180, 130);
                item.SceneObject.AddComponent<UiImage>().PictureId = "skin/0/1";
                var label = item.CreateChild("Label");
                label.SceneObject.AddComponent<UiText>().FontSize = 20;
            }, "Menu");
            PM = PopUpManager.Require(F.Engine);
            Item = F.Engine.ActiveScene!.Find("Item")!.GetComponent<UiRect>()!;
        }

        public GameStateFixture F { get; }

        public PopUpManager PM { get; }

        public UiRect Item { get; }

        public void Step(int frames = 1) => F.H.Step(frames);

        /// <summary>
        /// Clicks the middle of the component's rectangle, so the press goes by screen position
        /// like a player's. The component's object must have a UiRect.
        /// </summary>
        public void Click(Component c) => F.H.Click(c.SceneObject.GetComponent<UiRect>()!.GetScreenRect().Center);

        /// <summary>A point of the overlay outside every window.</summary>
        public void ClickOverlay() => F.H.Click(new Vector2(40, 40));

        public void Dispose()
        {
            F.Dispose();
        }
    }

    [Theory]
    [InlineData(0, "Quit", "Keep playing")]
    [InlineData(1, "Salir", "Seguir jugando")]
    public void Escape_at_home_asks_to_quit_with_buttons_that_say_what_they_do(int language, string quit, string stay)
    {
        using var w = new PopUpWorld();
        // The language is set before the prompt opens, so that its buttons take their texts from
        // it.
        w.F.GM.GetSettings().SetSelectedLanguage(language);
        var prompt = w.F.Engine.ActiveScene!.CreateObject("QuitPrompt").AddComponent<QuitPrompt>();
        w.Step();
        prompt.OnEscape();
        w.Step();
        Assert.True(w.PM.popUp.ActiveSelf);
        Assert.Equal(quit, w.PM.acceptButton.GetComponentInChildren<UiText>()!.Text);
        Assert.Equal(stay, w.PM.closeButton.GetComponentInChildren<UiText>()!.Text);
        // Keep playing: the window goes and the game stays.
        w.Click(w.PM.closeButton);
        w.Step(CloseFrames);
        Assert.False(w.PM.popUp.ActiveSelf);
        Assert.False(w.F.Engine.QuitRequested);
        // Asks a second time after a refusal, which shows that the first answer did not use the
        // prompt up. The quit request is read after the window has had its closing frames.
        prompt.OnEscape();
        w.Step(30);
        w.Click(w.PM.acceptButton);
        w.Step(CloseFrames);
        Assert.True(w.F.Engine.QuitRequested);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_button_closes_the_window_then_runs_its_action_once_however_often_it_is_pressed(bool accept)
    {
        using var w = new PopUpWorld();
        int accepted = 0, closed = 0;
        w.PM.PromptPopUp("Title", "Body", () => accepted++, () => closed++);
        Assert.True(w.PM.overlayCanvas.Enabled);
        Assert.Equal(("Title", "Body"), (w.PM.title.Text, w.PM.desc.Text));
        var button = accept ? w.PM.acceptButton : w.PM.closeButton;

        w.Click(button);
        // The counts are read before the closing frames are stepped, so the action has to run at
        // the press and not when the window has finished shrinking.
        Assert.Equal(accept ? (1, 0) : (0, 1), (accepted, closed));
        Assert.True(w.PM.IsClosing);
        // Pressed again, by the pointer and from code, while it shrinks: nothing more runs.
        w.Click(button);
        w.PM.CallPopUpCloseButton();
        Assert.Equal(accept ? (1, 0) : (0, 1), (accepted, closed));

        w.Step(CloseFrames);
        Assert.False(w.PM.popUp.ActiveSelf);
        Assert.False(w.PM.overlayCanvas.Enabled);
        Assert.False(w.PM.IsClosing);
        // The shrinking changes the scale of the window's first child. It must be back at one, or
        // the next prompt would show a shrunken window.
        Assert.Equal(Vector3.One, w.PM.popUp.Transform.GetChild(0).LocalScale);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_overlay_stays_on_after_a_close_only_when_a_window_was_prompted_during_it(bool promptDuringClose, bool overlayAfter)
    {
        using var w = new PopUpWorld();
        w.PM.PromptPopUp("First", "", null, null);
        w.ClickOverlay();
        Assert.True(w.PM.IsClosing);
        w.Step(3);
        // A second press on the overlay while the window shrinks changes nothing.
        w.ClickOverlay();
        // Opens a different window while the first still shrinks. The end of the first close must
        // then leave the overlay on, as the purchase window now needs it.
        if (promptDuringClose) w.PM.PromptPurchaseConfirmation("Harbour", 1000, false, null, null, "Buy?");
        w.Step(CloseFrames);

        Assert.False(w.PM.popUp.ActiveSelf);
        Assert.Equal(overlayAfter, w.PM.overlayCanvas.Enabled);
        Assert.Equal(promptDuringClose, w.PM.purchasePopUp.ActiveSelf);
        if (!promptDuringClose) return;
        // The new window answers as usual.
        int accepted = 0;
        // The window is already open with null actions. Prompting it again must put the new action
        // in place, or accepted would stay 0.
        w.PM.PromptPurchaseConfirmation("Harbour", 1000, false, () => accepted++, null, "Buy?");
        w.Click(w.PM.purchaseAcceptButton);
        w.Step(CloseFrames);
        Assert.Equal(1, accepted);
        Assert.False(w.PM.overlayCanvas.Enabled);
    }

    [Fact]
    public void A_window_prompted_again_while_it_closes_stays_open_and_still_accepts_once()
    {
        using var w = new PopUpWorld();
        w.PM.PromptPopUp("First", "", null, null);
        w.ClickOverlay();
        w.Step(3);
        int accepted = 0;
        // Prompts the very window that is closing. The close under way must be dropped, or its
        // last frame would hide the new prompt, and the scale it had shrunk to must be undone.
        w.PM.PromptPopUp("Again", "", () => accepted++, null);
        w.Step(CloseFrames);
        Assert.True(w.PM.popUp.ActiveSelf);
        Assert.True(w.PM.overlayCanvas.Enabled);
        Assert.Equal(Vector3.One, w.PM.popUp.Transform.GetChild(0).LocalScale);

        w.Click(w.PM.acceptButton);
        // The second press meets a window already closing and must not count again.
        w.Click(w.PM.acceptButton);
        w.Step(CloseFrames);
        Assert.Equal(1, accepted);
        Assert.False(w.PM.popUp.ActiveSelf);
        Assert.False(w.PM.overlayCanvas.Enabled);
    }

    /// <summary>
    /// The scale is the smaller of the two ratios to the 360 x 260 holder. An item of 180 x 130
    /// gives 2 both ways; one of 720 x 130 gives 0.5 and 2, so 0.5 is used and the copy is 360 x 65
    /// with its font down from 20 to 10. A zero side would mean dividing by zero, so the scale
    /// stays 1.
    /// </summary>
    [Theory]
    [InlineData(180f, 130f, 2f)]
    [InlineData(720f, 130f, 0.5f)]
    [InlineData(0f, 130f, 1f)]
    [InlineData(180f, 0f, 1f)]
    public void An_item_is_copied_into_the_holder_fitted_to_it_and_an_item_without_a_width_or_height_is_unscaled(float width, float height, float scale)
    {
        using var w = new PopUpWorld();
        w.Item.SizeDelta = new Vector2(width, height);
        Assert.Equal(new Vector2(360, 260), w.PM.itemParent.Size);

        w.PM.PromptItemPopUp("New skin", "Yours now", w.Item, null, null);
        // Prompted twice on purpose: the single child found below shows that the second copy
        // replaces the first.
        w.PM.PromptItemPopUp("New skin", "Yours now", w.Item, null, null);
        w.Step();

        var copy = Assert.Single(w.PM.itemParent.Transform.Children).SceneObject.GetComponent<UiRect>()!;
        Assert.Equal(new Vector2(width * scale, height * scale), copy.SizeDelta);
        // The fitting goes into SizeDelta and the font size, so the local scale is the same 1.3
        // for each case.
        Assert.Equal(new Vector3(1.3f), copy.Transform.LocalScale);
        Assert.Equal(Vector2.Zero, copy.AnchoredPosition);
        Assert.Equal("skin/0/1", copy.SceneObject.GetComponent<UiImage>()!.PictureId);
        Assert.Equal(20 * scale, copy.SceneObject.GetComponentInChildren<UiText>()!.FontSize, 3);
        Assert.Equal(("New skin", "Yours now"), (w.PM.itemTitle.Text, w.PM.itemDesc.Text));
        Assert.True(w.PM.itemPopUp.ActiveSelf);
    }

    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1234567, "1,234,567")]
    public void Prices_show_with_digit_grouping(int price, string shown)
    {
        using var w = new PopUpWorld();
        // Fixes the culture, since the grouping sign would otherwise depend on the machine the
        // test runs on.
        w.PM.numberFormat = CultureInfo.GetCultureInfo("en-US");
        w.PM.PromptPurchaseConfirmation("Harbour", price, false, null, null, "Buy it?");
        Assert.Equal((shown, "Harbour", "Buy it?", "icon/sac"),
            (w.PM.price.Text, w.PM.itemToPurchaseTitle.Text, w.PM.purchaseDesc.Text, w.PM.currencyImg.PictureId));
    }

    [Fact]
    public void The_insufficient_funds_window_fills_its_texts_and_a_second_manager_removes_itself()
    {
        using var w = new PopUpWorld();
        int accepted = 0;
        w.PM.PromptInsufficentFunds("Not enough sacs", "Watch a video", false, () => accepted++, null);
        Assert.Equal(("Not enough sacs", "Watch a video"), (w.PM.fundsTitleText.Text, w.PM.fundsButtonText.Text));
        w.Click(w.PM.fundsAcceptButton);
        Assert.Equal(1, accepted);

        // Builds a second manager in a new scene. The first has outlived the scene change, and
        // after one step it must be the only one left.
        w.F.H.Load(s => PopUpManagerBuilder.Build(s), "Other");
        w.Step();
        Assert.Same(w.PM, PopUpManager.Require(w.F.Engine));
        Assert.Single(w.F.Engine.FindObjectsOfType<PopUpManager>());
    }
}
