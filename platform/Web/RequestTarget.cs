namespace Tessera.Platform.Web;

/// <summary>What a request for a file may name: the rule the content server and the in-process content share.</summary>
public static class RequestTarget
{
    /// <summary>
    /// The path of the request target relative to the root, or null when the
    /// target is not a plain absolute path: every segment, once decoded, must be
    /// a non-empty name with no slash, backslash, colon or control character and
    /// not "." or "..".
    /// </summary>
    public static string? RelativePath(string target)
    {
        var query = target.IndexOfAny(['?', '#']);
        if (query >= 0) target = target[..query];
        if (target.Length < 2 || target[0] != '/') return null;
        var segments = target[1..].Split('/');
        var names = new string[segments.Length];
        for (var i = 0; i < segments.Length; i++)
        {
            string name;
            try { name = Uri.UnescapeDataString(segments[i]); }
            catch (UriFormatException) { return null; }
            if (name.Length == 0 || name is "." or ".." || name.Any(c => c is '/' or '\\' or ':' || char.IsControl(c))) return null;
            names[i] = name;
        }
        return Path.Join(names);
    }
}
