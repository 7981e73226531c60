/*
 * Checks the rules of a player's progress: the level curve, sacs, rewards, skins, maps, and the
 * rebuilding of a player from a stored record. The rule tests build a bare PlayerData from a list
 * of skin counts, one per model. Tests that need sounds, saving or the skin catalogue take the
 * player from a GameStateFixture, whose engine carries the services. Stored makes the records for
 * the restore tests, and those are measured against Shape. Where a test counts sounds, its
 * CountingSounds must be registered with the engine before the player does anything audible.
 */
using Gunfray.Core;
using Gunfray.Match;
using Gunfray.State;

namespace Gunfray.Tests.Headless;

public class ProgressionTests
{
    /// <summary>
    /// Four models with twelve skins each. The length of the list is the number of models and each
    /// entry the number of skins, so restored arrays are compared with it directly.
    /// </summary>
    static readonly int[] Shape = [12, 12, 12, 12];

    /// <summary>
    /// Takes the place of the progress sounds in the engine's services, so a test can tell how
    /// often each one was asked for.
    /// </summary>
    sealed class CountingSounds : IProgressSounds
    {
        public int Gain, Spend, Unlock;
        public void PlayGetSacSFX() => Gain++;
        public void PlaySpendSack() => Spend++;
        public void PlayUnlockSkinSFX() => Unlock++;
    }

    /// <summary>
    /// Level n begins at 100·n² experience and the fraction grows evenly up to the next level. For
    /// 250, level 1 begins at 100 and level 2 at 400, so the result is 1 + (250 − 100) / 300 = 1.5.
    /// The rows at 99, 100, 399 and 400 pin both sides of a boundary.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(99, 0.99f)]
    [InlineData(100, 1f)]
    [InlineData(250, 1.5f)]
    [InlineData(399, 1f + 299f / 300f)]
    [InlineData(400, 2f)]
    [InlineData(10000, 10f)]
    public void Level_follows_100_times_level_squared(int experience, float level)
    {
        var p = new PlayerData(Shape);
        p.AddExperience(experience);
        // Compared to five decimals, because fractions such as 299/300 have no exact float.
        Assert.Equal(level, p.GetLevel(), 5);
    }

    /// <summary>
    /// The three rows have different lengths to show that ownership goes by index, not by share:
    /// the model with only 4 skins is owned whole, the others up to index 3.
    /// </summary>
    [Fact]
    public void A_new_player_owns_the_four_free_skins_of_every_model_and_only_the_first_map()
    {
        var p = new PlayerData([4, 12, 6]);
        Assert.Equal([0, 0, 0], p.GetModelsSkins());
        Assert.Equal(0, p.GetUsingModel());
        Assert.Equal(0, p.GetSacs());
        Assert.Equal(0, p.GetExperience());
        Assert.Equal((0, 0, 0), (p.GetTotalKills(), p.GetAllVsAllWins(), p.GetRoyaleWins()));
        Assert.Equal([true, false, false, false, false], p.GetMapsOwned());
        var owned = p.GetSkinsOwned();
        Assert.Equal([4, 12, 6], owned.Select(r => r.Length));
        foreach (var row in owned)
            for (int i = 0; i < row.Length; i++) Assert.Equal(i < 4, row[i]);
        Assert.False(p.AnyNewSkin());
    }

    /// <summary>
    /// Spending the exact balance is allowed and one more is refused with nothing taken. Spending 0
    /// from 0 counts as a success, so it plays the sound and raises the event like any other
    /// purchase.
    /// </summary>
    [Theory]
    [InlineData(50, 50, true, 0)]
    [InlineData(50, 51, false, 50)]
    [InlineData(0, 0, true, 0)]
    public void Spending_sacs_checks_the_balance_first(int balance, int spend, bool ok, int left)
    {
        using var f = new GameStateFixture();
        var sounds = new CountingSounds();
        f.Engine.Services.Set<IProgressSounds>(sounds);
        var p = f.GM.GetPlayerData();
        p.AddSacs(balance);
        int events = 0;
        // Subscribed after AddSacs, so the count holds the change made by spending alone.
        p.onSacsChange += () => events++;

        Assert.Equal(ok, p.SubstractSac(spend));
        Assert.Equal(left, p.GetSacs());
        Assert.Equal(ok ? 1 : 0, events);
        Assert.Equal(ok ? 1 : 0, sounds.Spend);
        // The one gain comes from the AddSacs above, which plays its sound even for an amount of
        // 0. A refused purchase adds none.
        Assert.Equal(1, sounds.Gain);
    }

