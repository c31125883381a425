namespace Tessera.Tests.Support;

/// <summary>
/// Tests that need the machine to themselves run in this collection, one at
/// a time once every other test is done: those that press real keys and
/// move real windows on the shared test display (the keyboard's focus and
/// the window manager are the display's own), those that watch the
/// process-wide count of changes to static boxes, and a headless run whose
/// frames must keep pace with a real download.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunAlone
{
    public const string Name = "Alone";
}
