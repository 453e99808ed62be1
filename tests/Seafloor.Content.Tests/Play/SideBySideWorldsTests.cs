/*
 * Checks that two games in one process keep their state apart although the code reaches it through
 * static Instance members. Play runs one game for a fixed number of frames and sums up its end
 * state in a string. The test takes that string for two different games run alone, then for the
 * same two on threads kept in step by a Barrier, and compares them.
 */
using System.Globalization;
using Seafloor.Game.Gameplay;
using Seafloor.Game.Levels;
using Seafloor.Game.Screens;
using Seafloor.Game.State;

namespace Seafloor.Content.Tests.Play;

public sealed class SideBySideWorldsTests
{
    private const int Frames = 1200;

    [Fact]
    public void Two_games_played_on_two_threads_with_their_frames_interleaved_each_play_as_if_alone()
    {
        var aloneA = Play(seed: 5, coins: 40, step: null);
        var aloneB = Play(seed: 11, coins: 900, step: null);
        // If both games ended alike, a mix-up between them would go unseen.
        Assert.NotEqual(aloneA, aloneB);

        // Each thread runs one frame of its own game, then waits for the other to run one.
        using var turns = new Barrier(2);
        string? sideA = null, sideB = null;
        Exception? failure = null;
        var threads = new[]
        {
            new Thread(() => Guarded(() => sideA = Play(5, 40, turns), turns, ref failure)),
            new Thread(() => Guarded(() => sideB = Play(11, 900, turns), turns, ref failure)),
        };
        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromMinutes(5)), "a game thread never finished");

        Assert.Null(failure);
        Assert.Equal(aloneA, sideA);
        Assert.Equal(aloneB, sideB);
    }

    /// <summary>
    /// An exception that escaped a thread would end the process, so it is kept for the test to
    /// assert on. CompareExchange stores only the first, as the second game may fail as a
    /// consequence.
    /// </summary>
    private static void Guarded(Action play, Barrier turns, ref Exception? failure)
    {
        try
        {
            play();
        }
        catch (Exception e)
        {
            Interlocked.CompareExchange(ref failure, e, null);
            turns.RemoveParticipant(); // the other game plays on alone instead of waiting forever
        }
    }

    // What a game holds after its frames, read through the designations of the world it runs in.
    private static string Play(int seed, int coins, Barrier? step)
    {
        using var run = new GameRun(seed);
        // Neither thread starts a frame until both have arrived.
        if (step is not null) run.Host.BeforeFrame += _ => step.SignalAndWait();
        var given = false;
        for (var i = 0; i < Frames; i++)
        {
            run.Host.RunFrame();
            if (!given && run.InGame)
            {
                GameManager.Instance!.coins = coins;
                given = true;
            }
            // Checked in each frame in game, so an Instance that points to the other world is
            // caught even if the end states agree.
            if (run.InGame)
            {
                Assert.Same(run.World, Level.Instance!.World);
                Assert.Same(run.World, GameManager.Instance!.World);
                Assert.Same(run.World, UIManager.Instance!.World);
            }
        }
        step?.RemoveParticipant();
        Assert.True(given, "the game never reached its first level");
        var player = PlayerController.Instance!.SceneObject.Position;
        // The random draw comes last and shows whether the generator stands at the same point: one
        // extra draw during play would very likely change it.
        return string.Join(" ",
            $"coins {GameManager.Instance!.coins}",
            $"level {LevelManager.Instance!.currentLevelNumber}",
            $"consumed {Level.Instance!.numberOfProductConsumed}",
            $"sent {UiNavigation.Sent.Count}",
            string.Create(CultureInfo.InvariantCulture, $"at {player.X:F3},{player.Z:F3}"),
            $"random {run.World.Random.Range(0, 1_000_000)}");
    }
}
