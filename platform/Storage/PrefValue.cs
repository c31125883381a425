namespace Tessera.Platform.Storage;

public enum PrefKind { Int, Float, Text }

/// <summary>
/// One stored value. Only the field of its <see cref="Kind"/> is meaningful;
/// the others hold 0 and "".
/// </summary>
public readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string Text)
{
    internal static PrefValue OfInt(int value) => new(PrefKind.Int, value, 0f, "");

    internal static PrefValue OfFloat(float value) => new(PrefKind.Float, 0, value, "");

    internal static PrefValue OfText(string value) => new(PrefKind.Text, 0, 0f, value);

    /// <summary>
    /// Same kind and same value, floats compared bit for bit, so that writing
    /// -0 over 0 still counts as a change worth saving.
    /// </summary>
    internal bool IsSameAs(PrefValue other) =>
        Kind == other.Kind
        && Int == other.Int
        && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float)
        && string.Equals(Text, other.Text, StringComparison.Ordinal);
}
