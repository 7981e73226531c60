using System.Numerics;

namespace Gunfray.Engine;

/// <summary>
/// A* over a walkable grid. Everything lives in flat arrays padded with a blocked border (no bounds
/// checks), the open list is a binary heap, and generation counters stand in for clearing the arrays
/// between queries.
/// </summary>
internal sealed class NavPathfinder
{
    const float Sqrt2 = 1.41421356f;
    // A hair over 1 breaks ties toward the goal, so open ground is crossed without fanning out.
    const float HeuristicWeight = 1.001f;

    NavGrid? _grid;
    int _pw;
    bool[] _open = Array.Empty<bool>();
    float[] _g = Array.Empty<float>();
    int[] _parent = Array.Empty<int>();
    int[] _seen = Array.Empty<int>();
    int[] _closed = Array.Empty<int>();
    int _generation;
    float[] _heapKey = new float[256];
    int[] _heapNode = new int[256];
    int _heapCount;
    readonly List<int> _cells = new();
    readonly List<Vector2> _points = new();

    /// <summary>Nodes expanded by the last search (for the benchmark and tuning).</summary>
    public int LastExpanded { get; private set; }

    /// <summary>Grid length of the last path found, in cells.</summary>
    public float LastCost { get; private set; }

    /// <summary>
    /// Jump points (the default) expand only the cells where the best way can bend; plain A* expands every
    /// cell it reaches. Both find paths of the same length; the plain search stays as the reference.
    /// </summary>
    public bool UseJumpPoints { get; set; } = true;

    /// <summary>Grids up to this many cells keep tables of their straight jumps (16 bytes a cell).</summary>
    public int JumpTableLimit { get; set; } = 2_000_000;

    // Straight jumps from each free cell, per direction (+x, -x, +z, -z): k >= 0, a jump point k cells on;
    // -1 - k, a dead end whose last free cell is k cells on. Empty when the grid is too large.
    int[] _jumpXPos = Array.Empty<int>(), _jumpXNeg = Array.Empty<int>(), _jumpZPos = Array.Empty<int>(), _jumpZNeg = Array.Empty<int>();
    // The same for the diagonals (+x+z, -x+z, +x-z, -x-z), where a jump point is a cell whose straight jumps find one.
    readonly int[][] _jumpDiagonal = new int[4][];
    bool _tables;

    public void Prepare(NavGrid grid)
    {
        _grid = grid;
        _pw = grid.Width + 2;
        int size = _pw * (grid.Height + 2);
        _open = new bool[size];
        for (int z = 0; z < grid.Height; z++)
        for (int x = 0; x < grid.Width; x++)
            _open[(z + 1) * _pw + x + 1] = grid.Walkable[z * grid.Width + x];
        _g = new float[size];
        _parent = new int[size];
        _seen = new int[size];
        _closed = new int[size];
        // A path visits each cell once at most: room for the longest means a search never grows its lists.
        _cells.EnsureCapacity(size);
        _points.EnsureCapacity(size);
        _generation = 0;
        _tables = (long)grid.Width * grid.Height <= JumpTableLimit;
        if (_tables) BuildJumpTables(grid.Width, grid.Height);
        else
        {
            _jumpXPos = _jumpXNeg = _jumpZPos = _jumpZNeg = Array.Empty<int>();
            for (int i = 0; i < 4; i++) _jumpDiagonal[i] = Array.Empty<int>();
        }
    }

    static int DiagonalIndex(int dx, int dz) => (dx > 0 ? 0 : 1) + (dz > 0 ? 0 : 2);

