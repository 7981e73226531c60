using Gunfray.State;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Gunfray.Engine;
using Gunfray.Core;

namespace Gunfray.Shell;

/// <summary>
/// The one owner of the menu pop-ups: a plain message, a message with a picture of an item, a purchase
/// confirmation and a notice of too few sacs, each over a shared overlay and closed with a short
/// shrink. Callers pass texts already localized and their own accept and close actions; the window
/// starts closing before the caller's action runs, and once its close has begun its buttons no longer
/// answer, so an accept (a purchase) runs once however often it is pressed.
/// </summary>
public sealed class PopUpManager : Component
{
    public const float CloseSpeed = 6f;
    public const float ItemScale = 1.3f;

    /// <summary>The living manager, or null.</summary>
    /// <summary>The engine's live PopUpManager, or null.</summary>
    public static PopUpManager? Of(GameEngine engine) => EngineInstance.Of<PopUpManager>(engine);

    /// <summary>The engine's live PopUpManager; throws when it has not been created.</summary>
    public static PopUpManager Require(GameEngine engine) =>
        Of(engine) ?? throw new InvalidOperationException("The PopUpManager has not been created yet.");

    public Canvas overlayCanvas = null!;

    public SceneObject popUp = null!;
    public UiButton acceptButton = null!, closeButton = null!;
    public UiText title = null!, desc = null!;

    public SceneObject itemPopUp = null!;
    public UiRect itemParent = null!;
    public UiButton itemAcceptButton = null!, itemCloseButton = null!;
    public UiText itemTitle = null!, itemDesc = null!;

    public SceneObject purchasePopUp = null!;
    public UiButton purchaseAcceptButton = null!, purchaseCloseButton = null!;
    public UiText itemToPurchaseTitle = null!, price = null!, purchaseDesc = null!;
    public UiImage currencyImg = null!;

    public SceneObject fundsPopUp = null!;
    public UiButton fundsAcceptButton = null!, fundsCloseButton = null!;
    public UiText fundsTitleText = null!, fundsButtonText = null!;
    public UiImage fundsCurrencyImg = null!;

    /// <summary>The number conventions prices follow; the device's unless set.</summary>
    public CultureInfo numberFormat = CultureInfo.CurrentCulture;

    bool _activeWindow;
    Routine? _closeCR;
    readonly Dictionary<SceneObject, (Routine Routine, Vector3 Scale)> _closing = new();

    /// <summary>True while a close animation runs.</summary>
    public bool IsClosing => _closeCR is { IsRunning: true };

    public bool ActiveWindow => _activeWindow;

    protected internal override void Awake()
    {
        if (!EngineInstance.Claim(this)) return;
        _activeWindow = false;
        _closeCR = null;
    }

    protected internal override void OnDestroy()
    {
        EngineInstance.Release(this);
    }

    IEnumerable<(SceneObject Window, UiButton Accept, UiButton Close)> Windows()
    {
        yield return (popUp, acceptButton, closeButton);
        yield return (itemPopUp, itemAcceptButton, itemCloseButton);
        yield return (purchasePopUp, purchaseAcceptButton, purchaseCloseButton);
        yield return (fundsPopUp, fundsAcceptButton, fundsCloseButton);
    }

    // ---- Prompts ----

    public const string AcceptKey = "PopUp.Accept", CloseKey = "PopUp.Close";

    public void PromptPopUp(string title, string desc, Action? onAcceptAction, Action? onCloseAction) =>
        PromptPopUp(title, desc, onAcceptAction, onCloseAction, AcceptKey, CloseKey);

    /// <summary>
    /// The plain message with its buttons captioned by these text keys (what they do, "Quit" rather than
    /// "Accept"); a null close key leaves the one accept button, in the middle: a notice has nothing to choose.
    /// </summary>
    public void PromptPopUp(string title, string desc, Action? onAcceptAction, Action? onCloseAction, string acceptKey, string? closeKey)
    {
        _activeWindow = IsClosing;
        this.title.Text = title;
        this.desc.Text = desc;
        Caption(acceptButton, acceptKey);
        if (closeKey != null) Caption(closeButton, closeKey);
        closeButton.SceneObject.SetActive(closeKey != null);
        var accept = acceptButton.Rect!;
        _acceptPlace ??= (accept.AnchorMin, accept.AnchorMax, accept.Pivot, accept.AnchoredPosition);
        var (min, max, pivot, at) = _acceptPlace.Value;
        if (closeKey == null) (min, max, pivot, at) = (new Vector2(0.5f, min.Y), new Vector2(0.5f, max.Y), new Vector2(0.5f, pivot.Y), new Vector2(0, at.Y));
        accept.AnchorMin = min;
        accept.AnchorMax = max;
        accept.Pivot = pivot;
        accept.AnchoredPosition = at;
        Open(popUp, acceptButton, closeButton, onAcceptAction, onCloseAction);
    }

    (Vector2 Min, Vector2 Max, Vector2 Pivot, Vector2 At)? _acceptPlace;

    static void Caption(UiButton button, string key)
    {
        var label = button.SceneObject.GetComponentInChildren<AutoLocalizingText>(includeInactive: true);
        if (label == null || label.startingKey == key) return;
        label.startingKey = key;
        label.Localize();
    }

