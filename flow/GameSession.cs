using Tessera.Platform;
using Tessera.Services;

namespace Tessera.Flow;

/// <summary>
/// Everything one running game keeps between frames, owned by its world: the
/// controllers of the screens, the stage tables, input, sound, services. A
/// world makes one when it boots, so a second world (a test, a stage check on
/// another thread) never sees this one's state. Each concern below resets its
/// own state in one place.
/// </summary>
public sealed class GameSession(World world)
{
    public World World { get; } = world;

    // Stage play.

    // The main controller and the flow between screens.

    /// <summary>The main controller of the start scene, which lives as long as the world; it enters itself when it is created.</summary>
    public MainProcessCode Main
    {
        get => main ?? throw new InvalidOperationException("the start scene's main controller has not been created yet");
        set => main = value;
    }

    MainProcessCode? main;

    /// <summary>The player's volumes and keys, from the desktop settings file.</summary>
    public PlayerSettings PlayerSettings { get; } = new(world);

    // Input, sound, the title and map screens.

    // The stage tables and the content download.

    // The outside services.
    public ServiceClients Services { get; } = new(world);

    /// <summary>The secondary network's rectangle slots, a wrapper of the start scene that lives as long as the world; it enters itself when it is created.</summary>
    public ADGRectangleCode SecondaryRectangles
    {
        get => secondaryRectangles ?? throw NotCreated(nameof(ADGRectangleCode));
        set => secondaryRectangles = value;
    }

    /// <summary>The reminder notifications, a wrapper of the start scene that lives as long as the world; it enters itself when it is created.</summary>
    public SimpleAndroidNotificationsCode Notifications
    {
        get => notifications ?? throw NotCreated(nameof(SimpleAndroidNotificationsCode));
        set => notifications = value;
    }

    /// <summary>The remote settings, a wrapper of the start scene that lives as long as the world; it enters itself when it is created.</summary>
    public RemoteConfig RemoteConfig
    {
        get => remoteConfig ?? throw NotCreated(nameof(RemoteConfig));
        set => remoteConfig = value;
    }

    ADGRectangleCode? secondaryRectangles;
    SimpleAndroidNotificationsCode? notifications;
    RemoteConfig? remoteConfig;

    static InvalidOperationException NotCreated(string wrapper) => new($"the start scene's {wrapper} has not been created yet");
}
