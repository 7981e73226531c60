using System.Numerics;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.State;

namespace Gunfray.Menus;

/// <summary>
/// The home screen's row of models: every model in its chosen skin, the one in use shown larger and
/// bright, the others smaller and dimmed. Clicking one makes it the model in use (saved with the next
/// save, as every change of the record).
/// </summary>
public sealed class CharacterPicker : Component
{
    public static readonly Rgba InUse = new(1, 1, 1, 1);
    public static readonly Rgba NotInUse = new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>One rectangle per model; its child 0 holds the model's live preview image.</summary>
    public UiRect[] renderTextureSpace = [];

    /// <summary>One preview per model.</summary>
    public Skinner[] skinners = [];

    GameManager? _gm;

    protected internal override void Start()
    {
        _gm = GameManager.Of(Engine);
        if (_gm == null) return;
        // A reload replaces the record: dress and size the previews from the new one.
        _gm.onUpdateData += Refresh;
        Refresh();
    }

    protected internal override void OnDestroy()
    {
        if (_gm != null) _gm.onUpdateData -= Refresh;
    }

    void Refresh()
    {
        ResizeRenderTextures();
        var gm = GameManager.Require(Engine);
        var models = gm.GetPlayerData().GetModelsSkins();
        for (int m = 0; m < models.Length && m < skinners.Length; m++)
            skinners[m].ApplySkin(m, gm.skinDictionary.skins[m].skin[gm.GetPlayerData().GetSkinForModel(m)], true);
    }

    public void OnClickModel(int i)
    {
        var data = GameManager.Require(Engine).GetPlayerData();
        if (i < 0 || i >= data.GetModelsSkins().Length) return;
        data.SetUsingModel(i);
        ResizeRenderTextures();
    }

    /// <summary>The model in use at 1.25 times its rectangle, the others at two thirds; each preview square.</summary>
    public void ResizeRenderTextures()
    {
        int inUse = GameManager.Require(Engine).GetPlayerData().GetUsingModel();
        for (int i = 0; i < renderTextureSpace.Length; i++)
        {
            var space = renderTextureSpace[i];
            var s = space.Size;
            bool chosen = i == inUse;
            s = chosen ? s * 1.25f : s / 1.5f;
            var preview = space.Transform.GetChild(0).SceneObject;
            var image = preview.GetComponent<UiImage>();
            if (image != null) image.Color = chosen ? InUse : NotInUse;
            var rect = preview.GetComponent<UiRect>();
            if (rect == null) continue;
            float side = MathF.Min(s.X, s.Y);
            rect.SizeDelta = new Vector2(side, side) - (rect.AnchorMax - rect.AnchorMin) * space.Size;
        }
    }
}
