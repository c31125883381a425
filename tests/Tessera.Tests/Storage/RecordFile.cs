using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Tessera.Platform.Storage;

namespace Tessera.Tests.Storage;

/// <summary>Record files written the way a person or another program could: any entries, with the checksum of their text.</summary>
static class RecordFile
{
    /// <summary>A whole record file holding exactly <paramref name="entries"/>.</summary>
    public static byte[] Of(IEnumerable<KeyValuePair<string, PrefValue>> entries)
    {
        var items = entries.Select(e => "{\"key\":" + JsonSerializer.Serialize(e.Key) + ",\"kind\":\"" + e.Value.Kind.ToString().ToLowerInvariant() + "\",\"value\":" + e.Value.Kind switch
        {
            PrefKind.Int => e.Value.Int.ToString(CultureInfo.InvariantCulture),
            PrefKind.Float => e.Value.Float.ToString("R", CultureInfo.InvariantCulture) is var f && f.IndexOfAny(['.', 'E']) < 0 ? f + ".0" : e.Value.Float.ToString("R", CultureInfo.InvariantCulture),
            _ => JsonSerializer.Serialize(e.Value.Text),
        } + "}");
        return Sealed("[" + string.Join(",", items) + "]");
    }

    /// <summary>A record file around an entries text as given, sealed with its checksum.</summary>
    public static byte[] Sealed(string entries) => Encoding.UTF8.GetBytes(
        $$"""{"format": "tessera-prefs 1", "entries": {{entries}}, "sha256": "{{Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(entries)))}}"}""");
}
