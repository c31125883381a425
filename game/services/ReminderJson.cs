using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tessera.Services;

/// <summary>The reminder list's JSON, written and read without reflection: indented, its texts kept as they are, not escaped.</summary>
[JsonSerializable(typeof(ReminderBook.Contents), TypeInfoPropertyName = "ReminderBookContents")]
sealed partial class ReminderJson : JsonSerializerContext
{
    public static ReminderJson Relaxed { get; } = new(new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
}
