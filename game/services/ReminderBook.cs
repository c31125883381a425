using Tessera.Platform.Storage;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tessera.Services;

/// <summary>One reminder waiting to be shown: which of the three, its text, when it is due, and the desktop timer that carries it (null when none does).</summary>
public sealed record Reminder(
    [property: JsonPropertyName("kind")] string Kind,
    [property: JsonPropertyName("text")] string Text,
    [property: JsonPropertyName("due")] DateTimeOffset Due,
    [property: JsonPropertyName("timer")] string? Timer);

/// <summary>
/// The pending reminders, kept in "reminders.json" of the data folder so that a
/// cancel at the next suspension reaches the reminders of an earlier run, and
/// so that `tessera reminders` can list them. The file is replaced whole, through
/// a temporary file of its own (<see cref="FileReplace"/>), so a crash leaves either the old list or the new one.
/// </summary>
public static class ReminderBook
{
    public const string FileName = "reminders.json";

    internal sealed record Contents([property: JsonPropertyName("reminders")] List<Reminder> Reminders);

    /// <summary>Far more than three reminders take; a bigger list is not one this game wrote.</summary>
    const int MaxBytes = 1 << 20;

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FileName);

    /// <summary>
    /// The reminders in the folder's list, soonest first; an empty list when
    /// there is none. A list that cannot be read is reported through
    /// <paramref name="problem"/> and counts as empty.
    /// </summary>
    public static List<Reminder> Read(string dataFolder, Action<string> problem)
    {
        var path = PathIn(dataFolder);
        try
        {
            var contents = JsonSerializer.Deserialize(BoundedFile.ReadAllText(path, MaxBytes), ReminderJson.Relaxed.ReminderBookContents);
            var list = contents?.Reminders?.Where(r => r is { Kind: not null, Text: not null }).ToList() ?? [];
            list.Sort((a, b) => a.Due.CompareTo(b.Due));
            return list;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return [];
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem($"{FileName} cannot be read ({e.Message}); it is taken as holding no reminders");
            return [];
        }
    }

    public static void Write(string dataFolder, IReadOnlyList<Reminder> reminders)
    {
        Directory.CreateDirectory(dataFolder);
        var path = PathIn(dataFolder);
        FileReplace.Write(path, JsonSerializer.SerializeToUtf8Bytes(new Contents(reminders.ToList()), ReminderJson.Relaxed.ReminderBookContents));
    }
}
