using System.Numerics;
using Gunfray.Engine;

namespace Gunfray.Scenes;

/// <summary>Footprint tests on a layout's buildings, in the same yaw convention as the transforms.</summary>
public static class MapGeometry
{
    /// <summary>Index of a building that blocks walking at the point (its footprint grown by the margin), or -1.</summary>
    public static int BuildingAt(MapLayout layout, float x, float z, float margin)
    {
        for (int i = 0; i < layout.Buildings.Count; i++)
            if (Blocks(layout.Buildings[i], layout.Navigation) && Contains(layout.Buildings[i], x, z, margin)) return i;
        return -1;
    }

    /// <summary>False for a box one steps over or walks under.</summary>
    public static bool Blocks(MapBuilding b, MapNavigationSettings nav) =>
        b.Y + b.Size[1] > nav.StepHeight && b.Y < nav.AgentHeight;

    public static bool Contains(MapBuilding b, float x, float z, float margin)
    {
        float dx = x - b.Position[0], dz = z - b.Position[1];
        float yaw = b.Yaw * MathUtil.Deg2Rad;
        float cos = MathF.Cos(yaw), sin = MathF.Sin(yaw);
        float lx = dx * cos - dz * sin;
        float lz = dx * sin + dz * cos;
        return MathF.Abs(lx) <= b.Size[0] * 0.5f + margin && MathF.Abs(lz) <= b.Size[2] * 0.5f + margin;
    }

    /// <summary>World centre of a building's box.</summary>
    public static Vector3 Centre(MapBuilding b) => new(b.Position[0], b.Y + b.Size[1] * 0.5f, b.Position[1]);
}
