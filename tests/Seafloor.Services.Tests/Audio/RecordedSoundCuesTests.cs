/*
 * Checks the recorder of sound cues: Played holds a limited number of the latest names, while
 * PlayCount goes on past that limit until Clear resets both.
 */
using Seafloor.Services.Audio;

namespace Seafloor.Services.Tests.Audio;

public class RecordedSoundCuesTests
{
    [Fact]
    public void Cues_are_kept_in_order_and_empty_names_are_not_cues()
    {
        var cues = new RecordedSoundCues();
        cues.Play(ISoundCues.Consume);
        cues.Play("");
        cues.Play(ISoundCues.LevelComplete);
        cues.Play(ISoundCues.Coins);
        Assert.Equal([ISoundCues.Consume, ISoundCues.LevelComplete, ISoundCues.Coins], cues.Played);
        Assert.Equal(3, cues.PlayCount);
        cues.Clear();
        Assert.Empty(cues.Played);
        Assert.Equal(0, cues.PlayCount);
    }

    [Fact]
    public void A_long_run_keeps_the_latest_cues_and_goes_on_counting()
    {
        var cues = new RecordedSoundCues();
        for (var i = 0; i < RecordedSoundCues.KeptCues + 10; i++) cues.Play(i % 2 == 0 ? ISoundCues.Consume : ISoundCues.Button);
        Assert.Equal(RecordedSoundCues.KeptCues + 10, cues.PlayCount);
        Assert.Equal(RecordedSoundCues.KeptCues, cues.Played.Count);
        // The last index is KeptCues + 9, odd for an even KeptCues, so the final cue is Button; an
        // odd limit would turn this expectation round.
        Assert.Equal(ISoundCues.Button, cues.Played[^1]);
    }
}
