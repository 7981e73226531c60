/*
 * Turns obstacle outlines into a flat grid of free and blocked cells, then answers where the
 * nearest free point is and whether a straight segment stays on free cells. A new grid starts
 * wholly free; Block must run for each obstacle before LabelComponents, since areas are numbered
 * from the cells free at that moment. Nearest and the pathfinder compare those area numbers to
 * rule out goals that cannot be reached. Positions off the grid map to cell -1, which counts as
 * blocked.
 */
using System.Numerics;

namespace Gunfray.Engine;

/// <summary>The cells of a walkable grid over the ground: free or blocked, and the connected area each free cell belongs to.</summary>
internal sealed class NavGrid
{
    public NavGrid(float minX, float minZ, float cellSize, int width, int height, float groundY)
    {
        MinX = minX;
        MinZ = minZ;
        CellSize = cellSize;
        Width = width;
        Height = height;
        GroundY = groundY;
        Walkable = new bool[width * height];
        Array.Fill(Walkable, true);
        Component = new int[width * height];
    }

    public float MinX { get; }

    public float MinZ { get; }

    public float CellSize { get; }

    public int Width { get; }

    public int Height { get; }

    public float GroundY { get; }

    /// <summary>
    /// Row by row: cell (x, z) sits at z * Width + x, so with Width 200 cell (3, 2) is index 403.
    /// </summary>
    public bool[] Walkable { get; }

    /// <summary>Connected area of each cell (-1 when blocked).</summary>
    public int[] Component { get; }

    /// <summary>
    /// Labels run from 0 to ComponentCount - 1.
    /// </summary>
    public int ComponentCount { get; private set; }

    public int CellOf(Vector3 p) => CellOf(p.X, p.Z);

    public int CellOf(float x, float z)
    {
        float gx = (x - MinX) / CellSize, gz = (z - MinZ) / CellSize;
        // The negated comparisons also turn NaN into -1. Past this check both values are
        // non-negative, so the casts below round down as Floor would.
        if (!(gx >= 0f) || !(gz >= 0f) || gx >= Width || gz >= Height) return -1;
        return (int)gz * Width + (int)gx;
    }

    /// <summary>
    /// Only the lower bound is checked, so the index must come from CellOf or otherwise be below
    /// Walkable.Length.
    /// </summary>
    public bool IsWalkable(int cell) => cell >= 0 && Walkable[cell];

    /// <summary>
    /// Both coordinates are tested before indexing; an x past the row's end would otherwise land in
    /// the next row.
    /// </summary>
    bool Free(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Height && Walkable[z * Width + x];

    public float CenterX(int x) => MinX + (x + 0.5f) * CellSize;

    public float CenterZ(int z) => MinZ + (z + 0.5f) * CellSize;

    /// <summary>Blocks every cell whose centre lies under the collider's outline grown by the margin.</summary>
    public void Block(Collider c, float margin)
    {
        // The bounds must match the collider's current pose, which is why Build syncs or refreshes
        // it first.
        var b = c._bounds;
        // The grown bounds limit the cells to test: a box from X 0 to 1 with margin 0.5, MinX -50
        // and cell size 0.5 gives columns 99 to 103. A box off the grid leaves an empty range.
        int x0 = Math.Max(0, (int)MathF.Floor((b.Min.X - margin - MinX) / CellSize));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((b.Max.X + margin - MinX) / CellSize));
        int z0 = Math.Max(0, (int)MathF.Floor((b.Min.Z - margin - MinZ) / CellSize));
        int z1 = Math.Min(Height - 1, (int)MathF.Floor((b.Max.Z + margin - MinZ) / CellSize));
        for (int z = z0; z <= z1; z++)
        {
            float cz = CenterZ(z);
            for (int x = x0; x <= x1; x++)
                if (c.FootprintCovers(CenterX(x), cz, margin)) Walkable[z * Width + x] = false;
        }
    }

