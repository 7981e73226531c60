using System.Numerics;

namespace Gunfray.Scenes;

/// <summary>One procedural part the desktop knows how to draw: its id, its usual size and what it looks like.</summary>
public sealed record PropPart(string Id, Vector3 DefaultSize, string Looks);
