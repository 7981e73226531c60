/*
 * Runs a timed demonstration as one endless coroutine: Start launches Run, which opens an item,
 * waits, closes it and goes on to the next. Pop-ups are closed through the pop-up manager, advert
 * cards through CloseCard, and L supplies the localized texts. The three fields must be set before
 * Start runs, as ServicesScene.Build does right after adding the component.
 */
using System.Collections;
using Gunfray.Engine;
using Gunfray.State;
using Gunfray.Core;
using Gunfray.Shell;
using Gunfray.Services;

namespace Gunfray.Scenes;

/// <summary>Goes through the four pop-ups, the banner, an interstitial and a rewarded video, closing each in turn.</summary>
public sealed class ServicesShowcase : Component
{
    public PopUpManager popUps = null!;
    public AdsManager ads = null!;
    public UiRect item = null!;

    protected internal override void Start() => StartRoutine(Run());

    IEnumerator Run()
    {
        // One pass waits about 29.5 seconds: 0.5 at the start, 12 for the four pop-ups and 17 for
        // the adverts.
        while (true)
        {
            yield return Wait.RealSeconds(0.5f);
            popUps.PromptPopUp(L("PopUp.LoginError"), L("PopUp.ServiceLoginError"), null, null);
            yield return Wait.RealSeconds(3f);
            popUps.OnOutsidePopUpClick();
            popUps.PromptItemPopUp(L("Skins.Unlocked"), L("Skins.UnlockDesc"), item, null, null);
            yield return Wait.RealSeconds(3f);
            popUps.OnOutsidePopUpClick();
            popUps.PromptPurchaseConfirmation(L("Map.PORT"), 1500, false, null, null, L("PopUp.PurchaseDesc"));
            yield return Wait.RealSeconds(3f);
            popUps.OnOutsidePopUpClick();
            popUps.PromptInsufficentFunds(L("PopUp.InsufficientSacs"), L("Skins.Continue"), false, null, null);
            yield return Wait.RealSeconds(3f);
            popUps.OnOutsidePopUpClick();
            // The banner stays up behind both full adverts and is hidden only at the end of the
            // pass.
            ads.ShowBanner();
            yield return Wait.RealSeconds(3f);
            ads.ShowInterstitial(() => Engine.Log.Info("Showcase: interstitial finished"));
            yield return Wait.RealSeconds(5f);
            CloseCard();
            yield return Wait.RealSeconds(1f);
            ads.ShowRewarded(() => Engine.Log.Info("Showcase: rewarded complete"), () => Engine.Log.Info("Showcase: rewarded incomplete"));
            yield return Wait.RealSeconds(7f);
            CloseCard();
            yield return Wait.RealSeconds(1f);
            ads.HideBanner();
        }
    }

    void CloseCard()
    {
        // With no card open the loop does nothing, so a card that has already gone does not upset
        // the timing.
        foreach (var card in Engine.FindObjectsOfType<HouseAdCard>()) card.Close();
    }

    string L(string key) => GameManager.LocalizationOf(Engine).GetString(key);
}