    /// <summary>Numbers the connected free areas. Paths never cut corners, so side neighbours connect exactly what diagonals could.</summary>
    public void LabelComponents()
    {
        Array.Fill(Component, -1);
        // Cells are labelled when queued, so each enters once per area pass and the array cannot
        // overflow.
        var queue = new int[Walkable.Length];
        int label = 0;
        for (int start = 0; start < Walkable.Length; start++)
        {
            if (!Walkable[start] || Component[start] >= 0) continue;
            int head = 0, tail = 0;
            queue[tail++] = start;
            Component[start] = label;
            while (head < tail)
            {
                int n = queue[head++];
                int x = n % Width, z = n / Width;
                if (x > 0) Visit(n - 1);
                if (x < Width - 1) Visit(n + 1);
                if (z > 0) Visit(n - Width);
                if (z < Height - 1) Visit(n + Width);
            }
            label++;

            void Visit(int m)
            {
                if (!Walkable[m] || Component[m] >= 0) return;
                Component[m] = label;
                queue[tail++] = m;
            }
        }
        ComponentCount = label;
    }

    /// <summary>
    /// The nearest free point to source within maxDistance (measured in 3D to the ground), optionally only
    /// in one connected area. Searches rings of cells outward and stops once no nearer cell can remain.
    /// </summary>
    public bool Nearest(Vector3 source, float maxDistance, int component, out Vector3 result)
    {
        result = source;
        if (!(maxDistance >= 0f) || float.IsNaN(source.X) || float.IsNaN(source.Z)) return false;
        float dy = source.Y - GroundY;
        float dy2 = dy * dy;
        float max2 = float.IsPositiveInfinity(maxDistance) ? float.PositiveInfinity : maxDistance * maxDistance;
        if (dy2 > max2) return false;
        // The clamp keeps the int casts and ring arithmetic from overflowing for far or infinite
        // sources; sx and sz may still lie off the grid.
        double gx = Math.Clamp((source.X - MinX) / CellSize, -1e7, 1e7);
        double gz = Math.Clamp((source.Z - MinZ) / CellSize, -1e7, 1e7);
        int sx = (int)Math.Floor(gx), sz = (int)Math.Floor(gz);
        int own = CellOf(source);
        if (own >= 0 && Walkable[own] && (component < 0 || Component[own] == component))
        {
            result = new Vector3(source.X, GroundY, source.Z);
            return true;
        }

        // First ring that touches the grid: with sx = -3 and sz inside, rings 0 to 2 hold no
        // cells, so the search starts at 3.
        int r0 = Math.Max(Math.Max(0 - sx, sx - (Width - 1)), Math.Max(0 - sz, sz - (Height - 1)));
        r0 = Math.Max(0, r0);
        int rGrid = Math.Max(Math.Max(Math.Abs(sx), Math.Abs(sx - (Width - 1))), Math.Max(Math.Abs(sz), Math.Abs(sz - (Height - 1))));
        int rMax = rGrid;
        if (!float.IsPositiveInfinity(maxDistance)) rMax = (int)Math.Min(rGrid, Math.Ceiling(maxDistance / CellSize) + 1);

        float best2 = float.PositiveInfinity;
        int bestCell = -1;
        // Results stay this far inside their cell, because a point on the shared edge would belong
        // to the next cell in CellOf.
        float eps = CellSize * 1e-3f;
        for (int r = r0; r <= rMax; r++)
        {
            // Cells of ring r are at least r - 1 whole cells away. A diagonal hit 1.3 cells off in
            // ring 1 therefore does not end the search, as ring 2 may hold one at 1.0.
            float lb = Math.Max(0, r - 1) * CellSize;
            if (lb * lb + dy2 > MathF.Min(best2, max2)) break;
            int xa = sx - r, xb = sx + r, za = sz - r, zb = sz + r;
            for (int x = Math.Max(0, xa); x <= Math.Min(Width - 1, xb); x++)
            {
                Try(x, za);
                if (r > 0) Try(x, zb);
            }
            // The corners were already tried by the row loop.
            for (int z = Math.Max(0, za + 1); z <= Math.Min(Height - 1, zb - 1); z++)
            {
                Try(xa, z);
                if (r > 0) Try(xb, z);
            }
        }
        // rMax and the ring bound are only coarse, so the exact distance is checked here.
        if (bestCell < 0 || best2 > max2) return false;
        int bx = bestCell % Width, bz = bestCell / Width;
        float lo = MinX + bx * CellSize, loz = MinZ + bz * CellSize;
        result = new Vector3(Math.Clamp(source.X, lo + eps, lo + CellSize - eps), GroundY,
            Math.Clamp(source.Z, loz + eps, loz + CellSize - eps));
        return true;

        void Try(int x, int z)
        {
            if (x < 0 || z < 0 || x >= Width || z >= Height) return;
            int i = z * Width + x;
            if (!Walkable[i] || (component >= 0 && Component[i] != component)) return;
            float cellX = MinX + x * CellSize, cellZ = MinZ + z * CellSize;
            float px = Math.Clamp(source.X, cellX + eps, cellX + CellSize - eps);
            float pz = Math.Clamp(source.Z, cellZ + eps, cellZ + CellSize - eps);
            float ddx = px - source.X, ddz = pz - source.Z;
            float d2 = ddx * ddx + ddz * ddz + dy2;
            // On a tie the first cell tried wins, which keeps the result repeatable.
            if (d2 < best2)
            {
                best2 = d2;
                bestCell = i;
            }
        }
    }

