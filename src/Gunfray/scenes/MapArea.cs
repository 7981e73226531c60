using Gunfray.Engine;
using System.Numerics;
using Gunfray.Core;

namespace Gunfray.Scenes;

/// <summary>A rectangle on the ground given as an x range and a z range, each [from, to].</summary>
public sealed record MapArea
{
    [DataRange(-1000, 1000)]
    public required float[] X { get; init; }

    [DataRange(-1000, 1000)]
    public required float[] Z { get; init; }

    public float MinX => X[0];

    public float MaxX => X[1];

    public float MinZ => Z[0];

    public float MaxZ => Z[1];

    /// <summary>The x range as the (from, to) pair the match code takes.</summary>
    public Vector2 XRange => new(X[0], X[1]);

    public Vector2 ZRange => new(Z[0], Z[1]);

    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;
}
