using System.Text;
using Seafloor.Services.Tests.Reliability;

namespace Seafloor.Game.Tests.Reliability;

/// <summary>
/// Seeded damage to save files: the envelope cut, flipped or lying about its length, a payload
/// that is not Base64, and whole envelopes around hostile JSON, so the record reader is reached too.
/// </summary>
internal static class SaveFileMutations
{
    private static readonly byte[] Header = Convert.FromHexString("0001000000FFFFFFFF01000000000000000601000000");
    private const int HeaderLength = 22;
    private static readonly byte[] NotBase64 = { (byte)' ', (byte)'=', (byte)'-', (byte)'_', (byte)'.', (byte)'\n', 0, 0xE9, (byte)'!', (byte)'~' };

    /// <summary>A damaged variant of the whole save file <paramref name="valid"/> holding <paramref name="json"/>.</summary>
    public static (string Kind, byte[] Bytes) Next(Random random, byte[] valid, string json)
    {
        var bytes = (byte[])valid.Clone();
        switch (random.Next(10))
        {
            case 0:
                return ("cut short", bytes[..random.Next(bytes.Length)]);
            case 1:
                for (var k = random.Next(1, 4); k > 0; k--) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                return ("flipped bits", bytes);
            case 2:
                return ("garbage", HostileJson.RandomBytes(random, random.Next(0, 200)));
            case 3:
                return ("length field lies", LyingLength(random, bytes));
            case 4:
                var text = Encoding.ASCII.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes(json)));
                for (var k = random.Next(1, 4); k > 0; k--) text[random.Next(text.Length)] = NotBase64[random.Next(NotBase64.Length)];
                return ("payload not Base64", Wrap(text));
            case 5:
                return ("end marker moved", random.Next(2) == 0
                    ? bytes.Concat(HostileJson.RandomBytes(random, random.Next(1, 20))).ToArray()
                    : bytes[..^1].Concat(new[] { (byte)random.Next(256) }).ToArray());
            case 6:
                var fewer = Encoding.ASCII.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes(json)).TrimEnd('='));
                return ("payload without its padding", Wrap(fewer));
            default:
                var (kind, hostile) = HostileJson.Next(random, json);
                return ("envelope around " + kind, Wrap(Encoding.ASCII.GetBytes(Convert.ToBase64String(hostile))));
        }
    }

    /// <summary>A well-formed envelope around <paramref name="payload"/>.</summary>
    public static byte[] Wrap(byte[] payload)
    {
        var file = new List<byte>(Header);
        var length = (uint)payload.Length;
        while (length >= 0x80) { file.Add((byte)(length | 0x80)); length >>= 7; }
        file.Add((byte)length);
        file.AddRange(payload);
        file.Add(0x0B);
        return file.ToArray();
    }

    // Keeps the payload and replaces the length field with one that claims too much, too little,
    // an absurd size or never ends.
    private static byte[] LyingLength(Random random, byte[] valid)
    {
        var at = HeaderLength;
        while (at < valid.Length && (valid[at] & 0x80) != 0) at++;
        var rest = valid[(at + 1)..];
        var field = random.Next(4) switch
        {
            0 => new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x07 },
            1 => Enumerable.Repeat((byte)0x80, random.Next(5, 12)).ToArray(),
            2 => new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F },
            _ => LengthField(Math.Max(0, rest.Length - 1 + random.Next(-3, 4))),
        };
        return Header.Concat(field).Concat(rest).ToArray();
    }

    private static byte[] LengthField(int length)
    {
        var field = new List<byte>();
        var value = (uint)length;
        while (value >= 0x80) { field.Add((byte)(value | 0x80)); value >>= 7; }
        field.Add((byte)value);
        return field.ToArray();
    }
}
