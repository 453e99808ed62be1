namespace Seafloor.Game.Tests.State;

/// <summary>A record whose size the test picks through the length of its text.</summary>
public sealed class NoteRecord
{
    public string note = "";

    public static NoteRecord WithPayloadLength(int base64Length)
    {
        // {"note":"…"} is 11 bytes around the text; Base64 turns every 3 bytes into 4.
        var jsonLength = base64Length / 4 * 3;
        return new NoteRecord { note = new string('x', jsonLength - 11) };
    }
}
