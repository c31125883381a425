using System.Collections;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tessera.Platform.Scripting;

/// <summary>
/// One JSON line of the class-wide state of the given classes: every static
/// field holding a number, a bool or a text, and every array of those with at
/// most 64 elements, keyed "Class.field"; then the extra values given.
/// </summary>
public static class StateDump
{
    const int MaxArray = 64;

    public static string Json(IEnumerable<Type> classes, IEnumerable<KeyValuePair<string, double>> extras)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var type in classes)
                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsLiteral || f.Name.Contains('<')) continue;
                    WriteField(w, $"{type.Name}.{f.Name}", f.GetValue(null));
                }
            foreach (var (key, value) in extras) w.WriteNumber(key, value);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    static void WriteField(Utf8JsonWriter w, string key, object? value)
    {
        if (value is Array array && array.Rank == 1 && array.Length <= MaxArray && IsPlain(array.GetType().GetElementType()!))
        {
            w.WriteStartArray(key);
            foreach (var e in (IEnumerable)array) WriteValue(w, e);
            w.WriteEndArray();
        }
        else if (value != null && IsPlain(value.GetType()))
        {
            w.WritePropertyName(key);
            WriteValue(w, value);
        }
    }

    static bool IsPlain(Type t) => t.IsPrimitive || t == typeof(string) || t == typeof(decimal);

    static void WriteValue(Utf8JsonWriter w, object? v)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case string s: w.WriteStringValue(s); break;
            case float f: if (float.IsFinite(f)) w.WriteNumberValue(f); else w.WriteStringValue(f.ToString()); break;
            case double d: if (double.IsFinite(d)) w.WriteNumberValue(d); else w.WriteStringValue(d.ToString()); break;
            case char c: w.WriteStringValue(c.ToString()); break;
            default: w.WriteNumberValue(Convert.ToDecimal(v)); break;
        }
    }
}
