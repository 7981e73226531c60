using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.State;

namespace Gunfray.Match;

/// <summary>Dresses a character or a menu preview: one model shown, wearing one skin.</summary>
public sealed class Skinner : Component
{
    /// <summary>One entry per model, in catalogue order.</summary>
    public CharacterModel[] models = [];

    /// <summary>The catalogue random skins come from; the game state's when not set.</summary>
    public SkinDictionary? catalogue;

    /// <summary>The model shown by the last dressing, or -1.</summary>
    public int ModelShown { get; private set; } = -1;

    /// <summary>The skin worn since the last dressing.</summary>
    public Skin? SkinShown { get; private set; }

    /// <summary>Shows model <paramref name="model"/> in skin <paramref name="sk"/>; previews pass true for <paramref name="diffTex"/>.</summary>
    public void ApplySkin(int model, Skin sk, bool diffTex)
    {
        for (int k = 0; k < models.Length; k++)
        {
            if (k == model)
            {
                models[k].SetModelActive(true);
                models[k].ApplySkin(sk, diffTex);
            }
            else models[k].SetModelActive(false);
        }
        ModelShown = model;
        SkinShown = sk;
    }

    /// <summary>The player's model in use with that model's chosen skin.</summary>
    public void ApplyPlayerSkin(bool diffTex)
    {
        var gm = GameManager.Require(Engine);
        ApplySkin(gm.GetPlayerData().GetUsingModel(), gm.GetModelTexture(), diffTex);
    }

    /// <summary>A random model in a random skin of it. Looks only, so the cosmetic source draws it.</summary>
    public void ApplyRandomSkin()
    {
        var dict = catalogue ?? GameManager.Require(Engine).skinDictionary;
        var random = Engine.CosmeticRandom;
        int model = random.Range(0, Math.Min(models.Length, dict.skins.Length));
        ApplySkin(model, dict.GetRandomSkinForModel(model, random), false);
    }
}
