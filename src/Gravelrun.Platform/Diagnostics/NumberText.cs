using System.Globalization;

namespace Gravelrun.Platform.Diagnostics;

/// <summary>Texts of numbers, each made the first time it is shown and kept, so a display that changes every
/// frame allocates only while it meets new values.</summary>
public static class NumberText
{
    const int Range = 20_000;
    static readonly string?[] _whole = new string?[Range];
    static readonly string?[] _tenths = new string?[Range];
    static readonly string?[] _hundredths = new string?[Range];

    public static string Whole(float value) => Text(_whole, MathF.Round(value), "0");
    public static string Whole(long value) => Text(_whole, value, "0");
    public static string Tenths(float value) => Text(_tenths, MathF.Round(value * 10f), "0.0", 10f);
    public static string Hundredths(float value) => Text(_hundredths, MathF.Round(value * 100f), "0.00", 100f);

    static string Text(string?[] table, double scaled, string format, float divisor = 1f)
    {
        if (!double.IsFinite(scaled) || scaled < 0 || scaled >= Range)
            return !double.IsFinite(scaled) ? "?" : scaled < 0 ? "<0" : "many";
        int i = (int)scaled;
        return table[i] ??= (i / divisor).ToString(format, CultureInfo.InvariantCulture);
    }
}
