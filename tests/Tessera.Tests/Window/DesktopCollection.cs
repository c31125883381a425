namespace Tessera.Tests.Window;

/// <summary>
/// Tests that press real keys and move real windows on the shared test
/// display: the keyboard's focus and the window manager are the display's
/// own, so these run alone, with no other test's window beside them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DesktopCollection
{
    public const string Name = "Desktop";
}
