namespace Gunfray.Core;

/// <summary>The stored ownership matrix: an array of objects, each holding one model's row.</summary>
public sealed class SerializableSkinsOwned
{
    public SkinsOwned[] skinsOwned = [];

    public SerializableSkinsOwned() { }

    public SerializableSkinsOwned(bool[][] b)
    {
        skinsOwned = new SkinsOwned[b.Length];
        for (int i = 0; i < b.Length; i++)
        {
            skinsOwned[i] = new SkinsOwned(b[i].Length);
            Array.Copy(b[i], skinsOwned[i].skinsOwned, b[i].Length);
        }
    }

    public bool[][] ToMatrix() => skinsOwned.Select(r => (r?.skinsOwned ?? []).ToArray()).ToArray();
}
