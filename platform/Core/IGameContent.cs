using Tessera.Platform.Storage;

namespace Tessera.Platform;

/// <summary>The game as the engine sees it: its state for one world and the builder of its start scene.</summary>
public interface IGameContent
{
    /// <summary>
    /// The game's own state for one world, made when the world boots, before
    /// the start scene is built; the world keeps it as <see cref="World.Game"/>.
    /// </summary>
    object CreateGame(World world);

    /// <summary>Registers the templates and creates the root objects of the start scene.</summary>
    void BuildStartScene(World world);

    /// <summary>
    /// What makes a saved record that reads back whole unusable to the game,
    /// or null when it is fine. The store then treats it as damaged and
    /// prefers a whole previous copy.
    /// </summary>
    string? RecordProblem(IReadOnlyList<KeyValuePair<string, PrefValue>> entries) => null;
}
