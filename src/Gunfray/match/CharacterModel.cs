using Gunfray.Core;
using Gunfray.Engine;

namespace Gunfray.Match;

/// <summary>
/// One model inside a character: its root and the holders whose child k is variant k of that part.
/// Dressing a part shows exactly the skin's variant and gives it the skin's texture.
/// </summary>
public sealed class CharacterModel
{
    public required SceneObject pater { get; init; }
    public required SceneObject bodyPater { get; init; }
    public required SceneObject glassesPater { get; init; }
    public required SceneObject hatPater { get; init; }
    public required SceneObject headPater { get; init; }
    public required SceneObject moustachesPater { get; init; }
    public required SceneObject knifePater { get; init; }

    public void SetModelActive(bool b)
    {
        pater.SetActive(b);
        // Knives may sit in the hand's weapon slot rather than under the model; they follow the model then.
        if (!IsUnder(knifePater, pater)) knifePater.SetActive(b);
    }

    public void ApplySkin(Skin sk, bool diffTex)
    {
        ApplyPart(bodyPater, sk.body, sk.bodyTex, CharacterParts.Body, diffTex);
        ApplyPart(glassesPater, sk.glasses, sk.glassesTex, CharacterParts.Glasses, diffTex);
        ApplyPart(hatPater, sk.hat, sk.hatTex, CharacterParts.Hat, diffTex);
        ApplyPart(headPater, sk.head, sk.headTex, CharacterParts.Head, diffTex);
        ApplyPart(moustachesPater, sk.moustache, sk.moustacheTex, CharacterParts.Moustache, diffTex);
        var knives = knifePater.Transform;
        for (int k = 0; k < knives.ChildCount; k++) knives.GetChild(k).SceneObject.SetActive(k == sk.knifeWeapon);
    }

    static void ApplyPart(SceneObject holder, int variant, string texture, string family, bool diffTex)
    {
        var t = holder.Transform;
        for (int k = 0; k < t.ChildCount; k++)
        {
            var child = t.GetChild(k).SceneObject;
            if (k != variant)
            {
                child.SetActive(false);
                continue;
            }
            child.SetActive(true);
            // Variant 0 is drawn with its own material, untouched.
            if (k == 0) continue;
            foreach (var view in child.GetComponents<MeshView>())
            {
                view.TextureId = texture;
                // Only previews change the outline; in a match the material keeps what it had.
                if (diffTex) view.Outline = CharacterParts.OutlinedInPreviews(family);
            }
        }
    }

    static bool IsUnder(SceneObject obj, SceneObject root)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t == root.Transform) return true;
        return false;
    }
}
