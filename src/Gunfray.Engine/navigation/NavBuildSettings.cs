namespace Gunfray.Engine;

/// <summary>How the walkable grid is made: the ground rectangle, the cell size, and what blocks an agent.</summary>
public sealed class NavBuildSettings
{
    public float MinX { get; set; } = -50f;

    public float MaxX { get; set; } = 50f;

    public float MinZ { get; set; } = -50f;

    public float MaxZ { get; set; } = 50f;

    /// <summary>Side of one grid cell in world units.</summary>
    public float CellSize { get; set; } = 0.5f;

    /// <summary>Obstacles are grown by this much, so an agent's centre on a free cell keeps its body clear.</summary>
    public float AgentRadius { get; set; } = 0.5f;

    /// <summary>Layers whose solid colliders block walking; null means the "Building" layer.</summary>
    public int? ObstacleLayerMask { get; set; }

    /// <summary>Height of the walkable ground; points found on the grid lie at this height.</summary>
    public float GroundY { get; set; }

    /// <summary>Obstacles no higher than this above the ground (kerbs, floors) do not block.</summary>
    public float StepHeight { get; set; } = 0.3f;

    /// <summary>Obstacles entirely higher than this above the ground (roofs, signs) do not block.</summary>
    public float AgentHeight { get; set; } = 2f;
}
