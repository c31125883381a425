using System.Text.Json;
using System.Text.Json.Nodes;
using Tessera.Platform.Raylib;

namespace Tessera.Data;

/// <summary>
/// The desktop's own settings, kept apart from the saved record:
/// "settings.json" in the configuration folder. Each part of the game keeps
/// one top-level member of it ("window": where the window was and whether it
/// filled the screen); writing the file keeps every other member as it was.
/// Only window runs read and write it. A file that cannot be read is reported
/// in one line, the defaults are used, and it is kept beside the new one as
/// "settings.json.damaged" when the new one is written.
/// </summary>
public sealed class DesktopSettings
{
    public const string FILE_NAME = "settings.json";
    public const string DAMAGED_SUFFIX = ".damaged";
    const string WINDOW = "window";
    /// <summary>A settings file is a few hundred bytes; anything far bigger is not one.</summary>
    const long MAX_BYTES = 64 * 1024;

    readonly string path;
    readonly JsonObject members;
    bool damaged;

    DesktopSettings(string path, JsonObject members, string? problem, bool damaged = false)
    {
        this.path = path;
        this.members = members;
        Problem = problem;
        this.damaged = damaged;
    }

    /// <summary>One line for the log when the file was there but could not be used (all or in part); null otherwise.</summary>
    public string? Problem { get; }

    /// <summary>The configuration folder: $XDG_CONFIG_HOME/tessera, else ~/.config/tessera.</summary>
    public static string DefaultFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(root, "tessera");
    }

    public static DesktopSettings Load(string folder)
    {
        var path = Path.Combine(folder, FILE_NAME);
        if (!File.Exists(path)) return new DesktopSettings(path, new JsonObject(), null);
        try
        {
            using var file = File.OpenRead(path);
            if (file.Length > MAX_BYTES) return Damaged(path, $"it is {file.Length} bytes long");
            if (JsonNode.Parse(file) is not JsonObject members) return Damaged(path, "it does not hold a JSON object");
            return new DesktopSettings(path, members, members.ContainsKey(WINDOW) && ReadWindow(members[WINDOW]) == null
                ? $"settings: the window member of {path} is not a place and size; the window opens at its default place"
                : null);
        }
        catch (JsonException e)
        {
            return Damaged(path, e.LineNumber is { } line ? $"it is not JSON (line {line + 1})" : "it is not JSON");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Damaged(path, e.Message);
        }
    }

    static DesktopSettings Damaged(string path, string reason) =>
        new(path, new JsonObject(), $"settings: {path} cannot be read: {reason}; using the default settings", damaged: true);

    /// <summary>The window's remembered place and size; null when none is remembered.</summary>
    public WindowPlacement? Window
    {
        get => members.TryGetPropertyValue(WINDOW, out var node) ? ReadWindow(node) : null;
        set
        {
            if (value is not { } w) members.Remove(WINDOW);
            else members[WINDOW] = new JsonObject { ["x"] = w.X, ["y"] = w.Y, ["width"] = w.Width, ["height"] = w.Height, ["fullscreen"] = w.Fullscreen };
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

    /// <summary>Writes the file whole, through a temporary file so that a failed write leaves the old one; false with the reason in the log line.</summary>
    public bool Save(out string problem)
    {
        var temporary = path + ".new";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (damaged && File.Exists(path)) File.Move(path, path + DAMAGED_SUFFIX, overwrite: true);
            damaged = false;
            File.WriteAllText(temporary, members.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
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
