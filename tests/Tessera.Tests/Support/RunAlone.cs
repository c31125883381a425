namespace Tessera.Tests.Support;

/// <summary>
/// Tests that need the test process to themselves run in this collection,
/// one at a time once every other test is done: those that watch the
/// process-wide count of changes to static boxes. Window tests need not be
/// here: each class has a display of its own (see <c>WindowDisplay</c>).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunAlone
{
    public const string Name = "Alone";
}
