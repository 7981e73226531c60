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

    /// <summary>Takes the stored form of every record (the live game's, see <c>GameManagerRecords</c>).</summary>
    public void LoadFrom(PlayerData player, Settings settings, BoostRewarded boost, ExpSacRewarded expSac,
        SacCustomizeRewarded sacCustomize, MapRewarded map, bool noAdverts)
    {
        spd = new SerializablePlayerData(player);
        ss = new SerializableSettings(settings);
        br = new SerializableDateTime(boost.GetDate());
        esr = new SerializableExpSacRewarded(expSac);
        scr = new SerializableDateTime(sacCustomize.GetDate());
        mr = new SerializableDateTime(map.GetDate());
        noAds = noAdverts ? 1 : 0;
    }
}