    void BuildJumpTables(int w, int h)
    {
        int pw = _pw;
        var open = _open;
        int size = open.Length;
        _jumpXPos = new int[size];
        _jumpXNeg = new int[size];
        _jumpZPos = new int[size];
        _jumpZNeg = new int[size];
        for (int z = 1; z <= h; z++)
        {
            for (int x = w; x >= 1; x--) Fill(_jumpXPos, z * pw + x, 1, ForcedX(z * pw + x, 1));
            for (int x = 1; x <= w; x++) Fill(_jumpXNeg, z * pw + x, -1, ForcedX(z * pw + x, -1));
        }
        for (int x = 1; x <= w; x++)
        {
            for (int z = h; z >= 1; z--) Fill(_jumpZPos, z * pw + x, pw, ForcedZ(z * pw + x, pw));
            for (int z = 1; z <= h; z++) Fill(_jumpZNeg, z * pw + x, -pw, ForcedZ(z * pw + x, -pw));
        }
        for (int dz = -1; dz <= 1; dz += 2)
        for (int dx = -1; dx <= 1; dx += 2)
        {
            var table = _jumpDiagonal[DiagonalIndex(dx, dz)] = new int[size];
            var straightX = dx > 0 ? _jumpXPos : _jumpXNeg;
            var straightZ = dz > 0 ? _jumpZPos : _jumpZNeg;
            int zs = dz * pw;
            // Walk against the direction so the next cell along it is already known.
            for (int z = dz > 0 ? h : 1; z >= 1 && z <= h; z -= dz)
            for (int x = dx > 0 ? w : 1; x >= 1 && x <= w; x -= dx)
            {
                int n = z * pw + x;
                if (!open[n]) table[n] = int.MinValue;
                else if ((open[n + dx] && straightX[n + dx] >= 0) || (open[n + zs] && straightZ[n + zs] >= 0)) table[n] = 0;
                else if (!open[n + dx] || !open[n + zs] || !open[n + dx + zs]) table[n] = -1;
                else
                {
                    int next = table[n + dx + zs];
                    table[n] = next >= 0 ? next + 1 : next - 1;
                }
            }
        }

        void Fill(int[] table, int n, int step, bool forced)
        {
            if (!open[n]) table[n] = int.MinValue;
            else if (forced) table[n] = 0;
            else if (!open[n + step]) table[n] = -1;
            else
            {
                int next = table[n + step];
                table[n] = next >= 0 ? next + 1 : next - 1;
            }
        }
    }

    bool ForcedX(int n, int dx) =>
        (_open[n - _pw] && !_open[n - dx - _pw]) || (_open[n + _pw] && !_open[n - dx + _pw]);

    bool ForcedZ(int n, int step) =>
        (_open[n - 1] && !_open[n - 1 - step]) || (_open[n + 1] && !_open[n + 1 - step]);

    /// <summary>Fills corners with the pulled path from start to end (both on free cells of one area).</summary>
    public bool FindPath(NavGrid grid, Vector3 start, Vector3 end, List<Vector3> corners)
    {
        if (grid != _grid) Prepare(grid);
        int sCell = grid.CellOf(start), tCell = grid.CellOf(end);
        if (sCell < 0 || tCell < 0 || !grid.Walkable[sCell] || !grid.Walkable[tCell]) return false;
        if (sCell == tCell)
        {
            corners.Add(start);
            corners.Add(end);
            return true;
        }
        if (grid.Component[sCell] != grid.Component[tCell]) return false;
        int s = Pad(grid, sCell), t = Pad(grid, tCell);
        if (!(UseJumpPoints ? SearchJumpPoints(s, t) : Search(s, t))) return false;

        _cells.Clear();
        for (int n = t; n != s; n = _parent[n]) _cells.Add(n);
        _cells.Add(s);
        _cells.Reverse();
        Pull(grid, start, end, corners);
        return true;
    }

    int Pad(NavGrid grid, int cell) => (cell / grid.Width + 1) * _pw + cell % grid.Width + 1;

    bool Search(int s, int t)
    {
        int gen = BeginSearch(s);
        int pw = _pw;
        int tx = t % pw, tz = t / pw;
        var open = _open;
        var g = _g;
        var seen = _seen;
        var closed = _closed;
        var parent = _parent;
        int expanded = 0;
        while (_heapCount > 0)
        {
            int n = Pop();
            if (closed[n] == gen) continue;
            closed[n] = gen;
            expanded++;
            if (n == t)
            {
                LastExpanded = expanded;
                LastCost = g[t];
                return true;
            }
            int x = n % pw, z = n / pw;
            float gn = g[n];
            bool w = open[n - 1], e = open[n + 1], so = open[n - pw], no = open[n + pw];
            if (w) Relax(n - 1, gn + 1f, x - 1, z);
            if (e) Relax(n + 1, gn + 1f, x + 1, z);
            if (so) Relax(n - pw, gn + 1f, x, z - 1);
            if (no) Relax(n + pw, gn + 1f, x, z + 1);
            if (w && so && open[n - pw - 1]) Relax(n - pw - 1, gn + Sqrt2, x - 1, z - 1);
            if (e && so && open[n - pw + 1]) Relax(n - pw + 1, gn + Sqrt2, x + 1, z - 1);
            if (w && no && open[n + pw - 1]) Relax(n + pw - 1, gn + Sqrt2, x - 1, z + 1);
            if (e && no && open[n + pw + 1]) Relax(n + pw + 1, gn + Sqrt2, x + 1, z + 1);

            void Relax(int m, float gm, int mx, int mz)
            {
                if (closed[m] == gen) return;
                if (seen[m] == gen && g[m] <= gm) return;
                seen[m] = gen;
                g[m] = gm;
                parent[m] = n;
                Push(gm + NavigationWorld.Octile(mx - tx, mz - tz) * HeuristicWeight, m);
            }
        }
        LastExpanded = expanded;
        return false;
    }

