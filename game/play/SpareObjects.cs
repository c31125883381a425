using Tessera.Platform.Scene;

namespace Tessera.Play;

/// <summary>
/// Objects of one template taken down and kept switched off, for the play
/// screen to use again instead of making new ones: a stage build would
/// otherwise make 4096 cells anew in one frame, and every lift that comes up
/// would leave garbage behind. Kept last, taken first: a stage's cells are
/// kept from its last to its first, so that the build, taking them in scan
/// order, gives every cell of the same stage built again its own object back.
/// </summary>
sealed class SpareObjects
{
    readonly Stack<SceneObject> kept = new();

    public void Keep(SceneObject o)
    {
        o.SetActive(false);
        kept.Push(o);
    }

    /// <summary>A kept object, switched on again and taken by the physics as just added; null when none is left.</summary>
    public SceneObject? Take()
    {
        if (!kept.TryPop(out var o)) return null;
        o.World?.Renew(o);
        o.SetActive(true);
        return o;
    }
}
