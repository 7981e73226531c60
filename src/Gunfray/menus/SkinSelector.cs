/*
 * Shows one skin of one model as a tile and passes its clicks on. UpdateSkinSelector must run
 * first: it stores the model, the index and the manager that OnClick depends on, then picks the
 * tile's look from the player's level and owned skins. A click clears the new mark, previews the
 * skin through the CustomizationManager and refreshes the shared buy button.
 */
using System.Globalization;
using System.Numerics;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.State;

namespace Gunfray.Menus;

/// <summary>
/// One tile of the customization strip: the skin's picture, and below it the price (reached but not
/// owned), "Level N" greyed (not reached yet) or nothing (owned); a marker while it is the previewed
/// one and another while it is new.
/// </summary>
public sealed class SkinSelector : Component
{
    Localization Localization => GameManager.LocalizationOf(Engine);

    public static readonly Rgba Locked = new(0.5f, 0.5f, 0.5f, 0.5f);

    public UiImage skinRender = null!;
    public SceneObject exclamation = null!;
    public SceneObject sac = null!;
    public SceneObject bottomPanel = null!;
    public SceneObject selected = null!;
    public SceneObject lockIcon = null!;
    public UiText lvlOrAmount = null!;
    public UiButton butt = null!;
    public BuySkinButton buySkinButton = null!;

    public CustomizationManager? customizationManager;
    public int modelDisplaying;
    public int index;

    public void UpdateSkinSelector(int modelDisplayed, int i, CustomizationManager cm)
    {
        var gm = GameManager.Require(Engine);
        var data = gm.GetPlayerData();
        modelDisplaying = modelDisplayed;
        index = i;
        var skinLevel = gm.skinLevels.GetSkinLevel(modelDisplayed, i);
        skinRender.PictureId = null;

        float level = data.GetLevel();
        bool owned = data.HasSkin(modelDisplayed, i);
        var textRect = lvlOrAmount.Rect();
        // Reaching the exact level is enough: level 5 opens a level 5 skin. Ownership is tested
        // separately, so an owned skin shows as owned even below its level.
        if (level >= skinLevel.level && !owned)
        {
            bottomPanel.SetActive(true);
            sac.SetActive(true);
            lockIcon.SetActive(false);
            // Starts the text further right to leave room for the sac icon; the locked case hides
            // the icon and starts at 0.05.
            textRect.AnchorMin = new Vector2(0.4f, 0f);
            lvlOrAmount.Text = skinLevel.amount.ToString(CultureInfo.InvariantCulture);
            skinRender.Color = Rgba.White;
        }
        else if (owned)
        {
            // The sac icon and text keep their old state here, as both other cases set them again.
            bottomPanel.SetActive(false);
            lockIcon.SetActive(false);
            skinRender.Color = Rgba.White;
        }
        else
        {
            bottomPanel.SetActive(true);
            sac.SetActive(false);
            lockIcon.SetActive(true);
            textRect.AnchorMin = new Vector2(0.05f, 0f);
            lvlOrAmount.Text = Localization.GetString("Skins.Level") + " " + skinLevel.level.ToString(CultureInfo.InvariantCulture);
            skinRender.Color = Locked;
        }

        customizationManager = cm;
        skinRender.PictureId = gm.spriteDictionary.skinRenders[modelDisplayed].modelRenders[i];
        // A tile can be updated more than once; without this, one click would run OnClick several
        // times.
        butt.onClick.RemoveAllListeners();
        butt.onClick.AddListener(OnClick);
        // The skin in use is selected as if clicked, so the fields above must already be set. This
        // also clears its new mark before the next line reads it.
        if (i == data.GetSkinForModel(modelDisplayed)) OnClick();
        exclamation.SetActive(data.IsNewSkin(modelDisplayed, i));
    }

    public void OnClick()
    {
        var data = GameManager.Require(Engine).GetPlayerData();
        if (data.IsNewSkin(modelDisplaying, index))
        {
            exclamation.SetActive(false);
            // Changes the player data only; nothing here saves the game.
            data.SetNewSkin(modelDisplaying, index, false);
        }
        // With no manager set the preview is skipped, but the buy button still updates.
        customizationManager?.SelectSkin(modelDisplaying, index);
        UpdateBuyButton();
    }

    public void UpdateBuyButton() => buySkinButton.UpdateBehaviour(modelDisplaying, index);

    /// <summary>Marks the tile as the previewed one; the keyboard focus starts on it when the screen opens.</summary>
    public void UpdateSelected(bool b)
    {
        selected.SetActive(b);
        butt.FocusFirst = b;
    }
}