    int _target;

    /// <summary>A new generation (so no array needs clearing) with the start cell alone on the open heap.</summary>
    int BeginSearch(int s)
    {
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _generation = 1;
        }
        int gen = _generation;
        _heapCount = 0;
        _g[s] = 0f;
        _seen[s] = gen;
        _parent[s] = s;
        Push(0f, s);
        return gen;
    }

    bool SearchJumpPoints(int s, int t)
    {
        int gen = BeginSearch(s);
        int pw = _pw;
        _target = t;
        int tx = t % pw, tz = t / pw;
        var open = _open;
        var g = _g;
        var seen = _seen;
        var closed = _closed;
        var parent = _parent;
        int expanded = 0;
        while (_heapCount > 0)
        {
            int n = Pop();
            if (closed[n] == gen) continue;
            closed[n] = gen;
            expanded++;
            if (n == t)
            {
                LastExpanded = expanded;
                LastCost = g[t];
                return true;
            }
            int x = n % pw, z = n / pw;
            int p = parent[n];
            if (p == n)
            {
                bool w = open[n - 1], e = open[n + 1], so = open[n - pw], no = open[n + pw];
                if (w) Successor(-1, 0);
                if (e) Successor(1, 0);
                if (so) Successor(0, -1);
                if (no) Successor(0, 1);
                if (w && so) Successor(-1, -1);
                if (e && so) Successor(1, -1);
                if (w && no) Successor(-1, 1);
                if (e && no) Successor(1, 1);
                continue;
            }
            int dx = Math.Sign(x - p % pw), dz = Math.Sign(z - p / pw);
            if (dx != 0 && dz != 0)
            {
                bool side = open[n + dx], fore = open[n + dz * pw];
                if (fore) Successor(0, dz);
                if (side) Successor(dx, 0);
                if (side && fore) Successor(dx, dz);
            }
            else if (dx != 0)
            {
                bool next = open[n + dx], up = open[n + pw], down = open[n - pw];
                if (next)
                {
                    Successor(dx, 0);
                    if (up) Successor(dx, 1);
                    if (down) Successor(dx, -1);
                }
                if (up) Successor(0, 1);
                if (down) Successor(0, -1);
            }
            else
            {
                bool next = open[n + dz * pw], right = open[n + 1], left = open[n - 1];
                if (next)
                {
                    Successor(0, dz);
                    if (right) Successor(1, dz);
                    if (left) Successor(-1, dz);
                }
                if (right) Successor(1, 0);
                if (left) Successor(-1, 0);
            }

            void Successor(int sx, int sz)
            {
                int m = n + sx + sz * pw;
                int j = sz == 0 ? JumpX(m, sx) : sx == 0 ? JumpZ(m, sz) : JumpDiagonal(m, sx, sz);
                if (j < 0 || closed[j] == gen) return;
                int jx = j % pw, jz = j / pw;
                float gj = g[n] + NavigationWorld.Octile(jx - x, jz - z);
                if (seen[j] == gen && g[j] <= gj) return;
                seen[j] = gen;
                g[j] = gj;
                parent[j] = n;
                Push(gj + NavigationWorld.Octile(jx - tx, jz - tz) * HeuristicWeight, j);
            }
        }
        LastExpanded = expanded;
        return false;
    }

    // Jumps follow the rules for grids that never cut a corner: a straight run stops where a side opens
    // up behind a wall, a diagonal run stops where one of its straight runs would stop.
    int JumpX(int n, int dx)
    {
        var open = _open;
        if (_tables)
        {
            if (!open[n]) return -1;
            int j = (dx > 0 ? _jumpXPos : _jumpXNeg)[n];
            int reach = j >= 0 ? j : -1 - j;
            int t = _target;
            if (t / _pw == n / _pw)
            {
                int d = (t - n) * dx;
                if (d >= 0 && d <= reach) return t;
            }
            return j >= 0 ? n + j * dx : -1;
        }
        int pw = _pw;
        while (true)
        {
            if (!open[n]) return -1;
            if (n == _target) return n;
            if ((open[n - pw] && !open[n - dx - pw]) || (open[n + pw] && !open[n - dx + pw])) return n;
            n += dx;
        }
    }

    int JumpZ(int n, int dz)
    {
        var open = _open;
        int step = dz * _pw;
        if (_tables)
        {
            if (!open[n]) return -1;
            int j = (dz > 0 ? _jumpZPos : _jumpZNeg)[n];
            int reach = j >= 0 ? j : -1 - j;
            int t = _target;
            int diff = t - n;
            if (diff % _pw == 0)
            {
                int d = diff / step;
                if (d >= 0 && d <= reach) return t;
            }
            return j >= 0 ? n + j * step : -1;
        }
        while (true)
        {
            if (!open[n]) return -1;
            if (n == _target) return n;
            if ((open[n - 1] && !open[n - 1 - step]) || (open[n + 1] && !open[n + 1 - step])) return n;
            n += step;
        }
    }

    int JumpDiagonal(int n, int dx, int dz)
    {
        var open = _open;
        int zs = dz * _pw;
        if (_tables)
        {
            if (!open[n]) return -1;
            int j = _jumpDiagonal[DiagonalIndex(dx, dz)][n];
            int reach = j >= 0 ? j : -1 - j;
            int best = j >= 0 ? j : int.MaxValue;
            // The target stops the run where the run's row or column meets it and a straight jump gets there.
            int t = _target, pw = _pw;
            int step = dx + zs;
            int kRow = (t / pw - n / pw) * dz;
            if (kRow >= 0 && kRow <= reach && kRow < best)
            {
                int m = n + kRow * step;
                if (m == t || JumpX(m + dx, dx) == t) best = kRow;
            }
            int kColumn = (t % pw - n % pw) * dx;
            if (kColumn >= 0 && kColumn <= reach && kColumn < best)
            {
                int m = n + kColumn * step;
                if (m == t || JumpZ(m + zs, dz) == t) best = kColumn;
            }
            return best == int.MaxValue ? -1 : n + best * step;
        }
        while (true)
        {
            if (!open[n]) return -1;
            if (n == _target) return n;
            if (JumpX(n + dx, dx) >= 0 || JumpZ(n + zs, dz) >= 0) return n;
            if (!open[n + dx] || !open[n + zs]) return -1;
            n += dx + zs;
        }
    }

    void Push(float key, int node)
    {
        if (_heapCount == _heapKey.Length)
        {
            Array.Resize(ref _heapKey, _heapKey.Length * 2);
            Array.Resize(ref _heapNode, _heapNode.Length * 2);
        }
        int i = _heapCount++;
        var keys = _heapKey;
        var nodes = _heapNode;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (keys[p] <= key) break;
            keys[i] = keys[p];
            nodes[i] = nodes[p];
            i = p;
        }
        keys[i] = key;
        nodes[i] = node;
    }

    int Pop()
    {
        var keys = _heapKey;
        var nodes = _heapNode;
        int top = nodes[0];
        int count = --_heapCount;
        if (count == 0) return top;
        float key = keys[count];
        int node = nodes[count];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= count) break;
            if (c + 1 < count && keys[c + 1] < keys[c]) c++;
            if (keys[c] >= key) break;
            keys[i] = keys[c];
            nodes[i] = nodes[c];
            i = c;
        }
        keys[i] = key;
        nodes[i] = node;
        return top;
    }

    /// <summary>Keeps the cells where the path turns, then drops every corner the line of sight can skip.</summary>
    void Pull(NavGrid grid, Vector3 start, Vector3 end, List<Vector3> corners)
    {
        int pw = _pw;
        var pts = _points;
        pts.Clear();
        pts.Add(new Vector2(start.X, start.Z));
        for (int i = 1; i < _cells.Count - 1; i++)
        {
            int prev = _cells[i - 1], cur = _cells[i], next = _cells[i + 1];
            if (Math.Sign(cur % pw - prev % pw) == Math.Sign(next % pw - cur % pw) &&
                Math.Sign(cur / pw - prev / pw) == Math.Sign(next / pw - cur / pw)) continue;
            pts.Add(new Vector2(grid.CenterX(cur % pw - 1), grid.CenterZ(cur / pw - 1)));
        }
        pts.Add(new Vector2(end.X, end.Z));

        corners.Add(start);
        int anchor = 0;
        for (int k = 2; k < pts.Count; k++)
        {
            if (grid.LineOfSight(pts[anchor].X, pts[anchor].Y, pts[k].X, pts[k].Y)) continue;
            anchor = k - 1;
            corners.Add(new Vector3(pts[anchor].X, grid.GroundY, pts[anchor].Y));
        }
        corners.Add(end);
    }
}
