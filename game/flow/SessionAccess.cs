using Tessera.Platform;
using Tessera.Platform.Scene;

namespace Tessera.Flow;

/// <summary>How the game's code reaches the session of the world it runs in.</summary>
#pragma warning disable CA1708 // the analyzer takes the extension blocks for members named alike
public static class SessionAccess
{
    extension(World world)
    {
        public GameSession Session => (GameSession)world.Game;
    }

    extension(Component component)
    {
        public GameSession Session => (component.GameObject.World ?? throw new InvalidOperationException(
            $"{component.GetType().Name} is not in a running world")).Session;
    }
}
