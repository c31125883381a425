using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tessera.Platform.Storage;

/// <summary>
/// How a value is spelled in JSON, shared by the record file and
/// <see cref="PreferenceStore.ToJson"/>: ints as integers, floats always with
/// a decimal point or an exponent and enough digits to read back the same
/// bits, texts as strings with non-ASCII left as it is.
/// </summary>
static class PrefJson
{
    public static JsonWriterOptions WriterOptions(bool indented) => new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = indented,
        NewLine = "\n",
    };

    public static void WriteValue(Utf8JsonWriter writer, PrefValue value)
    {
        switch (value.Kind)
        {
            case PrefKind.Int: writer.WriteNumberValue(value.Int); break;
            case PrefKind.Float: writer.WriteRawValue(FormatFloat(value.Float)); break;
            case PrefKind.Text: writer.WriteStringValue(value.Text); break;
        }
    }

    /// <summary>Shortest round-trip digits; "1" becomes "1.0" so a float never reads as an int.</summary>
    public static string FormatFloat(float value)
    {
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        return text.AsSpan().IndexOfAny('.', 'E', 'e') >= 0 ? text : text + ".0";
    }
}
