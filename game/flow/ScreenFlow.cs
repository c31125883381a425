using Tessera.Platform;
using Tessera.Platform.Anim;
using Tessera.Platform.Scene;

namespace Tessera.Flow;

/// <summary>
/// Which screen is shown, the change to the next one behind a fade, and the
/// general wait during which the screens stand still. It lives on the session
/// so that the screens ask it for a change, and read where the game stands,
/// without going through the main controller; the main controller makes it
/// once the fade overlay and the four screens exist and steps it every frame.
/// </summary>
public sealed class ScreenFlow
{
    /// <summary>Seconds the fade-out runs before the next screen is entered.</summary>
    public const float FadeSeconds = 0.5f;

    readonly World world;
    readonly AnimationPlayer fade;
    readonly (GameScreen Screen, IScreenController Controller)[] screens;

    // Reported on the state line as they are, so these stay fields.
    GameScreen currentScreen;
    GameScreen nextScreen;
    float fadeTimer;
    float waitTimer;

    /// <summary>The flow of <paramref name="world"/> over <paramref name="screens"/>, which are torn down in the order given.</summary>
    public ScreenFlow(World world, AnimationPlayer fade, params (GameScreen Screen, IScreenController Controller)[] screens)
    {
        this.world = world;
        this.fade = fade;
        this.screens = screens;
    }

    /// <summary>The screen shown; during a change still the old one, until the next is entered.</summary>
    public GameScreen Current => currentScreen;

    /// <summary>The screen a pending change goes to, or None when no change is pending.</summary>
    public GameScreen Next => nextScreen;

    /// <summary>Whether the first frame has been dispatched (from then on some screen is always current).</summary>
    public bool Started => currentScreen != GameScreen.None;

    /// <summary>Seconds left of the general wait, 0 when there is none.</summary>
    public float WaitLeft => waitTimer;

    /// <summary>Fades out and enters <paramref name="screen"/> once the fade has covered the screen; a later request before that wins and starts the fade again.</summary>
    public void Change(GameScreen screen)
    {
        MainController.PlayClip(fade, "fade_out");
        fadeTimer = FadeSeconds;
        nextScreen = screen;
    }

    /// <summary>Advances a pending change by <paramref name="deltaTime"/>: true when one was pending this frame, whether or not it was carried out now.</summary>
    public bool StepChange(float deltaTime)
    {
        if (nextScreen == GameScreen.None) return false;
        fadeTimer -= deltaTime;
        if (fadeTimer > 0) return true;
        MainController.PlayClip(fade, "fade_in");
        ControllerOf(nextScreen)?.Enter();
        nextScreen = GameScreen.None;
        return true;
    }

    /// <summary>Holds the screens for <paramref name="seconds"/> of frame time (0 ends a wait at once).</summary>
    public void Wait(float seconds) => waitTimer = seconds;

    /// <summary>Counts a running wait down by <paramref name="deltaTime"/>, to exactly 0 at its end: true while a wait took this frame.</summary>
    public bool StepWait(float deltaTime)
    {
        if (waitTimer == 0) return false;
        waitTimer -= deltaTime;
        if (!(waitTimer > 0)) waitTimer = 0;
        return true;
    }

    /// <summary>The controller of <paramref name="screen"/>, or null for None.</summary>
    public IScreenController? ControllerOf(GameScreen screen)
    {
        foreach (var (s, controller) in screens)
            if (s == screen) return controller;
        return null;
    }

    /// <summary>Tears every screen down, makes <paramref name="screen"/> current with no wait, and instantiates the screen's template.</summary>
    public SceneObject Enter(GameScreen screen, string templatePath)
    {
        TearDownScreens();
        currentScreen = screen;
        waitTimer = 0;
        return world.Instantiate(templatePath);
    }

    /// <summary>Tears down all four screens, then asks for unreferenced memory to be reclaimed.</summary>
    void TearDownScreens()
    {
        foreach (var (_, controller) in screens) controller.TearDown();
        Scene.ReclaimMemory();
    }
}
