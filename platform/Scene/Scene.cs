namespace Tessera.Platform.Scene;

/// <summary>The scene's housekeeping that needs no world.</summary>
public static class Scene
{
    /// <summary>
    /// Collects the memory no longer referenced that the last screen left:
    /// its objects were made when it opened, and a game that allocates
    /// nothing a frame seldom collects meanwhile, so they are still in the
    /// young generations, which a collection of those alone reclaims in about
    /// half the time of a full one (1.2 against 2.8 ms in the window), on the
    /// frame that changes screens; the old generation is left to the
    /// collector's own timing. It blocks: a
    /// background collection, asked for by many worlds at once in one
    /// process (the tests), stalled them for seconds.
    /// </summary>
    public static void ReclaimMemory() => GC.Collect(1, GCCollectionMode.Forced, blocking: true);
}
