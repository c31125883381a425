using System.Collections;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tessera.Platform.Scripting;

/// <summary>
/// One JSON line of the state of the given holders: every field declared by
/// the holder's own class holding a number, a bool or a text, and every array
/// of those with at most 64 elements, keyed "Name.field"; then the extra
/// values given.
/// </summary>
public static class StateDump
{
    const int MaxArray = 64;
    const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static string Json(IEnumerable<KeyValuePair<string, object>> holders, IEnumerable<KeyValuePair<string, double>> extras)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (name, holder) in holders)
            {
                foreach (var f in holder.GetType().GetFields(Declared))
                {
                    if (f.Name.Contains('<')) continue;
                    WriteField(w, $"{name}.{f.Name}", f.GetValue(holder));
                }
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
