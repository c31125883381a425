using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tessera.Platform.Storage;

/// <summary>
/// The desktop settings file, "settings.json" in the configuration folder: one
/// JSON object whose top-level members belong to different parts of the game
/// (the window, the volumes, the keys). Each part reads its own member and
/// writes only its own, so whatever else the file holds is kept as it was.
/// Writes go to a temporary file that is then renamed over the old one, so a
/// crash leaves the old file or the new one, never half of one. A file that
/// cannot be read as an object is moved aside as "settings.json.broken"
/// before the next write, never silently overwritten.
/// </summary>
public sealed class SettingsFile(string path)
{
    public const string FILE_NAME = "settings.json";

    /// <summary>Settings are a few lines; a file larger than this is not one.</summary>
    const int MAX_BYTES = 256 * 1024;

    public string Path { get; } = path;

    public static SettingsFile Of(WorldOptions options) => new(System.IO.Path.Combine(options.ConfigFolder, FILE_NAME));

    /// <summary>The file's object: empty when there is no file, null with <paramref name="problem"/> when there is one that cannot be read.</summary>
    public JsonObject? Read(out string? problem)
    {
        problem = null;
        byte[] bytes;
        try
        {
            var info = new FileInfo(Path);
            if (!info.Exists) return new JsonObject();
            if (info.Length > MAX_BYTES)
            {
                problem = $"is larger than {MAX_BYTES / 1024} KiB";
                return null;
            }
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read ({e.Message})";
            return null;
        }
        try
        {
            if (JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { MaxDepth = 16 }) is JsonObject o) return o;
            problem = "is not a JSON object";
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            problem = "is cut short or is not JSON";
        }
        return null;
    }

    /// <summary>Sets one top-level member and writes the file; false with <paramref name="problem"/> when it could not be written.</summary>
    public bool Write(string member, JsonNode value, out string? problem)
    {
        var whole = Read(out _);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
            if (whole == null)
            {
                File.Move(Path, Path + ".broken", overwrite: true);
                whole = new JsonObject();
            }
            whole[member] = value.DeepClone();
            var temp = Path + ".tmp";
            File.WriteAllText(temp, whole.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n", new UTF8Encoding(false));
            File.Move(temp, Path, overwrite: true);
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }
}
