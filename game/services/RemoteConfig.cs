using System.Collections;
using System.Globalization;
using System.Text.Json;
using Tessera.Data;
using Tessera.Flow;
using Tessera.Platform;
using Tessera.Platform.Scene;

namespace Tessera.Services;

/// <summary>
/// The desktop's remote-configuration service: at launch it fetches
/// remote-settings.json (one JSON object of numbers) from the content server
/// beside the data table, in the background (for at most ten seconds of game
/// time), and reports fresh settings to its subscribers on the main thread. An absent or unreadable document means
/// no update and one log line. The typed getters answer the default for a key
/// the fetched set lacks (or holds as something else than a number).
/// </summary>
public sealed class RemoteConfig : Component
{
    public const string DocumentPath = "/remote-settings.json";

    /// <summary>Seconds of game time the fetch may take; the game never waits for it.</summary>
    public const float RequestTimeout = 10.0f;

    /// <summary>The most bytes the document may have (it is under 1 KB).</summary>
    public const long MaxDocumentBytes = 64 << 10;

    Dictionary<string, JsonElement> values = new();
    event Action? SettingsUpdated;

    public override void OnCreate() => this.Session.RemoteConfig = this;

    public void Subscribe(Action handler) => SettingsUpdated += handler;

    /// <summary>The key's whole number; the default when it is absent, or (with one log line) when it is not a whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public int GetInt(string key, int fallback, int min = int.MinValue, int max = int.MaxValue)
    {
        if (!values.TryGetValue(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && n >= min && n <= max) return n;
        Ignored(key, v, OutsideNumber.Whole(min, max), fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    /// <summary>The key's number; the default when it is absent, or (with one log line) when it is not a finite number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public float GetFloat(string key, float fallback, float min, float max)
    {
        if (!values.TryGetValue(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) && f >= min && f <= max) return f;
        Ignored(key, v, OutsideNumber.Decimal(min, max), fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    static void Ignored(string key, JsonElement value, string expected, string fallback) =>
        Log.Write($"remote settings: \"{Excerpt.Of(key)}\" is {Excerpt.Of(value.GetRawText())}, not {expected}; it is ignored and {fallback} used");

    public override void OnBegin() => StartTask(Fetch());

    IEnumerator Fetch()
    {
        Uri address;
        var session = this.Session;
        try { address = new Uri(session.Download.ContentServer.TrimEnd('/') + DocumentPath); }
        catch (UriFormatException) { Log.Write($"remote settings: \"{Excerpt.Of(session.Download.ContentServer)}\" is not an address; no update"); yield break; }
        using var request = ContentRequest.Get(address, MaxDocumentBytes);
        var start = World.Clock.GameTime;
        while (!request.IsDone && World.Clock.GameTime - start < RequestTimeout) yield return null;
        session.ContentRequests.Note(request);
        if (!request.IsDone)
        {
            Log.Write($"remote settings: no answer from {address} within {RequestTimeout:0} seconds; no update");
            yield break;
        }
        if (request.Error.Length != 0)
        {
            Log.Write($"remote settings: none at {address} ({request.Error}); no update");
            yield break;
        }
        try
        {
            using var document = JsonDocument.Parse(request.Text);
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            values = Settings(document.RootElement);
        }
        catch (JsonException e)
        {
            Log.Write($"remote settings: {address} is not a JSON object of settings ({Excerpt.Of(e.Message)}); no update");
            yield break;
        }
        Log.Write("remote settings: " + values.Count.ToString(CultureInfo.InvariantCulture) + " keys fetched");
        SettingsUpdated?.Invoke();
    }

    /// <summary>The document's keys; a key written twice keeps its first value, and one that is not valid text is left out, each with one log line.</summary>
    static Dictionary<string, JsonElement> Settings(JsonElement root)
    {
        var settings = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var p in root.EnumerateObject())
        {
            string name;
            try { name = p.Name; }
            catch (InvalidOperationException)
            {
                Log.Write("remote settings: a key that is not valid text (half a surrogate pair) is ignored");
                continue;
            }
            if (!settings.TryAdd(name, p.Value.Clone()))
                Log.Write($"remote settings: \"{Excerpt.Of(name)}\" appears more than once; the later one is ignored");
        }
        return settings;
    }
}
