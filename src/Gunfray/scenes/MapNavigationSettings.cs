namespace Gunfray.Scenes;

/// <summary>How the walkable grid is built from the buildings.</summary>
public sealed record MapNavigationSettings
{
    /// <summary>Side of one grid cell in metres.</summary>
    public float CellSize { get; init; } = 0.5f;

    /// <summary>Buildings are grown by this much so a character's body never enters them.</summary>
    public float AgentRadius { get; init; } = 0.45f;

    /// <summary>Boxes no higher than this (kerbs, paint) are walked over.</summary>
    public float StepHeight { get; init; } = 0.3f;

    /// <summary>Boxes whose bottom is this high or higher leave room to walk under them.</summary>
    public float AgentHeight { get; init; } = 2f;
}
