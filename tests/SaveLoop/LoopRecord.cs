using Tessera.Platform.Storage;

namespace Tessera.SaveLoop;

/// <summary>
/// The record one iteration saves, shaped like the game's: 61 keys, ints,
/// floats and one Base64 text of about 5.5 KB, every value derived from the
/// iteration number so that a record mixing two saves is told apart.
/// </summary>
public static class LoopRecord
{
    public const string IterationKey = "iteration";
    const int IntKeys = 30;
    const int FloatKeys = 29;
    const int MapBytes = 4096;

    public static List<KeyValuePair<string, PrefValue>> For(int iteration)
    {
        var entries = new List<KeyValuePair<string, PrefValue>> { Int(IterationKey, iteration) };
        for (var k = 0; k < IntKeys; k++) entries.Add(Int($"count[{k}]", iteration * 31 + k));
        for (var k = 0; k < FloatKeys; k++) entries.Add(new($"ratio[{k}]", new(PrefKind.Float, 0, iteration + k * 0.125f, "")));
        entries.Add(new("map", new(PrefKind.Text, 0, 0f, Convert.ToBase64String(MapFor(iteration)))));
        return entries;
    }

    public static void Write(PreferenceStore store, int iteration)
    {
        foreach (var (key, value) in For(iteration))
        {
            switch (value.Kind)
            {
                case PrefKind.Int: store.SetInt(key, value.Int); break;
                case PrefKind.Float: store.SetFloat(key, value.Float); break;
                case PrefKind.Text: store.SetString(key, value.Text); break;
            }
        }
    }

    static KeyValuePair<string, PrefValue> Int(string key, int value) => new(key, new(PrefKind.Int, value, 0f, ""));

    static byte[] MapFor(int iteration)
    {
        var bytes = new byte[MapBytes];
        BitConverter.TryWriteBytes(bytes, iteration);
        for (var j = sizeof(int); j < bytes.Length; j++) bytes[j] = (byte)(iteration * 7 + j * 13);
        return bytes;
    }
}
