namespace Gunfray.Engine;

/// <summary>A pool to warm (see <see cref="Scene.WarmPools"/>): copies of a template, and the parent they will be handed out under.</summary>
public readonly record struct PoolCopies(Template Template, int Count, Transform? Parent = null);
