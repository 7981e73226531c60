/*
 * Checks that picture ids from the game's data resolve to pictures that can be made. An id first
 * goes through PictureIds.Canonical, and IsMade then judges the result with the help of two
 * callbacks, one for scenes and one for skins.
 */
using Gunfray.Engine;
using Gunfray.Core;
using Gunfray.Desktop.Pictures;
using Gunfray.Scenes;
using Gunfray.Startup;

namespace Gunfray.Tests.Headless;

public class PictureIdTests
{
    [Theory]
    [InlineData("weapon/REVOLVER", "weapon.REVOLVER")]
    [InlineData("icon/sac", "sac")]
    [InlineData("map/MAP_DAY", "scene/MapDay")]
    [InlineData("map/PORT", "scene/Port")]
    [InlineData("skin/2/5", "skin/2/5")]
    [InlineData("ui/ring", "ui/ring")]
    public void Catalogue_ids_map_onto_the_library(string id, string canonical) =>
        Assert.Equal(canonical, PictureIds.Canonical(id));

    [Fact]
    public void Every_picture_of_the_catalogue_is_made_rather_than_a_placeholder()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "data");
        var sprites = DataFile.Load<SpriteDictionary>(dir, GameData.SpriteDictionaryFile);
        var skins = DataFile.Load<SkinDictionary>(dir, GameData.SkinDictionaryFile);
        // Both indexes are checked before use, so an id with a model or skin out of range gives
        // false instead of an exception.
        bool SkinExists(int m, int s) => m >= 0 && m < skins.skins.Length && s >= 0 && s < skins.skins[m].skin.Length;
        // Gathers the ids from the weapon, map and skin data, then the tutorial picture of each
        // control type, and last one tutorial picture drawn for changed key bindings.
        var ids = sprites.weaponSprites.Concat(sprites.mapSprites).Append(sprites.sac)
            .Concat(sprites.skinRenders.SelectMany(r => r.modelRenders))
            .Concat(Enum.GetValues<Gunfray.Core.CONTROL_TYPE>().Select(c => Gunfray.Menus.TutorialPanel.PictureOf(c)))
            .Append(Gunfray.Menus.TutorialPanel.PictureOf(Gunfray.Core.CONTROL_TYPE.TWO_FIRE_ON_UP, Rebound()));
        foreach (var id in ids)
            Assert.True(PictureIds.IsMade(PictureIds.Canonical(id), SceneCatalog.Contains, SkinExists), $"'{id}' would show the placeholder");
    }

    [Fact]
    public void Ids_nobody_makes_are_told_apart()
    {
        // The callbacks that accept everything leave the id itself as the only ground for refusal.
        // Only the moon needs the real scene catalogue, since its form is valid and just the scene
        // is unknown.
        Assert.False(PictureIds.IsMade("weapon.LASER", _ => true, (_, _) => true));
        Assert.False(PictureIds.IsMade("scene/Moon", SceneCatalog.Contains, (_, _) => true));
        Assert.False(PictureIds.IsMade("skin/x/1", _ => true, (_, _) => true));
        Assert.False(PictureIds.IsMade("tutorial/1/I,J", _ => true, (_, _) => true));
        Assert.False(PictureIds.IsMade("banana", _ => true, (_, _) => true));
    }

    static Gunfray.Engine.KeyBindings Rebound()
    {
        var keys = new Gunfray.Engine.KeyBindings();
        keys.Bind(KeyAction.MoveUp, Gunfray.Engine.Key.Space);
        return keys;
    }
}
