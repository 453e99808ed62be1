namespace Seafloor.Services.Audio;

/// <summary>
/// The sound cues of a run without a window: nothing is heard, every cue asked for is kept
/// (the most recent ones, the count goes on), so tests and bots can see what would have played.
/// </summary>
public sealed class RecordedSoundCues : ISoundCues
{
    public const int KeptCues = 256;

    private readonly object _gate = new();
    private readonly Queue<string> _recent = new();
    private int _count;
    private SoundLevels _levels = SoundLevels.Default;

    public int PlayCount
    {
        get { lock (_gate) return _count; }
    }

    /// <summary>The most recent cues, oldest first.</summary>
    public IReadOnlyList<string> Played
    {
        get { lock (_gate) return _recent.ToArray(); }
    }

    public void Play(string cue)
    {
        if (string.IsNullOrEmpty(cue)) return;
        lock (_gate)
        {
            _count++;
            if (_recent.Count == KeptCues) _recent.Dequeue();
            _recent.Enqueue(cue);
        }
    }

    /// <summary>The volumes the sound layer was last given.</summary>
    public SoundLevels Levels
    {
        get { lock (_gate) return _levels; }
    }

    public void SetLevels(SoundLevels levels)
    {
        lock (_gate) _levels = levels;
    }

    public void Clear()
    {
        lock (_gate)
        {
            _recent.Clear();
            _count = 0;
        }
    }
}
