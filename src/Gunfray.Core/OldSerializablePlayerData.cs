namespace Gunfray.Core;

/// <summary>The legacy stored player record: the ownership matrix is a plain array of arrays.</summary>
public sealed class OldSerializablePlayerData
{
    public int exp;
    public int sacs;
    public int[]? modelSkin;
    public bool[][]? skinsOwned;
    public int usingModel;
    public int tk;
    public int avaw;
    public int rw;
    public bool[]? mo;
}
