namespace Seafloor.Services.Audio;

/// <summary>How loud the ambient music and the effects play, each 0 to 1; muted plays nothing.</summary>
public readonly record struct SoundLevels(float Music, float Effects, bool Muted)
{
    public static readonly SoundLevels Default = new(0.6f, 0.8f, false);
}
