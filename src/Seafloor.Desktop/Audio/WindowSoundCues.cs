using Seafloor.Engine.Diagnostics;
using Seafloor.Services.Audio;

namespace Seafloor.Desktop.Audio;

/// <summary>
/// The game's sound cues in the window, played on the window's sound board. Registered before
/// the window opens; until it has a board (or without an audio device) cues are silent.
/// A name with no sound is reported once and then ignored.
/// </summary>
public sealed class WindowSoundCues : ISoundCues
{
    private readonly GameConsole _console;
    private readonly HashSet<string> _unknown = new(StringComparer.Ordinal);
    private SoundBoard? _board;
    private SoundLevels _levels = SoundLevels.Default;

    public WindowSoundCues(GameConsole console) => _console = console;

    public SoundLevels Levels => _levels;

    public void Attach(SoundBoard? board)
    {
        _board = board;
        _board?.SetLevels(_levels);
    }

    public void SetLevels(SoundLevels levels)
    {
        _levels = levels;
        _board?.SetLevels(levels);
    }

    public void Play(string cue)
    {
        if (CueFor(cue) is { } sound)
        {
            _board?.Play(sound);
            return;
        }
        if (_unknown.Add(cue ?? string.Empty)) _console.Warn($"No sound is called '{cue}'; it plays nothing");
    }

    public static SoundCue? CueFor(string? cue) => cue switch
    {
        ISoundCues.Consume => SoundCue.Consume,
        ISoundCues.LevelComplete => SoundCue.LevelComplete,
        ISoundCues.Coins => SoundCue.Coins,
        ISoundCues.Button => SoundCue.Button,
        ISoundCues.Sting => SoundCue.Sting,
        _ => null,
    };
}
