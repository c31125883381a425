using System.Reflection;

namespace Tessera.Platform;

/// <summary>The game as the engine sees it: its assemblies (for class resets) and the builder of its start scene.</summary>
public interface IGameContent
{
    IReadOnlyList<Assembly> Assemblies { get; }

    /// <summary>Registers the templates and creates the root objects of the start scene.</summary>
    void BuildStartScene(World world);
}
