using System.Globalization;

namespace Gravelrun.Game.Creatures;

/// <summary>
/// A label of a fixed prefix and a number, rebuilt only when the number changes: the menus are drawn several
/// times a frame and a fresh string per pass would be garbage every frame. Numbers are written the same way on
/// every desktop, whatever its language.
/// </summary>
public sealed class NumberLabel
{
    readonly string _prefix;
    float _value = float.NaN;
    bool _made;
    string _text = "";

    public NumberLabel(string prefix) { _prefix = prefix; }

    public string For(float value)
    {
        if (!_made || BitConverter.SingleToInt32Bits(value) != BitConverter.SingleToInt32Bits(_value))
        {
            _made = true;
            _value = value;
            _text = _prefix + Format(value);
        }
        return _text;
    }

    public static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);
}
