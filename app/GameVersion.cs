using System.Reflection;

namespace Tessera.App;

/// <summary>
/// The game's version as the build stamped it: the version of the project
/// files, then "+" and the commit it was built from when the build knew it.
/// </summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
}
