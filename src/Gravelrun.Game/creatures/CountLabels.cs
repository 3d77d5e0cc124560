using System.Globalization;

namespace Gravelrun.Game.Creatures;

/// <summary>Labels of a prefix and a small whole number, each made once on first use.</summary>
public sealed class CountLabels
{
    readonly string _prefix;
    readonly string[] _made;

    public CountLabels(string prefix, int capacity = 1000)
    {
        _prefix = prefix;
        _made = new string[capacity];
    }

    public string For(int value)
    {
        if (value < 0 || value >= _made.Length) return _prefix + value.ToString(CultureInfo.InvariantCulture);
        return _made[value] ??= _prefix + value.ToString(CultureInfo.InvariantCulture);
    }
}
