using Tessera.Flow;
using Tessera.Platform;
using Tessera.Platform.Storage;

namespace Tessera.Content.Scene;

/// <summary>The game as the engine boots it.</summary>
public sealed class TesseraContent : IGameContent
{
    public object CreateGame(World world) => new GameSession(world);

    public void BuildStartScene(World world) => StartScene.Build(world);

    public string? RecordProblem(IReadOnlyList<KeyValuePair<string, PrefValue>> entries) => ProgressRecord.Problem(entries);

    /// <summary>The content folder shipped beside the game's assembly.</summary>
    public static string DefaultContentFolder => Path.Combine(AppContext.BaseDirectory, "content");
}
