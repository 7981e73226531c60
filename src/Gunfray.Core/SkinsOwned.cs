namespace Gunfray.Core;

/// <summary>One row of the stored ownership matrix: a flag per skin of one model.</summary>
public sealed class SkinsOwned
{
    public bool[] skinsOwned = [];

    public SkinsOwned() { }

    /// <summary>A row of <paramref name="c"/> flags, all false.</summary>
    public SkinsOwned(int c) => skinsOwned = new bool[c];
}
