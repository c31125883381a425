using System.Text.RegularExpressions;

namespace Tessera.Tests.Support;

/// <summary>Reads a tessera.log: every line must start with its time, and the texts after it are returned.</summary>
public static partial class LogFile
{
    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}[+-]\d\d:\d\d ")]
    private static partial Regex Stamp();

    public static string[] Texts(string path) => File.ReadAllLines(path).Select(Text).ToArray();

    /// <summary>The text of one line of the file, after its time.</summary>
    public static string Text(string line)
    {
        var stamp = Stamp().Match(line);
        return stamp.Success ? line[stamp.Length..] : throw new Xunit.Sdk.XunitException($"a log line without its time: \"{line}\"");
    }
}
