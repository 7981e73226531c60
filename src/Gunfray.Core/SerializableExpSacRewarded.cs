namespace Gunfray.Core;

/// <summary>Stored form of <see cref="ExpSacRewarded"/>: the last pick of each bonus.</summary>
public sealed class SerializableExpSacRewarded
{
    public SerializableDateTime? eld;
    public SerializableDateTime? sld;

    public SerializableExpSacRewarded() { }

    public SerializableExpSacRewarded(ExpSacRewarded esr)
    {
        eld = new SerializableDateTime(esr.GetExpDate());
        sld = new SerializableDateTime(esr.GetSacDate());
    }
}
