using Gunfray.Core;
using Gunfray.Engine;

namespace Gunfray.Match;

/// <summary>
/// Builds a character's models from the skin catalogue (names and ids in <see cref="CharacterParts"/>):
/// every model gets as many variants of each part as its skins use, so every skin can be worn.
/// </summary>
public static class CharacterModelBuilder
{
    /// <summary>
    /// Adds the models under <paramref name="character"/> and a <see cref="Skinner"/> on it, dressed in skin 0
    /// of model 0. Knives go under <paramref name="knifeSlot"/> when given (the knife entry of the hand, at the
    /// character's origin, so the knife hides while a gun is held), else under each model.
    /// </summary>
    public static Skinner Build(SceneObject character, SkinDictionary catalogue, Transform? knifeSlot = null)
    {
        var root = character.CreateChild(CharacterParts.ModelsRoot);
        var models = new CharacterModel[catalogue.skins.Length];
        for (int m = 0; m < models.Length; m++)
            models[m] = BuildModel(root, m, catalogue.skins[m].skin, knifeSlot);
        var skinner = character.AddComponent<Skinner>();
        skinner.models = models;
        skinner.catalogue = catalogue;
        if (models.Length > 0 && catalogue.skins[0].skin.Length > 0) skinner.ApplySkin(0, catalogue.skins[0].skin[0], false);
        return skinner;
    }

    static CharacterModel BuildModel(SceneObject root, int m, Skin[] skins, Transform? knifeSlot)
    {
        var pater = root.CreateChild(CharacterParts.ModelName(m));
        var color = CharacterParts.ModelColor(m);
        SceneObject Holder(string family, Func<Skin, int> variant, SceneObject parent)
        {
            var holder = parent.CreateChild(CharacterParts.HolderName(family));
            int count = skins.Length == 0 ? 1 : skins.Max(variant) + 1;
            for (int k = 0; k < count; k++)
            {
                var child = holder.CreateChild(CharacterParts.PartId(family, k));
                var view = child.AddComponent<MeshView>();
                view.Shape = MeshShape.Part;
                view.PartId = CharacterParts.PartId(family, k);
                view.Color = family == CharacterParts.Knife ? Rgba.White : color;
            }
            return holder;
        }

        var knives = Holder(CharacterParts.Knife, s => s.knifeWeapon, knifeSlot?.SceneObject ?? pater);
        if (knifeSlot != null) knives.Name = CharacterParts.HolderName(CharacterParts.Knife) + m;
        return new CharacterModel
        {
            pater = pater,
            bodyPater = Holder(CharacterParts.Body, s => s.body, pater),
            glassesPater = Holder(CharacterParts.Glasses, s => s.glasses, pater),
            hatPater = Holder(CharacterParts.Hat, s => s.hat, pater),
            headPater = Holder(CharacterParts.Head, s => s.head, pater),
            moustachesPater = Holder(CharacterParts.Moustache, s => s.moustache, pater),
            knifePater = knives,
        };
    }
}