    /// <summary>True when every cell under the segment is free; where it passes exactly through a corner both side cells must be.</summary>
    public bool LineOfSight(float x0, float z0, float x1, float z1)
    {
        float gx0 = (x0 - MinX) / CellSize, gz0 = (z0 - MinZ) / CellSize;
        float gx1 = (x1 - MinX) / CellSize, gz1 = (z1 - MinZ) / CellSize;
        int cx = (int)MathF.Floor(gx0), cz = (int)MathF.Floor(gz0);
        if (!Free(cx, cz)) return false;
        float dx = gx1 - gx0, dz = gz1 - gz0;
        int stepX = dx > 0 ? 1 : -1, stepZ = dz > 0 ? 1 : -1;
        // tMax is the fraction of the segment at which the next cell edge is crossed, tDelta the
        // fraction between edges. From gx 2.25 to 4.25 the crossings are at 0.375 and 0.875. An
        // axis without movement gets infinity and is not stepped.
        float tMaxX = MathF.Abs(dx) > 1e-9f ? (cx + (dx > 0 ? 1 : 0) - gx0) / dx : float.PositiveInfinity;
        float tMaxZ = MathF.Abs(dz) > 1e-9f ? (cz + (dz > 0 ? 1 : 0) - gz0) / dz : float.PositiveInfinity;
        float tDeltaX = MathF.Abs(dx) > 1e-9f ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = MathF.Abs(dz) > 1e-9f ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        // Bounds the number of steps, so rounding cannot keep the walk going past the end.
        int guard = (int)(MathF.Abs(dx) + MathF.Abs(dz)) + 4;
        // An edge met only at the very end is not crossed, so the cell beyond it is not tested.
        const float End = 1f - 1e-6f;
        while (MathF.Min(tMaxX, tMaxZ) < End && guard-- > 0)
        {
            // Nearly equal fractions count as one corner crossing, and the walk moves diagonally
            // under the pathfinder's own no-corner-cutting rule.
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                if (!Free(cx + stepX, cz) || !Free(cx, cz + stepZ)) return false;
                cx += stepX;
                cz += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                cx += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                cz += stepZ;
                tMaxZ += tDeltaZ;
            }
            if (!Free(cx, cz)) return false;
        }
        return true;
    }
}
