/*
 * Names the sounds; SoundBoard loads each one, so Synth.Make needs a case for every member.
 */
namespace Seafloor.Desktop.Audio;

public enum SoundCue
{
    Consume,
    LevelComplete,
    Coins,
    Button,
    Sting,
}