    /// <summary>
    /// The boost is worked in when the Rewards are made, so the fields already hold the doubled
    /// values: 100, 40 and 7 become 200, 80 and 14. ApplyRewards then adds 280 experience and 14
    /// sacs without knowing of any boost.
    /// </summary>
    [Theory]
    [InlineData(false, 100, 40, 7)]
    [InlineData(true, 200, 80, 14)]
    public void Rewards_double_every_value_while_the_boost_runs(bool boost, int pos, int kills, int sacs)
    {
        var r = new Rewards(100, 40, 7, boost);
        Assert.Equal((pos, kills, sacs), (r.positionExperience, r.killsExperience, r.sacs));
        Assert.Equal(pos + kills, r.GetTotalExp());

        var p = new PlayerData(Shape);
        p.ApplyRewards(r);
        Assert.Equal(pos + kills, p.GetExperience());
        Assert.Equal(sacs, p.GetSacs());
    }

    /// <summary>
    /// Only the first three places are graded. Any other position here gets the flat 10, including
    /// 0, which is no placing at all.
    /// </summary>
    [Theory]
    [InlineData(1, 100)]
    [InlineData(2, 80)]
    [InlineData(3, 60)]
    [InlineData(4, 10)]
    [InlineData(0, 10)]
    [InlineData(20, 10)]
    public void Experience_per_placing_is_the_same_in_both_modes(int position, int experience)
    {
        Assert.Equal(experience, PlayerData.ExperienceForRoyalePos(position));
        Assert.Equal(experience, PlayerData.ExperienceForAllVsAllPos(position));
    }

    [Fact]
    public void Experience_for_kills_is_ten_each() => Assert.Equal(70, PlayerData.ExperienceForKills(7));

    /// <summary>
    /// Builds a record whose counters all differ, so two fields swapped in a restore would show. A
    /// null owned leaves the whole ownership matrix out and a null mo leaves out the map list; both
    /// stand for a record that lacks them.
    /// </summary>
    static SerializablePlayerData Stored(bool[][]? owned = null, int[]? modelSkin = null, bool[]? mo = null) => new()
    {
        exp = 1234,
        sacs = 56,
        modelSkin = modelSkin ?? [3, 1, 0, 2],
        skinsOwned = owned == null ? null : new SerializableSkinsOwned(owned),
        usingModel = 2,
        tk = 7,
        avaw = 8,
        rw = 9,
        mo = mo,
    };

    /// <summary>
    /// The matrix is all false but for one cell. Skin 5 of model 1 is therefore owned, while skin 0
    /// of model 0 is not, although a new player would have it for free: defaults fill only what a
    /// record leaves out.
    /// </summary>
    [Fact]
    public void A_restore_takes_ownership_from_the_record_only_and_marks_nothing_new()
    {
        var owned = Shape.Select(n => new bool[n]).ToArray();
        owned[1][5] = true;
        var p = new PlayerData(Stored(owned, mo: [true, false, true, false, false]), Shape);

        Assert.Equal((1234, 56, 2), (p.GetExperience(), p.GetSacs(), p.GetUsingModel()));
        Assert.Equal((7, 8, 9), (p.GetTotalKills(), p.GetAllVsAllWins(), p.GetRoyaleWins()));
        Assert.Equal([3, 1, 0, 2], p.GetModelsSkins());
        Assert.True(p.HasSkin(1, 5));
        Assert.False(p.HasSkin(0, 0));
        Assert.Equal([true, false, true, false, false], p.GetMapsOwned());
        Assert.False(p.AnyNewSkin());
    }

    [Fact]
    public void A_restore_without_a_map_list_owns_only_the_first_map()
    {
        var p = new PlayerData(Stored(Shape.Select(n => new bool[n]).ToArray()), Shape);
        Assert.Equal([true, false, false, false, false], p.GetMapsOwned());
    }

    /// <summary>
    /// Records that don't fit Shape: six models of 14 skins with seven maps, one model with six
    /// skins, no matrix at all, and rows without cells. The stored skins 13 and 4 also test the
    /// range of the worn skin and the number of models.
    /// </summary>
    public static TheoryData<string, SerializablePlayerData> OddShapes => new()
    {
        { "more models and skins", Stored([[true, true, true, true, true, true, true, true, true, true, true, true, true, true], .. Enumerable.Repeat(new bool[14], 5)], [13, 1, 0, 2, 4, 4], [true, true, true, true, true, true, true]) },
        { "fewer models, shorter rows", Stored([[false, true, false, true, true, true]], [5], [false, true]) },
        { "no matrix, no skins", Stored(null, []) },
        { "empty rows", Stored([[], []], [0, 0]) },
    };

