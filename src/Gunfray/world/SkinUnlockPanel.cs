using System.Collections;
using Gunfray.Engine;
using Gunfray.State;

namespace Gunfray.World;

/// <summary>
/// The level-up offer: the skin a new level makes buyable, with its price, shown once the level-up
/// animation has played; its continue button closes it with a shrink and then runs the caller's action.
/// </summary>
public sealed class SkinUnlockPanel : Component
{
    public const string CloseClip = "Anim_PopUpsClose";

    public UiText sacs = null!;
    public UiImage skinRender = null!;
    public UiButton myButt = null!;
    public ClipAnimation myAnim = null!;

    bool _closing;

    /// <summary>True while the panel is open or about to open (waiting for the level-up animation).</summary>
    public bool IsShown => SceneObject.ActiveSelf || _pending;

    bool _pending;

    /// <summary>
    /// Offers the skin of exactly <paramref name="level"/>: false when the panel will show one (after
    /// <paramref name="lvlUpAnim"/> has played), true when no skin asks for that level and nothing is shown.
    /// </summary>
    public bool UpdatePanel(int level, Action? onContinueAction, ClipAnimation? lvlUpAnim)
    {
        var gm = GameManager.Of(Engine);
        if (gm == null) return true;
        var picture = gm.skinLevels.GetSkinAndPriceForLevel(level, gm.spriteDictionary, gm.GetPlayerData(), out int amount);
        if (picture == null) return true;
        skinRender.PictureId = picture;
        sacs.Text = HudFormat.Int(amount);
        myButt.onClick.RemoveAllListeners();
        myButt.onClick.AddListener(() => OnContinueButton(onContinueAction));
        myButt.Interactable = true;
        _closing = false;
        _pending = true;
        // Run by the game state, which stays active while this panel is still hidden.
        gm.StartRoutine(OpenAfter(lvlUpAnim));
        return false;
    }

    IEnumerator OpenAfter(ClipAnimation? lvlUpAnim)
    {
        yield return Wait.While(() => lvlUpAnim != null && !lvlUpAnim.IsDestroyed && lvlUpAnim.IsPlaying);
        _pending = false;
        if (IsDestroyed) yield break;
        SceneObject.SetActive(true);
    }

    /// <summary>Closes the panel, as its button does, then runs <paramref name="onContinueAction"/>; a second press while it closes does nothing.</summary>
    public void OnContinueButton(Action? onContinueAction)
    {
        if (_closing || !SceneObject.ActiveSelf) return;
        _closing = true;
        myButt.Interactable = false;
        StartRoutine(Close(onContinueAction));
    }

    IEnumerator Close(Action? onContinueAction)
    {
        myAnim.Play(CloseClip);
        yield return Wait.While(() => myAnim.IsPlaying);
        SceneObject.SetActive(false);
        _closing = false;
        onContinueAction?.Invoke();
    }
}
