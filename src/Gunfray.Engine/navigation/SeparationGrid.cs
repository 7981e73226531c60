using System.Numerics;

namespace Gunfray.Engine;

/// <summary>
/// A hash grid over the ground plane for pushing agents apart: cells wider than any two bodies, so only
/// agents in neighbouring cells can touch. Entries are the agents' indices in the frame's list; cells are
/// kept current as agents are nudged. Nothing is allocated once the arrays have grown to the crowd.
/// </summary>
internal sealed class SeparationGrid
{
    int[] _head = new int[64];
    int[] _next = new int[32], _prev = new int[32], _cellX = new int[32], _cellZ = new int[32];
    int[] _candidates = new int[32];
    float _inverse;
    int _mask;

    public void Begin(int count, float cellSize)
    {
        if (_next.Length < count)
        {
            int size = Math.Max(count, _next.Length * 2);
            _next = new int[size];
            _prev = new int[size];
            _cellX = new int[size];
            _cellZ = new int[size];
            _candidates = new int[size];
        }
        int buckets = _head.Length;
        while (buckets < count * 2) buckets *= 2;
        if (buckets != _head.Length) _head = new int[buckets];
        Array.Fill(_head, -1);
        _mask = buckets - 1;
        _inverse = 1f / cellSize;
    }

    static int Cell(float v, float inverse) => (int)MathF.Floor(Math.Clamp(v * inverse, -1e6f, 1e6f));

    int Bucket(int cx, int cz) => ((cx * 73856093) ^ (cz * 19349663)) & _mask;

    public void Insert(int index, Vector3 position)
    {
        _cellX[index] = Cell(position.X, _inverse);
        _cellZ[index] = Cell(position.Z, _inverse);
        Link(index);
    }

    /// <summary>Files the agent under its new cell; true when the cell changed.</summary>
    public bool Move(int index, Vector3 position)
    {
        int cx = Cell(position.X, _inverse), cz = Cell(position.Z, _inverse);
        if (cx == _cellX[index] && cz == _cellZ[index]) return false;
        Unlink(index);
        _cellX[index] = cx;
        _cellZ[index] = cz;
        Link(index);
        return true;
    }

    void Link(int index)
    {
        int b = Bucket(_cellX[index], _cellZ[index]);
        int h = _head[b];
        _next[index] = h;
        _prev[index] = -1;
        if (h >= 0) _prev[h] = index;
        _head[b] = index;
    }

    void Unlink(int index)
    {
        int p = _prev[index], n = _next[index];
        if (p >= 0) _next[p] = n;
        else _head[Bucket(_cellX[index], _cellZ[index])] = n;
        if (n >= 0) _prev[n] = p;
    }

    /// <summary>
    /// The agents above <paramref name="from"/> (by index) in the cells around agent <paramref name="index"/>'s,
    /// in ascending order: the order a comparison of every pair would meet them in.
    /// </summary>
    public ReadOnlySpan<int> Around(int index, int from)
    {
        int count = 0;
        int cx = _cellX[index], cz = _cellZ[index];
        for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int x = cx + dx, z = cz + dz;
                for (int e = _head[Bucket(x, z)]; e >= 0; e = _next[e])
                    if (e >= from && _cellX[e] == x && _cellZ[e] == z) _candidates[count++] = e;
            }
        var found = _candidates.AsSpan(0, count);
        found.Sort();
        return found;
    }
}
