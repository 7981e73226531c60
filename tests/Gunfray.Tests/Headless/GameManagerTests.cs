using Gunfray.Core;
using Gunfray.Match;
using Gunfray.State;

namespace Gunfray.Tests.Headless;

public class GameManagerTests
{
    [Fact]
    public void Creation_makes_one_persistent_state_and_a_later_copy_removes_itself()
    {
        using var f = new GameStateFixture();
        var first = f.GM;
        Assert.Equal(60, f.Engine.Time.TargetFrameRate);
        Assert.Same(f.Engine.PersistentScene, first.SceneObject.Scene);
        Assert.Equal(GAME_MODE.ALL, first.GetGameMode());
        Assert.Equal(MAPS.MAP_DAY, first.GetMap());
        first.SetMap(MAPS.PORT);
        first.SetGameMode(GAME_MODE.ROYALE);

        f.H.Load(scene => scene.CreateObject("GameManager").AddComponent<GameManager>(), "Again");
        f.H.Step();
        Assert.Same(first, GameManager.Require(f.Engine));
        Assert.Single(f.Engine.FindObjectsOfType<GameManager>());
        Assert.Equal((MAPS.PORT, GAME_MODE.ROYALE), (GameManager.Require(f.Engine).GetMap(), GameManager.Require(f.Engine).GetGameMode()));
    }

    [Theory]
    [InlineData(MAPS.MAP_DAY, false, MAPS.PORT)]
    [InlineData(MAPS.PORT, true, MAPS.MAP_DAY)]
    [InlineData(MAPS.NUKETOWN, true, MAPS.PARKING)]
    [InlineData(MAPS.NUKETOWN, false, MAPS.MAP_DAY)]
    [InlineData(MAPS.AIRPORT, true, MAPS.PORT)]
    public void Stepping_the_map_wraps_at_both_ends(MAPS from, bool forward, MAPS to)
    {
        using var f = new GameStateFixture();
        f.GM.SetMap(from);
        f.GM.SetMap(forward);
        Assert.Equal(to, f.GM.GetMap());
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Only_a_stored_noAds_of_1_switches_adverts_off(int stored, bool noAds)
    {
        using var f = new GameStateFixture();
        f.GM.RebuildFrom(new SaveData { noAds = stored });
        Assert.Equal(noAds, f.GM.GetNoAds());
    }

    [Fact]
    public void Every_reset_and_rebuild_replaces_the_records_and_announces_it()
    {
        using var f = new GameStateFixture();
        var gm = f.GM;
        int updates = 0;
        gm.onUpdateData += () => updates++;
        var before = (gm.GetPlayerData(), gm.GetSettings(), gm.GetBoostRewarded(), gm.GetExpSacRewarded(), gm.GetSacCustomizeRewarded(), gm.GetMapRewarded(), gm.GetSaveData());
        gm.SetNoAds(true);

        gm.InitValues();

        Assert.Equal(1, updates);
        Assert.False(gm.GetNoAds());
        Assert.NotSame(before.Item1, gm.GetPlayerData());
        Assert.NotSame(before.Item2, gm.GetSettings());
        Assert.NotSame(before.Item3, gm.GetBoostRewarded());
        Assert.NotSame(before.Item4, gm.GetExpSacRewarded());
        Assert.NotSame(before.Item5, gm.GetSacCustomizeRewarded());
        Assert.NotSame(before.Item6, gm.GetMapRewarded());
        Assert.NotSame(before.Item7, gm.GetSaveData());

        var manager = gm.GetSaveData();
        gm.UpdateData();
        Assert.Equal(2, updates);
        Assert.Same(manager, gm.GetSaveData());
        Assert.True(f.Engine.Log.Contains("UpdateFromLocal"));
    }

    [Fact]
    public void Settings_listeners_hear_every_record_the_game_state_swaps_in_and_no_other_engines()
    {
        using var f = new GameStateFixture();
        using var other = new GameStateFixture();
        var heard = new List<float>();
        GameManager.SettingsEventsOf(f.Engine).onVolumeChanged += heard.Add;

        f.GM.GetSettings().SetVolume(0.5f);
        f.GM.InitValues();
        f.GM.GetSettings().SetVolume(0.25f);
        f.GM.RebuildFrom(new SaveData { ss = new SerializableSettings { volume = 1f } });
        f.GM.GetSettings().SetVolume(0.1f);
        other.GM.GetSettings().SetVolume(0.9f);

        Assert.Equal([0.5f, 0.25f, 0.1f], heard);
    }

    [Fact]
    public void A_save_missing_some_records_rebuilds_those_with_defaults()
    {
        using var f = new GameStateFixture();
        f.GM.RebuildFrom(new SaveData { spd = new SerializablePlayerData { exp = 400, sacs = 3, mo = [true, true] } });
        Assert.Equal(2f, f.GM.GetPlayerData().GetLevel());
        Assert.Equal(0.75f, f.GM.GetSettings().GetVolume());
        Assert.True(f.GM.GetExpSacRewarded().CanPickExp());
        Assert.False(f.GM.GetBoostRewarded().IsBoostActive());
        Assert.True(f.GM.GetPlayerData().HasSkin(3, 3));
    }

    [Fact]
    public void The_model_texture_is_the_chosen_skin_of_the_model()
    {
        using var f = new GameStateFixture();
        var p = f.GM.GetPlayerData();
        p.SetSkinForModel(1, 5);
        p.SetSkinForModel(2, 7);
        p.SetUsingModel(2);
        Assert.Same(f.GM.skinDictionary.skins[1].skin[5], f.GM.GetModelTexture(1));
        Assert.Same(f.GM.skinDictionary.skins[2].skin[7], f.GM.GetModelTexture());
    }

    [Theory]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, false, true)]
    [InlineData(true, true, true, false)]
    [InlineData(false, false, false, false)]
    public void The_development_keys_save_or_load_never_both(bool s, bool l, bool saved, bool loaded)
    {
        using var f = new GameStateFixture();
        f.GM.HandleDevKeys(s, l);
        Assert.Equal(saved, File.Exists(f.GM.GetSaveData().Store.PathOf(SaveDataManager.newSaveIdentifier)));
        Assert.Equal(loaded, f.Engine.Log.Contains("LoadData"));
    }

#if DEBUG
    [Fact]
    public void Pressing_S_saves_and_L_loads_in_development_builds()
    {
        using var f = new GameStateFixture();
        f.H.Step();
        f.H.PressKey(Engine.Key.S);
        Assert.True(File.Exists(f.GM.GetSaveData().Store.PathOf(SaveDataManager.newSaveIdentifier)));
        Assert.False(f.Engine.Log.Contains("LoadData"));
        f.H.PressKey(Engine.Key.L);
        Assert.True(f.Engine.Log.Contains("NuevoSaveData"));
    }
#endif
}
