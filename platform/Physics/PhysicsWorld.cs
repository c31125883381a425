namespace Tessera.Platform.Physics;

/// <summary>The physics of a world: one overlap pass per frame, before the frame's hooks.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(ComponentRegistry registry) => Registry = registry;

    internal ComponentRegistry Registry { get; }

    public void Step()
    {
    }
}
