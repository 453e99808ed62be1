using Raylib_cs;
using Seafloor.Desktop.Platform;
using Seafloor.Engine.Core;
using Seafloor.Game.Settings;
using Seafloor.Services.Audio;

namespace Seafloor.Desktop.Audio;

/// <summary>
/// Plays the generated sounds and the ambient loop at the player's volumes (music is the
/// ambient loop). Without an audio device (a server, a virtual screen) it stays silent and
/// says so once. The volumes and mute are the player's settings, handed over by the cues.
/// </summary>
public sealed class SoundBoard : IDisposable
{
    /// <summary>The ambient loop at full music volume: it sits under the effects.</summary>
    public const float AmbientPeak = 0.35f;
    private readonly Dictionary<SoundCue, Sound> _sounds = new();
    private Sound _ambient;
    private bool _ready;
    private readonly bool _startMuted;
    private SoundLevels _levels = SoundLevels.Default;

    public const string NoDevice = "no sound device; playing without sound";

    /// <param name="stderr">Where a missing sound device is said, once.</param>
    public SoundBoard(World world, bool startMuted, TextWriter? stderr = null)
    {
        _startMuted = startMuted;
        Muted = startMuted;
        // A run started muted never opens the device: nothing to hear, nothing to wait for.
        if (startMuted) return;
        // Looking for a device that is not there, the sound library would print a score of its own lines.
        var hushed = SoundLibrary.Hush();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            world.Console.Warn(NoDevice);
            (stderr ?? Console.Error).WriteLine($"seafloor: {NoDevice}");
            // And a small sign in the window, under the coins.
            world.Services.Get<SoundOutput>().Missing = true;
            return;
        }
        if (hushed) SoundLibrary.Unhush();
        _ready = true;
        foreach (var cue in Enum.GetValues<SoundCue>()) _sounds[cue] = Load(Synth.Make(cue));
        _ambient = Load(Synth.Ambient());
        Apply();
    }

    public bool Muted { get; private set; }

    /// <summary>The levels in force: the ambient loop changes at once, effects from the next one.</summary>
    public SoundLevels Levels => _levels;

    public void SetLevels(SoundLevels levels)
    {
        _levels = levels with
        {
            Music = float.IsFinite(levels.Music) ? Math.Clamp(levels.Music, 0f, 1f) : 0f,
            Effects = float.IsFinite(levels.Effects) ? Math.Clamp(levels.Effects, 0f, 1f) : 0f,
        };
        Muted = _startMuted || levels.Muted;
        Apply();
    }

    public void Play(SoundCue cue)
    {
        if (!_ready || Muted || _levels.Effects <= 0f) return;
        if (!_sounds.TryGetValue(cue, out var s)) return;
        Raylib.SetSoundVolume(s, _levels.Effects);
        Raylib.PlaySound(s);
    }

    /// <summary>The sound a game event calls for, if any.</summary>
    public static SoundCue? CueFor(string gameEvent) => gameEvent switch
    {
        "ProductConsumed" => SoundCue.Consume,
        "LevelCompleted" => SoundCue.LevelComplete,
        "LoadNextLevel" => SoundCue.Coins,
        _ => null,
    };

    /// <summary>Keeps the ambient loop going; call once a frame.</summary>
    public void Pump()
    {
        if (_ready && !Muted && _levels.Music > 0f && !Raylib.IsSoundPlaying(_ambient)) Raylib.PlaySound(_ambient);
    }

    private void Apply()
    {
        if (!_ready) return;
        Raylib.SetMasterVolume(Muted ? 0f : 1f);
        Raylib.SetSoundVolume(_ambient, AmbientPeak * _levels.Music);
        if (Muted || _levels.Music <= 0f) Raylib.StopSound(_ambient);
    }

    private static Sound Load(short[] samples)
    {
        var wave = Raylib.LoadWaveFromMemory(".wav", Synth.ToWav(samples));
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return sound;
    }

    public void Dispose()
    {
        if (!_ready) return;
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        Raylib.UnloadSound(_ambient);
        Raylib.CloseAudioDevice();
        _ready = false;
    }
}
