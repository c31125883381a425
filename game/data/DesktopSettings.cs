using System.Text.Json;
using System.Text.Json.Nodes;
using Tessera.Platform.Raylib;

namespace Tessera.Data;

/// <summary>
/// The desktop's own settings, kept apart from the saved record:
/// "settings.json" in the configuration folder. Each part of the game keeps
/// one top-level member of it ("window": where the window was and whether it
/// filled the screen); writing the file keeps every other member as it was.
/// The window's member is read and written by window runs only; the player's
/// volumes and keys ("volume", "keys") by the game in any run. Each saves only
/// the members it set, over the file as it is on disk then, so two holders of
/// the file never undo each other's changes. A file that cannot be read is
/// reported in one line, the defaults are used, and it is kept beside the new
/// one as "settings.json.damaged" when the new one is written.
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "settings.json";
    public const string DamagedSuffix = ".damaged";
    const string WindowMember = "window";
    /// <summary>A settings file is a few hundred bytes; anything far bigger is not one.</summary>
    const long MaxBytes = 64 * 1024;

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
        var members = Read(path, out var reason);
        if (members == null) return new DesktopSettings(path, new JsonObject(), $"settings: {path} cannot be read: {reason}; using the default settings");
        return new DesktopSettings(path, members, members.ContainsKey(WindowMember) && ReadWindow(members[WindowMember]) == null
            ? $"settings: the window member of {path} is not a place and size; the window opens at its default place"
            : null);
    }

    /// <summary>The file's members: empty when there is no file, null with the reason when it cannot be read.</summary>
    static JsonObject? Read(string path, out string reason)
    {
        reason = "";
        if (!File.Exists(path)) return new JsonObject();
        try
        {
            using var file = File.OpenRead(path);
            if (file.Length > MaxBytes) reason = $"it is {file.Length} bytes long";
            else if (JsonNode.Parse(file) is JsonObject members) return members;
            else reason = "it does not hold a JSON object";
        }
        catch (JsonException e)
        {
            reason = e.LineNumber is { } line ? $"it is not JSON (line {line + 1})" : "it is not JSON";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
        }
        return null;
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
    /// Writes the members set here over the file as it is now, through a
    /// temporary file so that a failed write leaves the old one; false with the
    /// reason in the log line. A file that cannot be read is moved aside first.
    /// </summary>
    public bool Save(out string problem)
    {
        var temporary = path + ".new";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var whole = Read(path, out _);
            if (whole == null)
            {
                File.Move(path, path + DamagedSuffix, overwrite: true);
                whole = new JsonObject();
            }
            foreach (var name in changed)
            {
                if (members.TryGetPropertyValue(name, out var node) && node != null) whole[name] = node.DeepClone();
                else whole.Remove(name);
            }
            File.WriteAllText(temporary, whole.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
            File.Move(temporary, path, overwrite: true);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"settings: cannot write {path}: {e.Message}";
            return false;
        }
    }
}
