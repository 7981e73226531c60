/*
 * Checks that a Skinner shows exactly the model and parts a skin asks for, using the shipped
 * catalogue and a character built in a headless scene. Build loads that scene and returns the
 * harness, which the calling test must dispose, with the Skinner and the character. The tests
 * apply skins and read the outcome from the scene tree, where a child's position under its holder
 * is its variant number and ActiveSelf tells whether it is shown.
 */
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Match;

namespace Gunfray.Tests.Headless;

public class SkinnerTests
{
    static SkinDictionary Catalogue() =>
        DataFile.Load<SkinDictionary>(Path.Combine(AppContext.BaseDirectory, "data"), GameData.SkinDictionaryFile);

    /// <summary>
    /// With withSlot set, a KnifeSlot child is made under the character and slot is ignored. The
    /// null! values are filled by the scene callback, so Load must have run it before the return.
    /// </summary>
    static (Harness H, Skinner S, SceneObject Character) Build(Transform? slot = null, bool withSlot = false)
    {
        var h = new Harness();
        Skinner s = null!;
        SceneObject c = null!;
        h.Load(scene =>
        {
            c = scene.CreateObject("Character");
            var knifeSlot = withSlot ? c.CreateChild("KnifeSlot").Transform : slot;
            s = CharacterModelBuilder.Build(c, Catalogue(), knifeSlot);
        });
        return (h, s, c);
    }

    static List<SceneObject> Children(SceneObject holder) =>
        holder.Transform.Children.Select(t => t.SceneObject).ToList();

    [Fact]
    public void Every_skin_of_the_catalogue_can_be_worn_and_shows_exactly_its_variants()
    {
        var (h, s, _) = Build();
        using var _h = h;
        var cat = Catalogue();
        for (int m = 0; m < cat.skins.Length; m++)
            foreach (var sk in cat.skins[m].skin)
            {
                s.ApplySkin(m, sk, diffTex: false);
                for (int k = 0; k < s.models.Length; k++) Assert.Equal(k == m, s.models[k].pater.ActiveSelf);
                var model = s.models[m];
                foreach (var (holder, family, v, tex) in new[]
                {
                    (model.bodyPater, "body", sk.body, sk.bodyTex), (model.glassesPater, "glasses", sk.glasses, sk.glassesTex),
                    (model.hatPater, "hat", sk.hat, sk.hatTex), (model.headPater, "head", sk.head, sk.headTex),
                    (model.moustachesPater, "moustache", sk.moustache, sk.moustacheTex),
                })
                {
                    var kids = Children(holder);
                    // Indexes are attached before filtering, so the list holds original positions.
                    // Equality with [v] then demands exactly one active child, at position v.
                    Assert.Equal([v], kids.Select((c, i) => (c, i)).Where(p => p.c.ActiveSelf).Select(p => p.i));
                    // Variant 0 is skipped because it keeps its own material, whatever texture the
                    // skin names.
                    if (v != 0) Assert.Equal(tex, kids[v].GetComponent<MeshView>()!.TextureId);
                    Assert.Equal(family + "." + v, kids[v].GetComponent<MeshView>()!.PartId);
                }
                Assert.Equal([sk.knifeWeapon], Children(model.knifePater).Select((c, i) => (c, i)).Where(p => p.c.ActiveSelf).Select(p => p.i));
            }
    }

    [Fact]
    public void Variant_zero_keeps_its_own_material_and_only_previews_change_the_outline()
    {
        var (h, s, _) = Build();
        using var _h = h;
        var baseSkin = Catalogue().skins[0].skin[0];
        // Body is variant 0 while hat and glasses are not, so one skin covers both the untouched
        // and the retextured case.
        var sk = baseSkin with { body = 0, hat = 1, glasses = 1, hatTex = "tex/hat/red", glassesTex = "tex/glasses/red" };
        var body0 = Children(s.models[0].bodyPater)[0].GetComponent<MeshView>()!;
        var hat1 = Children(s.models[0].hatPater)[1].GetComponent<MeshView>()!;
        var glasses1 = Children(s.models[0].glassesPater)[1].GetComponent<MeshView>()!;

        s.ApplySkin(0, sk, diffTex: false);
        Assert.Null(body0.TextureId);
        Assert.False(hat1.Outline);
        Assert.False(glasses1.Outline);

        // With diffTex on, only the hat gains an outline: the glasses do not, nor does the variant
        // 0 body.
        s.ApplySkin(0, sk, diffTex: true);
        Assert.Null(body0.TextureId);
        Assert.False(body0.Outline);
        Assert.True(hat1.Outline);
        Assert.False(glasses1.Outline);
        Assert.Equal("tex/hat/red", hat1.TextureId);

        // Set by hand to show that applying without diffTex leaves an existing outline alone
        // instead of clearing it.
        glasses1.Outline = true;
        s.ApplySkin(0, sk, diffTex: false);
        Assert.True(glasses1.Outline);
    }

    [Fact]
    public void Knives_in_the_hand_slot_follow_the_model_shown()
    {
        var (h, s, c) = Build(withSlot: true);
        using var _h = h;
        var slot = c.Transform.Find("KnifeSlot")!;
        Assert.Equal(s.models.Length, slot.ChildCount);
        var cat = Catalogue();
        s.ApplySkin(2, cat.skins[2].skin[3], false);
        // The knife holders hang from the slot and not from their models, so hiding a model would
        // not hide its knives; each holder must be switched itself.
        for (int k = 0; k < s.models.Length; k++) Assert.Equal(k == 2, s.models[k].knifePater.ActiveSelf);
    }

    [Fact]
    public void A_random_skin_is_a_real_skin_of_the_model_shown_and_leaves_the_match_random_alone()
    {
        var (h, s, _) = Build();
        using var _h = h;
        var cat = Catalogue();
        var models = new HashSet<int>();
        // The forty draws together have to show each model at least once for the count below to
        // hold.
        for (int i = 0; i < 40; i++)
        {
            s.ApplyRandomSkin();
            models.Add(s.ModelShown);
            Assert.Contains(s.SkinShown!, cat.skins[s.ModelShown].skin);
        }
        Assert.Equal(cat.skins.Length, models.Count);
        using var fresh = new Harness();
        // Both harnesses start from the same random state, so the next numbers differ if
        // ApplyRandomSkin drew from the engine's generator.
        Assert.Equal(fresh.Engine.Random.NextUInt(), h.Engine.Random.NextUInt());
    }
}
