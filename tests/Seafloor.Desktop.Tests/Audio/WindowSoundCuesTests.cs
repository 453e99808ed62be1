/*
 * Checks the map from cue names to the window's sounds in both directions, and that a name outside
 * the map leads to one warning on the world's console instead of an exception.
 */
using Seafloor.Desktop.Audio;
using Seafloor.Engine.Core;
using Seafloor.Engine.Diagnostics;
using Seafloor.Services.Audio;

namespace Seafloor.Desktop.Tests.Audio;

public class WindowSoundCuesTests
{
    [Fact]
    public void Every_cue_name_has_its_own_sound()
    {
        var sounds = ISoundCues.All.Select(WindowSoundCues.CueFor).ToList();
        Assert.DoesNotContain(null, sounds);
        // Equal counts rule out two names sharing a sound and also a SoundCue value that no name
        // reaches.
        Assert.Equal(Enum.GetValues<SoundCue>().Length, sounds.Distinct().Count());
    }

    [Fact]
    public void An_unknown_cue_plays_nothing_and_is_reported_once()
    {
        using var world = new World(new WorldOptions { DataFolder = Path.Combine(Path.GetTempPath(), "seafloor-cue-tests", Guid.NewGuid().ToString("N")), WriteLogFile = false });
        var cues = new WindowSoundCues(world.Console);
        cues.Play("splash");
        cues.Play("splash");
        // Without a sound board the known cues are silent, and say nothing.
        cues.Play(ISoundCues.Consume);
        var warning = Assert.Single(world.Console.Lines(ConsoleLevel.Warning));
        Assert.Contains("'splash'", warning);
    }
}
