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

    // Input, sound, the title and map screens.

    // The stage tables and the content download.

    // The outside services.
    public ServiceClients Services { get; } = new(world);

    // The service wrappers that keep state live as long as the world; each sets its own when the world creates it.
    public ADGRectangleCode SecondaryRectangles { get; internal set; } = null!;
    public SimpleAndroidNotificationsCode Notifications { get; internal set; } = null!;
    public RemoteConfig RemoteConfig { get; internal set; } = null!;
}
