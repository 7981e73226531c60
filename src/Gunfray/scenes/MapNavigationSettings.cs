using Gunfray.Engine;
using Gunfray.Core;

namespace Gunfray.Scenes;

/// <summary>How the walkable grid is built from the buildings.</summary>
public sealed record MapNavigationSettings
{
    /// <summary>Side of one grid cell in metres.</summary>
    [DataRange(0.1, 2)]
    public float CellSize { get; init; } = 0.5f;

    /// <summary>
    /// Buildings are grown by this much. A point on a free cell can lie half a cell nearer a wall than the
    /// cell's centre, so this is the body's radius (0.4) plus half a cell: no body ever reaches into a wall.
    /// </summary>
    [DataRange(0, 2)]
    public float AgentRadius { get; init; } = 0.65f;

    /// <summary>Boxes no higher than this (kerbs, paint) are walked over.</summary>
    [DataRange(0, 5)]
    public float StepHeight { get; init; } = 0.3f;

    /// <summary>Boxes whose bottom is this high or higher leave room to walk under them.</summary>
    [DataRange(0.1, 10)]
    public float AgentHeight { get; init; } = 2f;
}
