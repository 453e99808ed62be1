namespace Seafloor.SaveLoop;

/// <summary>
/// A record whose content follows from its sequence number, so a reader can tell a whole one
/// from a torn one; its size swings across the one- and two-byte length fields of the save file.
/// </summary>
public sealed class LoopRecord
{
    public int sequence;
    public int noteLength;
    public string note = "";

    public const string CounterKey = "NumberOfTimesPlayerStartsTheGame";
    public const string NoteKey = "LoopNote";

    public static string NoteFor(int sequence) => new((char)('a' + sequence % 26), sequence * 37 % 300);

    /// <summary>The preference note of a round: its number, then the round's note, so a reader can check one against the other.</summary>
    public static string PreferenceNote(int round) => round + ":" + NoteFor(round);

    public static LoopRecord Make(int sequence)
    {
        var note = NoteFor(sequence);
        return new LoopRecord { sequence = sequence, noteLength = note.Length, note = note };
    }
}
