using Tessera.Platform.Scene;

namespace Tessera.Platform.Physics;

/// <summary>Base of every collider; the overlap hooks hand the collider that was overlapped.</summary>
public abstract class Collider : Component
{
}
