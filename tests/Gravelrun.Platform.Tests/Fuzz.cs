/*
 * Turns one good file into a stream of damaged variants, cycling through four kinds of damage by
 * index. The sequence is an iterator: an item is made, and the random source advanced, only when
 * the caller asks for it, so a repeatable run needs the same seed, input and reading order.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Gravelrun.Platform.Tests;

/// <summary>Seeded damage to a good file: truncations, flipped bytes, and numbers made huge or not numbers.</summary>
public static class Fuzz
{
    /// <summary>
    /// 1e39 overflows a float but fits a double, 2147483648 is one above the largest int, and the
    /// quoted entries turn a number into a string.
    /// </summary>
    static readonly string[] Numbers = ["1e30", "-1e30", "1e39", "3.4e38", "1e308", "NaN", "\"NaN\"", "Infinity", "\"-Infinity\"", "-0",
        "99999999999999999999999", "0", "-1", "2147483648", "1e-45"];

    public static IEnumerable<byte[]> Mutations(byte[] good, Random random, int count)
    {
        var text = Encoding.UTF8.GetString(good);
        var numbers = Regex.Matches(text, @"-?\d+(\.\d+)?([eE][-+]?\d+)?");
        for (int i = 0; i < count; i++)
        {
            switch (i % 4)
            {
                case 0:
                    // Keeps 0 to Length - 1 bytes, so the cut can leave an empty file.
                    yield return good.AsSpan(0, random.Next(good.Length)).ToArray();
                    break;
                case 1:
                {
                    var b = (byte[])good.Clone();
                    int flips = 1 + random.Next(8);
                    for (int f = 0; f < flips; f++) b[random.Next(b.Length)] ^= (byte)(1 << random.Next(8));
                    yield return b;
                    break;
                }
                // Text without a number fails this guard and gets the random bytes of the default
                // case.
                case 2 when numbers.Count > 0:
                {
                    var sb = new StringBuilder(text);
                    // Replace from the back so earlier positions stay valid.
                    var picks = Enumerable.Range(0, 1 + random.Next(4)).Select(_ => numbers[random.Next(numbers.Count)]).Distinct().OrderByDescending(m => m.Index);
                    foreach (var m in picks) { sb.Remove(m.Index, m.Length); sb.Insert(m.Index, Numbers[random.Next(Numbers.Length)]); }
                    yield return Encoding.UTF8.GetBytes(sb.ToString());
                    break;
                }
                default:
                {
                    var b = new byte[random.Next(1, 4096)];
                    random.NextBytes(b);
                    yield return b;
                    break;
                }
            }
        }
    }
}
