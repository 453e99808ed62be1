using Raylib_cs;
using Seafloor.Engine.Core;

namespace Seafloor.Desktop.Audio;

/// <summary>
/// Plays the generated sounds and the ambient loop. Without an audio device (a server, a
/// virtual screen) it stays silent and says so once; muting is remembered in the preferences.
/// </summary>
public sealed class SoundBoard : IDisposable
{
    public const string MutedKey = "SoundMuted";
    private readonly World _world;
    private readonly Dictionary<SoundCue, Sound> _sounds = new();
    private Sound _ambient;
    private bool _ready;

    public SoundBoard(World world, bool startMuted)
    {
        _world = world;
        Muted = startMuted || world.Preferences.GetInt(MutedKey) == 1;
        // A run started muted never opens the device: nothing to hear, nothing to wait for.
        if (startMuted) return;
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            world.Console.Warn("No audio device; the game plays silently");
            return;
        }
        _ready = true;
        foreach (var cue in Enum.GetValues<SoundCue>()) _sounds[cue] = Load(Synth.Make(cue));
        _ambient = Load(Synth.Ambient());
        Raylib.SetSoundVolume(_ambient, 0.35f);
        Apply();
    }

    public bool Muted { get; private set; }

    public void SetMuted(bool muted)
    {
        if (Muted == muted) return;
        Muted = muted;
        _world.Preferences.SetInt(MutedKey, muted ? 1 : 0);
        Apply();
    }

    public void Play(SoundCue cue)
    {
        if (!_ready || Muted) return;
        if (_sounds.TryGetValue(cue, out var s)) Raylib.PlaySound(s);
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
        if (_ready && !Muted && !Raylib.IsSoundPlaying(_ambient)) Raylib.PlaySound(_ambient);
    }

    private void Apply()
    {
        if (!_ready) return;
        Raylib.SetMasterVolume(Muted ? 0f : 1f);
        if (Muted) Raylib.StopSound(_ambient);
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
