namespace Gunfray.Core;

/// <summary>Stored form of <see cref="PlayerData"/>; the key order here is the order in the file.</summary>
public sealed class SerializablePlayerData
{
    public int exp;
    public int sacs;
    public int[]? modelSkin;
    public SerializableSkinsOwned? skinsOwned;
    public int usingModel;
    public int tk;
    public int avaw;
    public int rw;
    public bool[]? mo;

    public SerializablePlayerData() { }

    /// <summary>From the live record; <c>modelSkin</c> and <c>mo</c> are its own arrays.</summary>
    public SerializablePlayerData(PlayerData pData)
    {
        exp = pData.GetExperience();
        sacs = pData.GetSacs();
        modelSkin = pData.GetModelsSkins();
        skinsOwned = new SerializableSkinsOwned(pData.GetSkinsOwned());
        usingModel = pData.GetUsingModel();
        tk = pData.GetTotalKills();
        avaw = pData.GetAllVsAllWins();
        rw = pData.GetRoyaleWins();
        mo = pData.GetMapsOwned();
    }

    /// <summary>
    /// From a legacy record. One without its ownership matrix converts with none, which restores as the
    /// new player's ownership.
    /// </summary>
    public SerializablePlayerData(OldSerializablePlayerData old)
    {
        exp = old.exp;
        sacs = old.sacs;
        modelSkin = old.modelSkin;
        skinsOwned = old.skinsOwned == null
            ? null
            : new SerializableSkinsOwned(old.skinsOwned.Select(r => r ?? []).ToArray());
        usingModel = old.usingModel;
        tk = old.tk;
        avaw = old.avaw;
        rw = old.rw;
        mo = old.mo;
    }
}
