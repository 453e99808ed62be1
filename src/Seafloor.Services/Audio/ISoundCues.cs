namespace Seafloor.Services.Audio;

/// <summary>
/// Short sounds for the game's moments, asked for by name. The window plays them; headless runs
/// record them. Playing never blocks and never fails the caller; an unknown name plays nothing.
/// </summary>
public interface ISoundCues
{
    /// <summary>A collectible was eaten.</summary>
    public const string Consume = "consume";

    /// <summary>The level-complete panel opened.</summary>
    public const string LevelComplete = "level-complete";

    /// <summary>Coins were paid out.</summary>
    public const string Coins = "coins";

    /// <summary>A button was pressed.</summary>
    public const string Button = "button";

    /// <summary>The swimmer touched an urchin.</summary>
    public const string Sting = "sting";

    /// <summary>Every name there is a sound for.</summary>
    public static readonly IReadOnlyList<string> All = [Consume, LevelComplete, Coins, Button, Sting];

    void Play(string cue);

    /// <summary>The player's volumes; they apply from the next sound on (the music at once).</summary>
    void SetLevels(SoundLevels levels);
}
