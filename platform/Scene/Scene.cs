namespace Tessera.Platform.Scene;

/// <summary>The scene's housekeeping that needs no world.</summary>
public static class Scene
{
    /// <summary>
    /// Asks for a full collection of memory no longer referenced. It blocks:
    /// a background one, asked for by many worlds at once in one process
    /// (the tests), stalled them for seconds.
    /// </summary>
    public static void ReclaimMemory() => GC.Collect();
}