    public void PromptItemPopUp(string title, string desc, UiRect itemToDisplay, Action? onAcceptAction, Action? onCloseAction)
    {
        _activeWindow = IsClosing;
        itemTitle.Text = title;
        itemDesc.Text = desc;
        // Every earlier copy goes (a copy queued for removal this frame still counts as a child).
        foreach (var child in itemParent.Transform.Children.ToArray()) Engine.Destroy(child.SceneObject);
        var size = itemToDisplay.Size;
        float w = size.X, h = size.Y;
        var copy = UiCopy.Copy(itemToDisplay, itemParent);
        copy.SetAnchors(new Vector2(0.5f, 0.5f));
        copy.Pivot = new Vector2(0.5f, 0.5f);
        copy.AnchoredPosition = Vector2.Zero;
        float s = FitScale(itemParent.Size, w, h);
        copy.SizeDelta = new Vector2(w * s, h * s);
        foreach (var t in copy.SceneObject.GetComponentsInChildren<UiText>(includeInactive: true))
        {
            t.FontSize *= s;
            t.MaxFontSize *= s;
            t.MinFontSize = MathF.Min(t.MinFontSize, t.MaxFontSize);
        }
        copy.SetAnchors(new Vector2(0.5f, 0.5f));
        copy.AnchoredPosition = Vector2.Zero;
        copy.Transform.LocalScale *= ItemScale;
        Open(itemPopUp, itemAcceptButton, itemCloseButton, onAcceptAction, onCloseAction);
    }

    /// <summary>The factor that fits an item of w × h inside the holder; an item without a width or a height is shown unscaled.</summary>
    public static float FitScale(Vector2 holder, float w, float h)
    {
        if (!(w > 0f) || !(h > 0f)) return 1f;
        float sH = holder.Y / h, sW = holder.X / w;
        return sH < sW ? sH : sW;
    }

    public void PromptPurchaseConfirmation(string product, int price, bool paidWithHC, Action? onAcceptAction, Action? onCloseAction, string desc)
    {
        _activeWindow = IsClosing;
        this.price.Text = price.ToString("N0", numberFormat);
        currencyImg.PictureId = SacPicture();
        purchaseDesc.Text = desc;
        itemToPurchaseTitle.Text = product;
        Open(purchasePopUp, purchaseAcceptButton, purchaseCloseButton, onAcceptAction, onCloseAction);
    }

    public void PromptInsufficentFunds(string product, string buttonDesc, bool paidWithHC, Action? onAcceptAction, Action? onCloseAction)
    {
        _activeWindow = IsClosing;
        fundsTitleText.Text = product;
        fundsButtonText.Text = buttonDesc;
        fundsCurrencyImg.PictureId = SacPicture();
        Open(fundsPopUp, fundsAcceptButton, fundsCloseButton, onAcceptAction, onCloseAction);
        AudioManager.Of(Engine)?.PlayErrorSFX();
    }

    string SacPicture() => GameManager.Of(Engine)?.spriteDictionary.sac ?? "icon/sac";

    void Open(SceneObject window, UiButton accept, UiButton close, Action? onAcceptAction, Action? onCloseAction)
    {
        // Prompted again while it shrinks: it stays open rather than vanish under the overlay at the close's end.
        if (_closing.Remove(window, out var closing))
        {
            closing.Routine.Stop();
            window.Transform.GetChild(0).LocalScale = closing.Scale;
            if (_closeCR == closing.Routine) _closeCR = null;
            _activeWindow = IsClosing;
        }
        Bind(accept, onAcceptAction);
        Bind(close, onCloseAction);
        overlayCanvas.Enabled = true;
        window.SetActive(true);
        AudioManager.Of(Engine)?.PlayPopUpSFX();
    }

    void Bind(UiButton button, Action? action)
    {
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(OnOutsidePopUpClick);
        if (action != null) button.onClick.AddListener(action);
        button.Interactable = true;
    }

    // ---- Closing ----

    /// <summary>Closes whatever window is open; during a close it only clicks.</summary>
    public void OnOutsidePopUpClick()
    {
        AudioManager.Of(Engine)?.PlayClickSFX();
        if (IsClosing) return;
        foreach (var (window, accept, close) in Windows())
        {
            if (!window.ActiveSelf) continue;
            // From here on the window is going: a second press must not run its action again.
            accept.Interactable = false;
            close.Interactable = false;
            var scale = window.Transform.GetChild(0).LocalScale;
            _closeCR = StartRoutine(ClosePopUp(window));
            _closing[window] = (_closeCR, scale);
        }
    }

    public void CallPopUpCloseButton() => Press(closeButton);

    static void Press(UiButton button)
    {
        if (button.Interactable) button.onClick.Invoke();
    }

    /// <summary>Shrinks the window to nothing in about 1/6 s, hides it, then gives it back its scale.</summary>
    public IEnumerator ClosePopUp(SceneObject openedPopUp)
    {
        var window = openedPopUp.Transform.GetChild(0);
        var s = window.LocalScale;
        float t = 0f;
        AudioManager.Of(Engine)?.PlayPopUpSFX();
        while (t < 1f - 1e-4f)
        {
            window.LocalScale = s * (1f - t);
            // Interface time: a slowed or paused game must not hold a window open.
            t += CloseSpeed * Time.UnscaledDeltaTime;
            yield return null;
        }
        window.LocalScale = Vector3.Zero;
        _closing.Remove(openedPopUp);
        openedPopUp.SetActive(false);
        // The flag outlives its prompt: with no window left open the overlay goes whatever it says.
        if (!_activeWindow || !Windows().Any(x => x.Window.ActiveSelf)) overlayCanvas.Enabled = false;
        yield return null;
        window.LocalScale = s;
        _closeCR = null;
    }
}
