using System.Text;

namespace Seafloor.Game.Tests.State;

/// <summary>A save file's bytes around a JSON text written by hand, as an edited or hostile save would be.</summary>
internal static class SaveFileBytes
{
    public static byte[] Of(string json)
    {
        var payload = Encoding.ASCII.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes(json)));
        var header = Convert.FromHexString("0001000000FFFFFFFF01000000000000000601000000");
        var length = new List<byte>();
        for (var v = (uint)payload.Length; ; v >>= 7)
        {
            if (v < 0x80) { length.Add((byte)v); break; }
            length.Add((byte)(v | 0x80));
        }
        return [.. header, .. length, .. payload, 0x0B];
    }
}
