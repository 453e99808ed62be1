/*
 * Makes one bad text per call to Next, which draws one of twelve kinds of damage and returns its
 * name with the bytes. The choices come from the caller's Random, so the same seed and sequence of
 * calls give the same inputs and a failing case can be repeated; adding a draw, a kind or a table
 * entry changes the cases under existing seeds. A result can still be valid JSON, for example with
 * repeated members, so callers must allow for success as well as refusal.
 */
using System.Text;

namespace Seafloor.Services.Tests.Reliability;

/// <summary>
/// Seeded bad input for the JSON readers: a valid text bent out of shape (cut, bytes
/// flipped, values swapped for the wrong kind) or text that is hostile on its own (deep
/// nesting, huge numbers, endless strings, bytes that are not UTF-8).
/// </summary>
internal static class HostileJson
{
    /// <summary>
    /// Some are valid JSON of the wrong kind or just outside the int range, such as 2147483648;
    /// others are not JSON at all, such as NaN, 0x10 and 01.
    /// </summary>
    private static readonly string[] WrongValues =
    {
        "null", "true", "\"text\"", "\"\"", "[]", "{}", "[1,2,3]", "-1", "0", "2147483648", "-2147483649",
        "1e400", "-1e400", "1.5", "NaN", "\"NaN\"", "0x10", "01", "1e", "-", "\"\\u0000\"", "\"\\uD800\"",
        "{\"Enabled\":\"yes\"}", "{\"Enabled\":1}", "[{}]", "\"" + new string('z', 5000) + "\"",
    };

    private static readonly string[] HostileKeys =
    {
        "\"\\uD800\"", "\"\\uDC00tail\"", "\"\"", "\"\\u0000\"", "\"line\\nbreak\"", "\"" + new string('k', 3000) + "\"",
    };

    /// <summary>A damaged or hostile variant of <paramref name="valid"/>, and the name of the damage.</summary>
    public static (string Kind, byte[] Bytes) Next(Random random, string valid)
    {
        // The text must not be empty, because the byte flipping below indexes into it.
        var bytes = Encoding.UTF8.GetBytes(valid);
        switch (random.Next(12))
        {
            case 0:
                // Next excludes its upper bound, so at least one byte is lost, and the result may
                // be empty.
                return ("cut short", bytes[..random.Next(bytes.Length)]);
            case 1:
                for (var k = random.Next(1, 6); k > 0; k--) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                return ("flipped bytes", bytes);
            case 2:
                return ("garbage", RandomBytes(random, random.Next(0, 400)));
            case 3:
                var depth = random.Next(10, 20000);
                var open = random.Next(2) == 0 ? "[" : "{\"a\":";
                // The inner 1 and the matching closers make this valid JSON; only its depth, 10 to
                // 19999 levels, is hostile.
                return ("deep nesting", Encoding.ASCII.GetBytes(Repeat(open, depth) + "1" + new string(open == "[" ? ']' : '}', depth)));
            case 4:
                return ("wrong value", Encoding.UTF8.GetBytes(ReplaceValue(random, valid, WrongValues[random.Next(WrongValues.Length)])));
            case 5:
                // If the cut falls inside a string, the added quote closes that string and the
                // letters follow as stray text.
                return ("unterminated string", Encoding.UTF8.GetBytes(valid[..random.Next(valid.Length)] + "\"" + new string('q', random.Next(1, 3000))));
            case 6:
                return ("not UTF-8", InsertAt(random, bytes, new[] { (byte)0xC3 }, new[] { (byte)0xFF, (byte)0xFE }, new[] { (byte)0xED, (byte)0xA0, (byte)0x80 }));
            case 7:
                return ("huge number", Encoding.ASCII.GetBytes(ReplaceValue(random, valid, "1" + new string('0', random.Next(20, 4000)))));
            case 8:
                return ("comments and trailing commas", Encoding.UTF8.GetBytes("// note\n" + valid.Replace("}", ",}") + "/* tail"));
            // Braces inside strings are hit too, and the last comment is never closed.
            case 9:
                // Names repeat after 50 members: member 50 is k0 again, with another value.
                var members = string.Join(",", Enumerable.Range(0, random.Next(1, 3000)).Select(i => $"\"k{i % 50}\":{i}"));
                return ("many and repeated members", Encoding.ASCII.GetBytes("{" + members + "}"));
            case 11:
                var brace = valid.IndexOf('{');
                var key = HostileKeys[random.Next(HostileKeys.Length)];
                return ("hostile member name", Encoding.UTF8.GetBytes(brace < 0 ? valid : valid[..(brace + 1)] + key + ":1," + valid[(brace + 1)..]));
            default:
                // The draw is 0 to 11, so only 10 lands here.
                return ("top level of another kind", Encoding.UTF8.GetBytes(WrongValues[random.Next(WrongValues.Length)]));
        }
    }

    public static byte[] RandomBytes(Random random, int length)
    {
        var junk = new byte[length];
        random.NextBytes(junk);
        return junk;
    }

    private static string Repeat(string text, int count) => new StringBuilder(text.Length * count).Insert(0, text, count).ToString();

    // Swaps the value after one of the text's colons for another, leaving the rest as it was.
    private static string ReplaceValue(Random random, string valid, string value)
    {
        // Colons inside strings count as well, so the swap can start in the middle of a text,
        // which is just another kind of damage.
        var colons = Enumerable.Range(0, valid.Length).Where(i => valid[i] == ':').ToArray();
        if (colons.Length == 0) return value;
        var at = colons[random.Next(colons.Length)] + 1;
        var end = at;
        var nesting = 0;
        var inString = false;
        // Walks to the end of the value. In {"a":[1,2],"b":3}, starting after the first colon, the
        // comma between 1 and 2 is passed at nesting 1, and the comma after the bracket, at
        // nesting 0, ends the value.
        for (; end < valid.Length; end++)
        {
            var c = valid[end];
            // Brackets and commas in a string do not count, and a backslash skips the next
            // character, so an escaped quote does not end the string.
            if (inString) { if (c == '\\') end++; else if (c == '"') inString = false; continue; }
            if (c == '"') inString = true;
            else if (c is '{' or '[') nesting++;
            else if (c is '}' or ']') { if (nesting == 0) break; nesting--; }
            else if (c == ',' && nesting == 0) break;
        }
        return valid[..at] + value + valid[end..];
    }

    private static byte[] InsertAt(Random random, byte[] bytes, params byte[][] choices)
    {
        var insert = choices[random.Next(choices.Length)];
        // The + 1 lets the insert land after the last byte too.
        var at = random.Next(bytes.Length + 1);
        return bytes[..at].Concat(insert).Concat(bytes[at..]).ToArray();
    }
}
