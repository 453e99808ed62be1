/*
 * Lets the bot play past the first level with a recording sound service in place, then checks that
 * eating, completing and claiming were each heard.
 */
using Seafloor.Game.Levels;
using Seafloor.Services.Audio;

namespace Seafloor.Content.Tests.Play;

public class SoundCueTests
{
    [Fact]
    public void Eating_completing_and_claiming_each_ask_for_their_sound()
    {
        using var run = new GameRun(seed: 7);
        var cues = new RecordedSoundCues();
        run.World.Services.Add<ISoundCues>(cues);

        Assert.True(run.Host.RunUntil(() => run.InGame && LevelManager.Instance!.LevelsLeft >= 1, 40_000));

        Assert.Contains(ISoundCues.Consume, cues.Played);
        // IndexOf gives the first occurrence or -1, so coins > complete also fails when the coin
        // sound is missing.
        var complete = cues.Played.ToList().IndexOf(ISoundCues.LevelComplete);
        var coins = cues.Played.ToList().IndexOf(ISoundCues.Coins);
        Assert.True(complete >= 0 && coins > complete, string.Join(", ", cues.Played));
    }
}
