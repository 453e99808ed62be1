namespace Seafloor.Game.Tests.State;

/// <summary>What the save loop child writes, read back on this side.</summary>
public sealed class LoopRecordView
{
    public int sequence;
    public int noteLength;
    public string note = "";

    public static string NoteFor(int sequence) => new((char)('a' + sequence % 26), sequence * 37 % 300);
}
