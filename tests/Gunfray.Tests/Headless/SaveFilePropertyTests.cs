/*
 * Tries saving and loading on many generated records and on damaged files. Each sample empties the
 * shared folder, plays one or more runs through GameStateFixture and compares states by their
 * serialized Snapshot. Valid records come from the generators here or from SaveMutations, which
 * also does the damage. Samples run on a single thread because they all use the same folder.
 */
using System.Text.Json;
using System.Text;
using CsCheck;
using Gunfray.Bench;
using Gunfray.Core;
using Gunfray.State;

namespace Gunfray.Tests.Headless;

public sealed class SaveFilePropertyTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("gunfray-prop-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    static readonly Gen<SerializableDateTime> GenDate =
        Gen.DateTime[new DateTime(2000, 1, 1), new DateTime(2100, 1, 1)].Select(d => new SerializableDateTime(d));

    /// <summary>Skins past the free ones, owned or not.</summary>
    static readonly Gen<bool[][]> GenOwnership =
        Gen.Bool.Array[12].Select(row => row.Select((b, i) => b || i < PlayerData.FreeSkins).ToArray()).Array[4];

    /// <summary>
    /// Three groups are drawn, for player, settings and dates, and joined into one record. Wins
    /// follow from the kills by whole division: 100 kills give 33 and 14.
    /// </summary>
    static readonly Gen<SaveData> GenSave =
        Gen.Select(
            Gen.Select(Gen.Int[0, 1_000_000], Gen.Int[0, 100_000], Gen.Int[0, 11].Array[4], GenOwnership,
                Gen.Int[0, 3], Gen.Int[0, 9999], Gen.Bool.Array[5]),
            Gen.Select(Gen.Int[0, 1], Gen.Float[0f, 1f], Gen.Bool, Gen.Bool, Gen.Bool, Gen.Int[0, 3], Gen.Bool),
            Gen.Select(GenDate, GenDate, GenDate, GenDate, GenDate, Gen.Int[0, 1]),
            (p, s, d) => new SaveData
            {
                spd = new SerializablePlayerData
                {
                    exp = p.Item1, sacs = p.Item2, modelSkin = p.Item3, skinsOwned = new SerializableSkinsOwned(p.Item4),
                    usingModel = p.Item5, tk = p.Item6, avaw = p.Item6 / 3, rw = p.Item6 / 7, mo = p.Item7,
                },
                ss = new SerializableSettings
                {
                    language = s.Item1, volume = s.Item2, sfxMuted = s.Item3, musicMuted = s.Item4, notifSubscribed = s.Item5,
                    ct = s.Item6, vibrate = s.Item7,
                },
                br = d.Item1,
                esr = new SerializableExpSacRewarded { eld = d.Item2, sld = d.Item3 },
                scr = d.Item4,
                mr = d.Item5,
                noAds = d.Item6,
            });

    static string Snapshot(Gunfray.State.GameManager gm)
    {
        var d = new SaveData();
        // Goes through the same record type that is saved, so the comparison covers what a file
        // can hold and nothing else.
        d.LoadFrom(gm);
        return JsonSerializer.Serialize(d, LocalSaveStore.Json);
    }

    [Fact]
    public void Loading_a_save_gives_back_the_saved_state()
    {
        GenSave.Sample(record =>
        {
            // Files from the previous sample would otherwise serve as this one's save or backup.
            foreach (var f in Directory.GetFiles(_dir)) File.Delete(f);
            string saved;
            using (var f = new GameStateFixture(_dir))
            {
                f.GM.RebuildFrom(record);
                // Taken from the rebuilt state and not from the record, so an adjustment made
                // while rebuilding does not count as a loss in the file.
                saved = Snapshot(f.GM);
                f.GM.SaveGame();
            }
            using (var f = new GameStateFixture(_dir))
            {
                f.GM.LoadGame();
                Assert.Equal(saved, Snapshot(f.GM));
            }
        }, iter: 25, threads: 1);
    }

    [Fact]
    public void A_damaged_file_is_refused_and_kept_or_reads_as_a_valid_record_never_a_crash()
    {
        string file = Path.Combine(_dir, SaveDataManager.newSaveIdentifier);
        // Draws a kind of damage and a seed; the seed fixes both the records and the damage, so a
        // failing sample can be repeated.
        var gen = Gen.Select(Gen.Int[0, SaveMutations.Kinds.Length - 1], Gen.Int);
        gen.Sample((kind, seed) =>
        {
            foreach (var f in Directory.GetFiles(_dir)) File.Delete(f);
            var r = new Random(seed);
            string backup, expected, json;
            using (var f = new GameStateFixture(_dir))
            {
                // Saves twice: the first state ends up in the backup and the second in the main
                // file, which is the one damaged below.
                f.GM.RebuildFrom(SaveMutations.RandomRecord(r));
                backup = Snapshot(f.GM);
                f.GM.SaveGame();
                f.GM.RebuildFrom(SaveMutations.RandomRecord(r));
                expected = Snapshot(f.GM);
                f.GM.SaveGame();
                json = LocalSaveStore.ToJson(f.GM.GetSaveData().GetDataFromLocal());
            }
            var damaged = SaveMutations.Mutate(File.ReadAllText(file), json, SaveFileCipherReference.Password, kind, r);
            // Latin-1 writes each character up to 255 as one byte, so the damage reaches the disk
            // unchanged and can be compared byte for byte later.
            File.WriteAllText(file, damaged, Encoding.Latin1);

            string loaded;
            using (var f = new GameStateFixture(_dir))
            {
                f.GM.LoadGame();
                loaded = Snapshot(f.GM);
                // A file kept aside means the load refused the damaged one. The state must then be
                // the backup's, with an error naming the kept file.
                var kept = Directory.GetFiles(_dir, "NewSaveData.bad-*");
                if (kept.Length > 0)
                {
                    Assert.Equal(backup, loaded);
                    Assert.Equal(Encoding.Latin1.GetBytes(damaged), File.ReadAllBytes(Assert.Single(kept)));
                    Assert.Contains(f.Engine.Log.Recent, l => l.StartsWith("ERROR", StringComparison.Ordinal) && l.Contains(Path.GetFileName(kept[0]), StringComparison.Ordinal));
                    return;
                }
                // Taken: either nothing that matters changed, or the change is a valid record no check can tell.
                if (loaded != expected)
                    Assert.False(SaveMutations.ShouldBeRefused(json, SaveFileCipherReference.Decrypt(damaged)), $"{SaveMutations.Kinds[kind]} loaded as {loaded}");
                // An accepted file has to be stable too: saved again and loaded in a new run, it
                // must give the same state.
                f.GM.SaveGame();
            }
            using (var f = new GameStateFixture(_dir))
            {
                f.GM.LoadGame();
                Assert.Equal(loaded, Snapshot(f.GM));
            }
        }, iter: 60, threads: 1);
    }

    [Fact]
    public void A_changed_iv_never_crashes_the_load()
    {
        string original;
        using (var f = new GameStateFixture(_dir))
        {
            f.GM.GetPlayerData().AddSacs(99);
            f.GM.SaveGame();
            original = File.ReadAllText(Path.Combine(_dir, SaveDataManager.newSaveIdentifier));
        }
        // A Base64 character carries six bits, so the IV after the 32-byte salt, bits 256 to 511,
        // lies in characters 42 to 85. Character 42 still holds salt bits, so the loop starts at
        // 43.
        for (int pos = 43; pos < 86; pos++)
        {
            // Picks a valid Base64 character that always differs from the one replaced.
            var c = original[pos] == 'Q' ? 'R' : 'Q';
            // Removes the backup and files kept from earlier rounds, so each load meets the
            // changed file alone.
            foreach (var file in Directory.GetFiles(_dir)) File.Delete(file);
            File.WriteAllText(Path.Combine(_dir, SaveDataManager.newSaveIdentifier), original[..pos] + c + original[(pos + 1)..]);
            using var f = new GameStateFixture(_dir);
            f.GM.LoadGame();
            // In CBC mode a changed IV garbles only the first block of text and leaves the padding
            // at the end intact, so the load can get as far as altered JSON.
            Assert.NotNull(f.GM.GetPlayerData());
        }
    }
}
