using System.Globalization;

namespace Tessera.Platform.Raylib;

/// <summary>
/// Finds where the window library's functions sit in a Raylib library,
/// which does not export them: from its symbol table when it has one, else,
/// for a stripped copy of a build the game knows, from the offsets kept for
/// that build's GNU build id (GlfwOffsets.txt, made from the unstripped
/// library), which stripping keeps.
/// </summary>
public static class GlfwOffsets
{
    /// <summary>The functions needed, with one Raylib exports (the first) to tell where the library was loaded.</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwGetCursorPos", "glfwGetMonitors",
        "glfwGetMonitorWorkarea", "glfwGetMonitorPos", "glfwGetVideoMode", "glfwGetWindowFrameSize", "glfwGetWindowSize", "glfwGetFramebufferSize",
        "glfwSetWindowRefreshCallback", "glfwSetWindowSizeCallback", "glfwSetFramebufferSizeCallback", "glfwSetWindowContentScaleCallback",
    ];

    /// <summary>
    /// Every function's offset from the library's load address, and a note
    /// saying how they were found; or null offsets and a note saying why they
    /// could not be.
    /// </summary>
    public static (IReadOnlyDictionary<string, ulong>? Offsets, string Note) Find(string library)
    {
        var symbols = ElfFile.Symbols(library, Names);
        if (symbols.Count == Names.Count) return (symbols, $"from the symbol table of {library}");
        var buildId = ElfFile.BuildId(library);
        if (buildId != null && Kept(buildId) is { } kept) return (kept, $"from the offsets kept for {library}, build id {buildId}");
        var missing = string.Join(", ", Names.Where(n => !symbols.ContainsKey(n)));
        return (null, buildId == null
            ? $"{library} has no symbol table entry for {missing} and no build id"
            : $"{library} has no symbol table entry for {missing}, and no offsets are kept for its build id {buildId}");
    }

    /// <summary>The kept offsets of one build as lines of GlfwOffsets.txt.</summary>
    public static string Lines(string buildId, IReadOnlyDictionary<string, ulong> offsets) =>
        string.Concat(Names.Select(n => $"{buildId} {n} 0x{offsets[n]:x}\n"));

    /// <summary>The kept offsets of every function for that build id; null when not all are kept.</summary>
    static Dictionary<string, ulong>? Kept(string buildId)
    {
        using var stream = typeof(GlfwOffsets).Assembly.GetManifestResourceStream("Tessera.Platform.Raylib.GlfwOffsets.txt")!;
        using var reader = new StreamReader(stream);
        var found = new Dictionary<string, ulong>();
        while (reader.ReadLine() is { } line)
        {
            var fields = line.Split(' ');
            if (line.StartsWith('#') || fields.Length != 3 || fields[0] != buildId) continue;
            found[fields[1]] = ulong.Parse(fields[2].AsSpan(2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        }
        return Names.All(found.ContainsKey) ? found : null;
    }
}
