using Gunfray.Match;
using Gunfray.State;

namespace Gunfray.Core;

/// <summary>The local save record ("NewSaveData"). A field left null restores with defaults.</summary>
public sealed class SaveData
{
    public SerializablePlayerData? spd;
    public SerializableSettings? ss;
    public SerializableDateTime? br;
    public SerializableExpSacRewarded? esr;
    public SerializableDateTime? scr;
    public SerializableDateTime? mr;
    public int noAds;

    public SaveData() { }

    /// <summary>Converts a legacy record; everything but the player record is taken over as it is.</summary>
    public SaveData(OldSaveData os)
    {
        spd = os.spd == null ? null : new SerializablePlayerData(os.spd);
        ss = os.ss;
        br = os.br;
        esr = os.esr;
        scr = os.scr;
        mr = os.mr;
        noAds = os.noAds;
    }

    public void LoadFromGameManager() => LoadFrom(GameManager.Instance);

    internal void LoadFrom(GameManager gm)
    {
        spd = new SerializablePlayerData(gm.GetPlayerData());
        ss = new SerializableSettings(gm.GetSettings());
        br = new SerializableDateTime(gm.GetBoostRewarded().GetDate());
        esr = new SerializableExpSacRewarded(gm.GetExpSacRewarded());
        scr = new SerializableDateTime(gm.GetSacCustomizeRewarded().GetDate());
        mr = new SerializableDateTime(gm.GetMapRewarded().GetDate());
        noAds = gm.GetNoAds() ? 1 : 0;
    }

    /// <summary>Dates that name no real day make the record unreadable rather than crash a restore.</summary>
    internal void Validate()
    {
        foreach (var (name, d) in new[] { ("br", br), ("esr.eld", esr?.eld), ("esr.sld", esr?.sld), ("scr", scr), ("mr", mr) })
            if (d != null && !d.IsValid()) throw new InvalidDataException($"'{name}' is not a valid date ({d}).");
    }
}
