using Tessera.Platform.Scene;

namespace Tessera.Flow;

/// <summary>The steps every screen's init and destroy share.</summary>
public static class ScreenEntry
{
    /// <summary>Tears every screen down, makes <paramref name="state"/> current with step 0 and no wait, and instantiates the screen's template.</summary>
    public static SceneObject Enter(MainController main, int state, string templatePath)
    {
        main.TearDownScreens();
        main.CurrentScreen = state;
        main.SubState = 0;
        main.WaitTimer = 0;
        return Scene.Instantiate(templatePath);
    }

    /// <summary>Destroys a screen's root if it is built and forgets it.</summary>
    public static void TearDown(ref SceneObject? root)
    {
        Scene.Destroy(root);
        root = null;
    }
}
