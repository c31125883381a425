using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tessera.Platform;
using Tessera.Platform.Raylib;
using Tessera.Platform.Storage;

namespace Tessera.Data;

/// <summary>
/// The desktop's own settings, kept apart from the saved record:
/// "settings.json" in the configuration folder. Each part of the game keeps
/// one top-level member of it ("window": where the window was and whether it
/// filled the screen); writing the file keeps every other member as it was.
/// The window's member is read and written by window runs only; the player's
/// volumes and keys ("volume", "keys") by the game in any run. Each saves only
/// the members it set, over the file as it is on disk then, under the file's
/// lock ("settings.json.lock"), so two holders of the file, also in two
/// processes, never undo each other's changes. A file that cannot be read is
/// reported in one line, the defaults are used, and it is kept beside the new
/// one as "settings.json.damaged" when the new one is written.
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "settings.json";
    public const string DamagedSuffix = ".damaged";
    const string WindowMember = "window";
    /// <summary>A settings file is a few hundred bytes; anything far bigger is not one.</summary>
    const int MaxBytes = 64 * 1024;

    readonly string path;
    readonly JsonObject members;
    /// <summary>The members set since the file was read: what a save writes.</summary>
    readonly HashSet<string> changed = new();

    DesktopSettings(string path, JsonObject members, string? problem)
    {
        this.path = path;
        this.members = members;
        Problem = problem;
    }

    public string FilePath => path;

    /// <summary>One line for the log when the file was there but could not be used (all or in part); null otherwise.</summary>
    public string? Problem { get; }

    public static DesktopSettings Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        JsonObject? members;
        string reason;
        // A shared hold: no writer replaces the file while it is read. Without the lock (a read-only folder) there is no writer to wait for.
        using (FileLock.Take(path, exclusive: false)) members = Read(path, out reason);
        if (members == null) return new DesktopSettings(path, new JsonObject(), $"settings: {path} cannot be read: {reason}; using the default settings");
        return new DesktopSettings(path, members, members.ContainsKey(WindowMember) && ReadWindow(members[WindowMember]) == null
            ? $"settings: the window member of {path} is not a place and size; the window opens at its default place"
            : null);
    }

    /// <summary>
    /// The file's members: empty when there is no file, null with the reason
    /// when it cannot be used. It is read as the record is (a regular file, no
    /// link, at most <see cref="MaxBytes"/> counted as read), and every fault
    /// of its text makes it damaged: bytes that are not UTF-8, a text with half
    /// a surrogate pair, and a member named twice in one object (which of the
    /// two was meant cannot be told, and this game never writes one).
    /// </summary>
    static JsonObject? Read(string path, out string reason)
    {
        reason = "";
        byte[] bytes;
        try
        {
            bytes = BoundedFile.ReadAllBytes(path, MaxBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new JsonObject();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return null;
        }
        var text = bytes.AsSpan().StartsWith(Utf8Bom) ? bytes[Utf8Bom.Length..] : bytes;
        if (!System.Text.Unicode.Utf8.IsValid(text))
        {
            reason = "it is not UTF-8 text";
            return null;
        }
        try
        {
            using (var document = JsonDocument.Parse(text))
            {
                if (document.RootElement.ValueKind != JsonValueKind.Object)
                {
                    reason = "it does not hold a JSON object";
                    return null;
                }
                if (Fault(document.RootElement) is { } fault)
                {
                    reason = fault;
                    return null;
                }
            }
            return JsonNode.Parse(text)!.AsObject();
        }
        catch (JsonException e)
        {
            reason = e.LineNumber is { } line ? $"it is not JSON (line {line + 1})" : "it is not JSON";
        }
        catch (InvalidOperationException)
        {
            // Half a surrogate pair cannot become a .NET string: the reader throws when the text is read.
            reason = "it holds a text that is not valid Unicode";
        }
        return null;
    }

    static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// What makes a parsed value unusable: a member named twice in one object;
    /// null when there is nothing. Every text is read on the way, so half a
    /// surrogate pair throws here, not later in a part of the game.
    /// </summary>
    static string? Fault(JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Object:
                var names = new HashSet<string>(StringComparer.Ordinal);
                foreach (var member in value.EnumerateObject())
                {
                    if (!names.Add(member.Name)) return $"the member \"{Excerpt.Of(member.Name)}\" appears twice in one object";
                    if (Fault(member.Value) is { } inner) return inner;
                }
                return null;
            case JsonValueKind.Array:
                foreach (var item in value.EnumerateArray())
                    if (Fault(item) is { } inner) return inner;
                return null;
            case JsonValueKind.String:
                _ = value.GetString();
                return null;
            default:
                return null;
        }
    }

    /// <summary>A top-level member as the file held it (or as last set); null when there is none.</summary>
    public JsonNode? Member(string name) => members.TryGetPropertyValue(name, out var node) ? node : null;

    /// <summary>Sets a top-level member, to be written by the next save.</summary>
    public void SetMember(string name, JsonNode value)
    {
        members[name] = value;
        changed.Add(name);
    }

    /// <summary>The window's remembered place and size; null when none is remembered.</summary>
    public WindowPlacement? Window
    {
        get => members.TryGetPropertyValue(WindowMember, out var node) ? ReadWindow(node) : null;
        set
        {
            if (value is not { } w) members.Remove(WindowMember);
            else members[WindowMember] = new JsonObject { ["x"] = w.X, ["y"] = w.Y, ["width"] = w.Width, ["height"] = w.Height, ["fullscreen"] = w.Fullscreen };
            changed.Add(WindowMember);
        }
    }

    static WindowPlacement? ReadWindow(JsonNode? node)
    {
        if (node is not JsonObject o) return null;
        int? Int(string name) => o[name] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var n) ? n : null;
        var fullscreen = o["fullscreen"] is JsonValue f && f.GetValueKind() is JsonValueKind.True or JsonValueKind.False ? f.GetValue<bool>() : (bool?)null;
        return Int("x") is { } x && Int("y") is { } y && Int("width") is { } width && Int("height") is { } height && fullscreen is { } full
            ? new WindowPlacement(x, y, width, height, full)
            : null;
    }

    /// <summary>
    /// Writes the members set here over the file as it is now, while holding
    /// the file's lock, so a game in another process can neither read a half
    /// change nor write between the read and the write and lose its member;
    /// the new file goes through <see cref="FileReplace"/>, so a failed write
    /// leaves the old one. False with the reason in the log line. A file that
    /// cannot be read is moved aside first.
    /// </summary>
    public bool Save(out string problem)
    {
        try
        {
            var folder = Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(folder);
            using var held = FileLock.Take(path, exclusive: true);
            if (!held.Held)
            {
                problem = $"settings: cannot write {path}: {held.Problem}";
                return false;
            }
            RemoveLeftovers(folder);
            var whole = Read(path, out _);
            if (whole == null)
            {
                if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget == null) Directory.Move(path, path + DamagedSuffix);
                else if (Path.Exists(path) || new FileInfo(path).LinkTarget != null) File.Move(path, path + DamagedSuffix, overwrite: true);
                whole = new JsonObject();
            }
            foreach (var name in changed)
            {
                if (members.TryGetPropertyValue(name, out var node) && node != null) whole[name] = node.DeepClone();
                else whole.Remove(name);
            }
            FileReplace.Write(path, Encoding.UTF8.GetBytes(whole.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n"));
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"settings: cannot write {path}: {e.Message}";
            return false;
        }
    }

    /// <summary>Writers make their temporary files under the lock, so one found while holding it was left by a write that was killed.</summary>
    static void RemoveLeftovers(string folder)
    {
        foreach (var file in new DirectoryInfo(folder).EnumerateFiles(FileName + FileReplace.TemporaryInfix + "*"))
        {
            try { file.Delete(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
