namespace Gunfray.Core;

/// <summary>The legacy local save record ("SaveData"), converted to <see cref="SaveData"/> on load.</summary>
public sealed class OldSaveData
{
    public OldSerializablePlayerData? spd;
    public SerializableSettings? ss;
    public SerializableDateTime? br;
    public SerializableExpSacRewarded? esr;
    public SerializableDateTime? scr;
    public SerializableDateTime? mr;
    public int noAds;
}