    [Theory]
    [MemberData(nameof(OddShapes))]
    public void A_record_of_another_shape_restores_to_the_current_one(string shape, SerializablePlayerData stored)
    {
        var p = new PlayerData(stored, Shape);

        Assert.Equal(Shape, p.GetSkinsOwned().Select(r => r.Length));
        Assert.Equal(Shape.Length, p.GetModelsSkins().Length);
        Assert.Equal(PlayerData.MapCount, p.GetMapsOwned().Length);
        Assert.All(p.GetModelsSkins().Select((s, m) => (s, m)), x => Assert.InRange(x.s, 0, Shape[x.m] - 1));
        // A missing matrix is treated as one without rows, so every cell below is expected to take
        // its default.
        var stRows = stored.skinsOwned?.ToMatrix() ?? [];
        for (int m = 0; m < Shape.Length; m++)
            for (int i = 0; i < Shape[m]; i++)
            {
                // Where the record has a cell it decides, even against a free skin; elsewhere the
                // first FreeSkins are owned. With the single six-cell row, skin 0 of model 0 stays
                // false and skin 6 is false by default, while skin 0 of model 1 is true.
                bool expected = m < stRows.Length && i < stRows[m].Length ? stRows[m][i] : i < PlayerData.FreeSkins;
                Assert.Equal(expected, p.HasSkin(m, i));
            }
        // Whatever the record held, every model can be dressed and every map read.
        for (int m = 0; m < Shape.Length; m++) Assert.True(p.GetSkinForModel(m) < Shape[m], shape);
        Assert.InRange(p.GetUsingModel(), 0, Shape.Length - 1);
    }

    /// <summary>
    /// The first map stays locked here because the record says false for it. Only maps 2 to 4,
    /// which the list doesn't reach, are filled from the defaults.
    /// </summary>
    [Fact]
    public void A_shorter_map_list_keeps_its_entries_and_the_rest_take_the_defaults()
    {
        var p = new PlayerData(Stored(null, mo: [false, true]), Shape);
        Assert.Equal([false, true, false, false, false], p.GetMapsOwned());
    }

    /// <summary>
    /// The order matters to listeners: a handler of onUnlockSkin may read the new ownership at
    /// once, but can't count on the save being on disk yet.
    /// </summary>
    [Fact]
    public void Unlocking_a_skin_plays_sets_announces_then_saves()
    {
        using var f = new GameStateFixture();
        var sounds = new CountingSounds();
        f.Engine.Services.Set<IProgressSounds>(sounds);
        var p = f.GM.GetPlayerData();
        bool ownedWhenAnnounced = false;
        // Runs inside UnlockSkin. The flag becomes true only if the skin is already owned and the
        // save file doesn't exist at that moment; the file is looked for again after the call
        // returns.
        p.onUnlockSkin += (m, i) => ownedWhenAnnounced = p.HasSkin(m, i) && !File.Exists(f.GM.GetSaveData().Store.PathOf(SaveDataManager.newSaveIdentifier));

        p.UnlockSkin(2, 9);

        Assert.True(ownedWhenAnnounced);
        Assert.Equal(1, sounds.Unlock);
        Assert.True(File.Exists(f.GM.GetSaveData().Store.PathOf(SaveDataManager.newSaveIdentifier)));
    }

    /// <summary>
    /// Asking for a level's skin is more than a lookup: it also marks that skin as new on the
    /// player and raises onNewSkinChange once. Level 2 gives skin 4 of model 0, the first index
    /// past the free ones, at a price of 100.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 4, 100)]
    [InlineData(3, 1, 4, 130)]
    [InlineData(10, 0, 6, 360)]
    [InlineData(14, 1, 6, 360)]
    [InlineData(32, 3, 11, 1560)]
    public void A_level_up_offers_the_first_skin_of_that_level_and_marks_it_new(int level, int model, int index, int price)
    {
        using var f = new GameStateFixture();
        var p = f.GM.GetPlayerData();
        int marks = 0;
        p.onNewSkinChange += () => marks++;

        var picture = f.GM.skinLevels.GetSkinAndPriceForLevel(f.Engine, level, out int amount);

        Assert.Equal(f.GM.spriteDictionary.skinRenders[model].modelRenders[index], picture);
        Assert.Equal(price, amount);
        Assert.True(p.IsNewSkin(model, index));
        Assert.Equal(1, marks);
        Assert.True(p.AnyNewSkin());
    }

    /// <summary>
    /// Levels below the first offer, past the last one, or negative give a null picture and a price
    /// of 0, and leave no skin marked as new.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(34)]
    [InlineData(-3)]
    public void A_level_without_a_skin_offers_nothing(int level)
    {
        using var f = new GameStateFixture();
        Assert.Null(f.GM.skinLevels.GetSkinAndPriceForLevel(f.Engine, level, out int amount));
        Assert.Equal(0, amount);
        Assert.False(f.GM.GetPlayerData().AnyNewSkin());
    }

    /// <summary>
    /// Choosing a map doesn't unlock it, so the current map can be a locked one until UnlockMap is
    /// called with its number.
    /// </summary>
    [Fact]
    public void The_current_map_is_unlocked_by_buying_it()
    {
        using var f = new GameStateFixture();
        var p = f.GM.GetPlayerData();
        f.GM.SetMap(MAPS.AIRPORT);
        Assert.False(p.IsCurrentMapUnlocked(f.Engine));
        p.UnlockMap((int)MAPS.AIRPORT);
        Assert.True(p.IsCurrentMapUnlocked(f.Engine));
    }
}
