namespace Gunfray.Engine;

/// <summary>Layer names and their numbers; a name is given the next free number on first use.</summary>
public sealed class LayerTable
{
    readonly string?[] _names = new string?[32];

    public LayerTable()
    {
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
    }

    public int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++)
            if (_names[i] == name) return i;
        for (int i = 8; i < 32; i++)
        {
            if (_names[i] != null) continue;
            _names[i] = name;
            return i;
        }
        throw new InvalidOperationException($"No free layer for '{name}'.");
    }

    public string LayerToName(int layer) => layer is >= 0 and < 32 ? _names[layer] ?? "" : "";

    /// <summary>The mask of the named layers.</summary>
    /// <summary>The mask of one layer (no array to make, as the hot paths ask for one layer at a time).</summary>
    public int Mask(string name) => 1 << NameToLayer(name);

    public int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names) mask |= 1 << NameToLayer(n);
        return mask;
    }
}
