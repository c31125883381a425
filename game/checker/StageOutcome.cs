using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tessera.Checker;

/// <summary>The warps a path from one entry of a stage touches.</summary>
public sealed record EntryWarps(int Entry, IReadOnlyCollection<int> Warps);

/// <summary>
/// All that checking one stage finds: the report, the start cell, the warps
/// each entry leads to, and the warp rows that disagree with its pictures.
/// It crosses from a worker process to the command as one JSON document.
/// </summary>
public sealed record StageOutcome(StageReport Report, int Start, IReadOnlyList<EntryWarps> Reached, IReadOnlyList<string> Problems)
{
    public string ToJson() => JsonSerializer.Serialize(this, Whole);

    public static StageOutcome FromJson(string json) =>
        JsonSerializer.Deserialize<StageOutcome>(json, Whole) ?? throw new JsonException("an empty stage outcome");

    /// <summary>
    /// The report's JSON for players leaves out what only the heat map and
    /// the progress lines use; between processes those go too, each under its
    /// property name after "whole_".
    /// </summary>
    static readonly JsonSerializerOptions Whole = new()
    {
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { AddLeftOutProperties } },
    };

    static void AddLeftOutProperties(JsonTypeInfo type)
    {
        if (type.Type != typeof(StageReport)) return;
        foreach (var property in typeof(StageReport).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.GetCustomAttribute<JsonIgnoreAttribute>() == null) continue;
            var json = type.CreateJsonPropertyInfo(property.PropertyType, "whole_" + property.Name);
            json.Get = property.GetValue;
            json.Set = property.SetValue;
            type.Properties.Add(json);
        }
    }
}
