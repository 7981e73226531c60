using System.Numerics;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.State;

namespace Gunfray.Menus;

/// <summary>
/// The customization screen: browse the models, preview each skin on a model the player can turn,
/// select an owned skin. An unowned skin is previewed (and its tile marked) without being selected;
/// leaving the screen dresses every preview in its selected skin again and undoes the turning.
/// </summary>
public sealed class CustomizationManager : Component
{
    public UiRect rawImagePater = null!;
    public UiImage playerRawImage = null!;
    /// <summary>One live preview picture per model.</summary>
    public string[] renderTextures = [];
    public UiRect? skinsSelectorPater;
    public Skinner[] skinners = [];
    public SkinSelector[] skinSelectors = [];
    public UiScrollView scrollRect = null!;
    /// <summary>One turnable preview per model.</summary>
    public Transform[] playersTransform = [];
    /// <summary>The live cameras of the previews, on only while the screen shows.</summary>
    public RenderTarget[] previewCameras = [];
    /// <summary>The free-sacs offer's place, inside the buy button's not-enough-sacs panel.</summary>
    public UiRect? offerSlot;
    /// <summary>Optional: shows which model is browsed ("2 / 4").</summary>
    public UiText? modelCounter;
#if DEBUG
    /// <summary>Development builds only: any skin can be selected without owning it.</summary>
    public bool debug;
#endif

    public int modelDisplayed;

    bool DebugSelect =>
#if DEBUG
        debug;
#else
        false;
#endif

    int ModelCount => GameManager.Require(Engine).skinDictionary.skins.Length;

    protected internal override void Awake() => FitContent(skinSelectors.Length);

    protected internal override void Start()
    {
        var s = rawImagePater.Size;
        float side = MathF.Min(s.X, s.Y);
        playerRawImage.Rect().SizeDelta = new Vector2(side, side);
    }

    protected internal override void OnEnable()
    {
        var gm = GameManager.Of(Engine);
        if (gm == null) return;
        modelDisplayed = gm.GetPlayerData().GetUsingModel();
        ShowModel();
        UpdateSkinSelectors();
    }

    protected internal override void OnDisable()
    {
        var gm = GameManager.Of(Engine);
        if (gm == null) return;
        var data = gm.GetPlayerData();
        for (int m = 0; m < skinners.Length && m < ModelCount; m++)
            skinners[m].ApplySkin(m, gm.skinDictionary.skins[m].skin[data.GetSkinForModel(m)], true);
        ResetRotations();
        foreach (var cam in previewCameras) cam.Enabled = false;
    }

    /// <summary>Tile j shows skin j of the displayed model; tiles past the model's skins are hidden.</summary>
    public void UpdateSkinSelectors()
    {
        int skins = GameManager.Require(Engine).skinDictionary.skins[modelDisplayed].skin.Length;
        for (int j = 0; j < skinSelectors.Length; j++)
        {
            bool shown = j < skins;
            skinSelectors[j].SceneObject.SetActive(shown);
            if (shown) skinSelectors[j].UpdateSkinSelector(modelDisplayed, j, this);
        }
        FitContent(Math.Min(skins, skinSelectors.Length));
    }

    public void ChangeModel(bool forward)
    {
        int count = ModelCount;
        modelDisplayed = forward ? (modelDisplayed + 1) % count : modelDisplayed == 0 ? count - 1 : modelDisplayed - 1;
        ShowModel();
        UpdateSkinSelectors();
        ResetRotations();
    }

    /// <summary>A tenth of the strip per step, snapping to the end within the last tenth.</summary>
    public void MoveScroll(bool forward)
    {
        float p = scrollRect.HorizontalNormalizedPosition;
        if (forward)
        {
            if (p >= 1f) return;
            scrollRect.HorizontalNormalizedPosition = p > 0.9f ? 1f : p + 0.1f;
        }
        else
        {
            if (p <= 0f) return;
            scrollRect.HorizontalNormalizedPosition = p < 0.1f ? 0f : p - 0.1f;
        }
    }

    public void RotateCharacter(float r)
    {
        if (modelDisplayed < playersTransform.Length)
            playersTransform[modelDisplayed].LocalRotation *= MathUtil.FromYaw(r);
    }

    /// <summary>The tiles' click: selects an owned skin, and previews and marks any skin.</summary>
    public void SelectSkin(int m, int i)
    {
        var gm = GameManager.Require(Engine);
        var data = gm.GetPlayerData();
        if ((data.HasSkin(m, i) || DebugSelect) && data.GetSkinForModel(m) != i)
        {
            data.SetSkinForModel(m, i);
            Engine.Log.Info($"Skins: selected skin {i} of model {m}");
        }
        for (int j = 0; j < skinSelectors.Length; j++) skinSelectors[j].UpdateSelected(j == i);
        if (m < skinners.Length) skinners[m].ApplySkin(m, gm.skinDictionary.skins[m].skin[i], true);
    }

    /// <summary>The same for the displayed model, leaving the selection markers alone.</summary>
    public void SelectSkin(int i)
    {
        var gm = GameManager.Require(Engine);
        var data = gm.GetPlayerData();
        int m = modelDisplayed;
        if (data.HasSkin(m, i) || DebugSelect) data.SetSkinForModel(m, i);
        if (m < skinners.Length) skinners[m].ApplySkin(m, gm.skinDictionary.skins[m].skin[i], true);
    }

    public void ClosePanel() => PanelClips.CloseAndHide(this, SceneObject);

    void ShowModel()
    {
        if (modelDisplayed < renderTextures.Length) playerRawImage.PictureId = renderTextures[modelDisplayed];
        for (int m = 0; m < previewCameras.Length; m++) previewCameras[m].Enabled = m == modelDisplayed;
        if (modelCounter != null) modelCounter.Text = $"{modelDisplayed + 1} / {ModelCount}";
    }

    void ResetRotations()
    {
        foreach (var t in playersTransform) t.LocalRotation = Quaternion.Identity;
    }

    /// <summary>The strip is as wide as its shown tiles with their spacing.</summary>
    void FitContent(int tiles)
    {
        var content = scrollRect?.Content;
        if (content == null || skinSelectors.Length == 0) return;
        var row = content.GetComponent<UiLayoutGroup>();
        float spacing = row?.Spacing ?? 0f;
        float padding = row == null ? 0f : row.Padding.Left + row.Padding.Right;
        float width = skinSelectors[0].Rect().Size.X;
        content.SizeDelta = new Vector2(tiles * (width + spacing) + padding, content.SizeDelta.Y);
    }
}
