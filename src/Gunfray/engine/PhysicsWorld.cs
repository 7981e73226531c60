namespace Gunfray.Engine;

/// <summary>Physics queries and contacts. (Being filled in: colliders, rays, radius searches, contacts.)</summary>
public sealed class PhysicsWorld
{
    readonly GameEngine _engine;

    internal PhysicsWorld(GameEngine engine) => _engine = engine;

    internal void StepContacts() { _ = _engine; }
}
