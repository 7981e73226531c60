using System.Text.Json;
using CsCheck;
using Gunfray.Core;
using Gunfray.State;

namespace Gunfray.Tests.Headless;

public sealed class SaveFilePropertyTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("gunfray-prop-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    static readonly Gen<SerializableDateTime> GenDate =
        Gen.DateTime[new DateTime(2000, 1, 1), new DateTime(2100, 1, 1)].Select(d => new SerializableDateTime(d));

    static readonly Gen<SaveData> GenSave =
        Gen.Select(
            Gen.Select(Gen.Int[0, 1_000_000], Gen.Int[0, 100_000], Gen.Int[0, 11].Array[4], Gen.Bool.Array[12].Array[4],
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
        d.LoadFrom(gm);
        return JsonSerializer.Serialize(d, LocalSaveStore.Json);
    }

    [Fact]
    public void Loading_a_save_gives_back_the_saved_state()
    {
        GenSave.Sample(record =>
        {
            foreach (var f in Directory.GetFiles(_dir)) File.Delete(f);
            string saved;
            using (var f = new GameStateFixture(_dir))
            {
                f.GM.RebuildFrom(record);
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
    public void A_mutated_file_is_an_error_line_never_a_crash()
    {
        string original;
        using (var f = new GameStateFixture(_dir))
        {
            f.GM.GetPlayerData().AddSacs(99);
            f.GM.SaveGame();
            original = File.ReadAllText(Path.Combine(_dir, SaveDataManager.newSaveIdentifier));
        }
        const string Base64 = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/=";
        var gen = Gen.Select(Gen.Int[0, original.Length - 1], Gen.Int[0, Base64.Length - 1], Gen.Int[0, 2]);
        gen.Sample((pos, ch, kind) =>
        {
            // A changed IV character only flips bits of the first plaintext block, which can leave valid
            // JSON with a renamed key: the format carries no checksum, so such a file is not detectable.
            // Those characters (bytes 32-63 of salt|IV|text) are covered by the IV test below instead.
            if (kind == 0 && pos is >= 42 and < 86) pos += 44;
            var mutated = kind switch
            {
                0 => original[..pos] + Base64[ch] + original[(pos + 1)..],
                1 => original[..pos],
                _ => original.Insert(pos, Base64[ch].ToString()),
            };
            foreach (var file in Directory.GetFiles(_dir)) File.Delete(file);
            File.WriteAllText(Path.Combine(_dir, SaveDataManager.newSaveIdentifier), mutated);
            using var f = new GameStateFixture(_dir);
            f.GM.LoadGame();
            int sacs = f.GM.GetPlayerData().GetSacs();
            bool errorLine = f.Engine.Log.Recent.Any(l => l.StartsWith("ERROR", StringComparison.Ordinal));
            // Either the change fell where it means nothing (Base64 padding bits) or it was caught and reported.
            Assert.True(sacs == 99 && !errorLine || sacs == 0 && errorLine, $"sacs {sacs}, error line {errorLine}");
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
        for (int pos = 43; pos < 86; pos++)
        {
            var c = original[pos] == 'Q' ? 'R' : 'Q';
            foreach (var file in Directory.GetFiles(_dir)) File.Delete(file);
            File.WriteAllText(Path.Combine(_dir, SaveDataManager.newSaveIdentifier), original[..pos] + c + original[(pos + 1)..]);
            using var f = new GameStateFixture(_dir);
            f.GM.LoadGame();
            Assert.NotNull(f.GM.GetPlayerData());
        }
    }
}
