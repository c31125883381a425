using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Numerics;

namespace Tessera.Platform.Scripting;

/// <summary>
/// One JSON line of the state of the given holders: every field declared by
/// the holder's own class (an automatic property's under the property's name)
/// holding a number, an enum, a bool, a text or a point ([x, y]), and every array
/// of those with at most 64 elements, keyed "Name.field"; then the extra
/// values given.
/// </summary>
public static class StateDump
{
    const int MaxArray = 64;
    const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>A holder of the state line under its name, with the fields its own class declares.</summary>
    public sealed class Holder
    {
        readonly object value;
        readonly FieldInfo[] fields;

        Holder(string name, object value, FieldInfo[] fields)
        {
            Name = name;
            this.value = value;
            this.fields = fields;
        }

        public string Name { get; }

        /// <summary>The fields are those of <typeparamref name="T"/>, which a trimmed build keeps because they are named here.</summary>
        public static Holder Of<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)] T>(string name, T value)
            where T : class => new(name, value, typeof(T).GetFields(Declared));

        internal IEnumerable<KeyValuePair<string, object?>> Fields()
        {
            foreach (var f in fields)
                if (KeyOf(f.Name) is { } key) yield return new($"{Name}.{key}", f.GetValue(value));
        }

        /// <summary>
        /// A field's own name, or an automatic property's for the field the compiler
        /// made behind it ("&lt;Open&gt;k__BackingField" is "Open"), so state can move from
        /// a public field into a property without its key changing; other fields the
        /// compiler made (a primary constructor's, a lambda's) have none.
        /// </summary>
        static string? KeyOf(string field)
        {
            if (!field.StartsWith('<')) return field.Contains('<') ? null : field;
            const string backing = ">k__BackingField";
            return field.EndsWith(backing, StringComparison.Ordinal) ? field[1..^backing.Length] : null;
        }
    }

    public static string Json(IEnumerable<Holder> holders, IEnumerable<KeyValuePair<string, double>> extras)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var holder in holders)
                foreach (var (key, value) in holder.Fields()) WriteField(w, key, value);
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

    // An enum is written as its number, so a script reads a state the same way whether the code names it or not.
    static bool IsPlain(Type t) => t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(Vector2);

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
            case Vector2 p:
                w.WriteStartArray();
                WriteValue(w, p.X);
                WriteValue(w, p.Y);
                w.WriteEndArray();
                break;
            default: w.WriteNumberValue(Convert.ToDecimal(v)); break;
        }
    }
}
