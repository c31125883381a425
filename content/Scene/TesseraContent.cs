using System.Reflection;
using Tessera.Platform;

namespace Tessera.Content.Scene;

/// <summary>The game as the engine boots it.</summary>
public sealed class TesseraContent : IGameContent
{
    public IReadOnlyList<Assembly> Assemblies { get; } = [typeof(TesseraContent).Assembly];

    public void BuildStartScene(World world) => StartScene.Build(world);

    /// <summary>The content folder shipped beside the game's assembly.</summary>
    public static string DefaultContentFolder => Path.Combine(AppContext.BaseDirectory, "content");
}
