using Tessera.Platform.Scene;

namespace Tessera.Flow;

/// <summary>The step every screen's destroy shares (entering one is the screen flow's Enter).</summary>
public static class ScreenEntry
{
    /// <summary>Destroys a screen's root, through the world it is in, if it is built, and forgets it.</summary>
    public static void TearDown(ref SceneObject? root)
    {
        root?.World?.Destroy(root);
        root = null;
    }
}
