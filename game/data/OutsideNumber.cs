using System.Globalization;

namespace Tessera.Data;

/// <summary>
/// The one reading of numbers that come from outside the game (the data
/// table, the remote settings, the saved record, the ad lists). A whole number
/// is an optional sign and decimal digits; a decimal is decimal digits with a
/// point among them or none ("2", "0.5", ".5"), never a sign; both may have white space around them, and
/// both must lie in the range their use allows. "NaN", "Infinity", exponents,
/// thousands separators and numbers too large for their type are refused, so
/// no value that passes here can overflow or fail to parse later in play.
/// </summary>
public static class OutsideNumber
{
    /// <summary>
    /// The longest delay a setting may ask for, in seconds: a day is far above
    /// any sensible one and well inside what a float timer counted down by
    /// frame times can still count (past 2^17 s a frame's time is lost to rounding).
    /// </summary>
    public const float MaxSeconds = 86_400;

    /// <summary>The least a count the game uses as "every N-th" may be: N − 1 must not overflow (N of 1 or less means every one).</summary>
    public const int CountMin = int.MinValue + 1;

    /// <summary>The most the upper end of a random draw "0 to N inclusive" may be: N + 1 must not overflow.</summary>
    public const int DrawMax = int.MaxValue - 1;

    /// <summary>The white space a whole number may have around it, as the platform's integer parsing allows it.</summary>
    const string WhiteSpace = " \t\n\v\f\r";

    const NumberStyles WholeStyle = NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;

    public static bool TryWhole(string text, int min, int max, out int value) =>
        int.TryParse(text, WholeStyle, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    public static bool TryDecimal(string text, float min, float max, out float value)
    {
        value = 0;
        var digits = text.AsSpan().Trim(WhiteSpace);
        var point = digits.IndexOf('.');
        var whole = point < 0 ? digits : digits[..point];
        var fraction = point < 0 ? [] : digits[(point + 1)..];
        if (whole.Length + fraction.Length == 0 || !AllDigits(whole) || !AllDigits(fraction)) return false;
        value = float.Parse(digits, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture);
        return float.IsFinite(value) && value >= min && value <= max;
    }

    /// <summary>What a whole number in that range is, for a message: "a whole number from 0 to 7".</summary>
    public static string Whole(int min, int max) =>
        min == int.MinValue && max == int.MaxValue ? "a whole number"
        : max == int.MaxValue ? $"a whole number of at least {min.ToString(CultureInfo.InvariantCulture)}"
        : min == int.MinValue ? $"a whole number of at most {max.ToString(CultureInfo.InvariantCulture)}"
        : $"a whole number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}";

    /// <summary>What a decimal in that range is, for a message: "a decimal number from 0 to 100".</summary>
    public static string Decimal(float min, float max) =>
        $"a decimal number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}";

    static bool AllDigits(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
            if (!char.IsAsciiDigit(c)) return false;
        return true;
    }
}
