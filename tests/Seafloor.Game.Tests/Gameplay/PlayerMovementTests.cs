/*
 * Checks how stick input becomes turning, swimming and the start of a level, and which tuning
 * record governs the swimmer. Each test builds a SwimScene, calls Begin so that the level and its
 * player exist, sets the stick once and runs frames; the stick keeps its value between them.
 * Results are read from the player's position and heading, and from the events, navigation
 * messages and analytics moments that movement sets off.
 */
using System.Numerics;
using Seafloor.Game.Events;
using Seafloor.Game.Gameplay;
using Seafloor.Game.Screens;

namespace Seafloor.Game.Tests.Gameplay;

public class PlayerMovementTests
{
    /// <summary>
    /// Seconds per frame that the expected distances are worked out with: speed 10 covers 10 * 0.02
    /// = 0.2 units a frame.
    /// </summary>
    private const float Frame = 0.02f;
    private static readonly Vector3 Spawn = new(0, SwimScene.Floor, 0);

    /// <summary>
    /// The limit is inclusive: exactly 0.1 moves. The scene's joystick has no dead zone of its own,
    /// so this threshold belongs to the movement code.
    /// </summary>
    [Theory]
    [InlineData(0.0999f, false)]
    [InlineData(0.1f, true)]
    public void A_stick_shorter_than_a_tenth_does_nothing(float length, bool moves)
    {
        using var s = new SwimScene().Begin();
        s.Stick(length, 0);
        s.Host.RunFrame();
        Assert.Equal(moves, s.Player.Position != Spawn);
        Assert.Equal(moves, s.Heading != 0);
        Assert.Equal(moves ? 1 : 0, s.GameStarted.Count);
    }

    [Fact]
    public void A_turn_is_capped_at_the_turning_rate_and_ends_exactly_on_the_heading()
    {
        using var s = new SwimScene().Begin();
        s.Stick(1, 0);
        var headings = new List<float>();
        for (var i = 0; i < 14; i++)
        {
            s.Host.RunFrame();
            headings.Add(s.Heading);
        }
        // 360 degrees a second over 0.02 s frames: 7.2 a frame, so 90 takes 12 whole steps and 3.6 more.
        for (var i = 0; i < 12; i++) Assert.Equal(7.2f * (i + 1), headings[i], 0.01f);
        Assert.Equal(90f, headings[12], 0.001f);
        // One frame further on, the heading must rest at 90 instead of overshooting or swinging
        // back.
        Assert.Equal(90f, headings[13], 0.001f);
    }

    /// <summary>
    /// A half turn is equally long either way, so the first frame may pick the side, but later
    /// frames must not flip it. Six frames give 43.2 degrees; 180 needs 25, and 26 are run. The
    /// sign is dropped at the end because 180 and -180 are the same heading.
    /// </summary>
    [Fact]
    public void Turning_about_keeps_to_the_side_it_started_on()
    {
        using var s = new SwimScene().Begin();
        s.Stick(0, -1);
        s.Host.RunFrame();
        var first = s.Heading;
        Assert.Equal(7.2f, MathF.Abs(first), 0.01f);
        s.Host.RunFrames(5);
        Assert.Equal(6 * 7.2f * MathF.Sign(first), s.Heading, 0.01f);
        s.Host.RunFrames(20);
        Assert.Equal(180f, MathF.Abs(s.Heading), 0.01f);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0f, -1f)]
    [InlineData(0.6f, 0.8f)]
    public void The_swim_follows_the_stick_in_world_axes_unnormalised_while_still_turning(float x, float y)
    {
        using var s = new SwimScene().Begin();
        s.Stick(x, y);
        for (var frame = 1; frame <= 3; frame++)
        {
            s.Host.RunFrame();
            // Stick length scales the speed: (0.5, 0) covers 0.1 units a frame, where (1, 0)
            // covers 0.2.
            var expected = Spawn + new Vector3(x, 0, y) * 10f * Frame * frame;
            Assert.True(Vector3.Distance(expected, s.Player.Position) < 1e-4f, $"frame {frame}: {s.Player.Position}, expected {expected}");
        }
        // Three frames turn at most 21.6 degrees, less than any of these headings needs, which
        // proves that the path follows the stick and not the way the body faces.
        Assert.NotEqual(Steering.HeadingOf(new Vector3(x, 0, y)), s.Heading);
    }

    [Theory]
    [InlineData(0, "level_started_1")]
    [InlineData(3, "level_started_4")]
    public void The_first_movement_starts_the_level_once(int savedLevel, string started)
    {
        using var s = new SwimScene(savedLevel: savedLevel, levelCount: 6).Begin();
        var before = s.Moments.Count;
        s.Stick(0, 1);
        s.Host.RunFrame();
        // Main menu moments are left out because every tile request reports one. Saved levels
        // count from zero and reported levels from one, so saved level 3 is announced as 4.
        Assert.Equal([started, "home_screen_tapped_0"], s.Moments.Skip(before).Where(m => !m.StartsWith("main_menu", StringComparison.Ordinal)));
        Assert.Equal(1, UiNavigation.CountSent(NavigationNames.GameStarted));

        s.Host.RunFrames(2);
        // The event is raised on every moving frame, three so far, while the analytics moment and
        // the navigation message go out once.
        Assert.Equal([s.Player, s.Player, s.Player], s.GameStarted);
        Assert.Single(s.Moments, m => m == started);
        Assert.Equal(1, UiNavigation.CountSent(NavigationNames.GameStarted));
    }

    [Fact]
    public void On_a_bonus_level_the_first_movement_brings_the_countdown_up_instead()
    {
        using var s = new SwimScene(bonus: true).Begin();
        // Both counts are taken after Begin and compared as differences, so anything sent while
        // the level was being built does not matter.
        var shown = UiNavigation.CountSent(NavigationNames.BonusLevel);
        var raised = s.Scene.Ui.timerAnimation!.CountRestarts(TweenIds.TimerMoveUp);
        s.Stick(1, 0);
        s.Host.RunFrames(3);
        Assert.Equal(shown + 1, UiNavigation.CountSent(NavigationNames.BonusLevel));
        Assert.Equal(raised + 1, s.Scene.Ui.timerAnimation.CountRestarts(TweenIds.TimerMoveUp));
        Assert.Equal(0, UiNavigation.CountSent(NavigationNames.GameStarted));
        Assert.DoesNotContain(s.Moments, m => m.StartsWith("level_started", StringComparison.Ordinal));
        Assert.Equal(3, s.GameStarted.Count);
    }

    [Fact]
    public void A_completed_level_freezes_the_player()
    {
        using var s = new SwimScene().Begin();
        // Setting the flag directly isolates the freeze from whatever else completing a level
        // does.
        s.Scene.Ui.isLevelCompleted = true;
        s.Stick(1, 1);
        s.Host.RunFrames(5);
        Assert.Equal(Spawn, s.Player.Position);
        Assert.Equal(0f, s.Heading);
        Assert.Empty(s.GameStarted);
        Assert.Equal(0, UiNavigation.CountSent(NavigationNames.GameStarted));
    }

    public static TheoryData<string, float> Records => new()
    {
        // The template's own name counts, by exact case; the last record of that name wins.
        { """[{"playerName": "Fish", "speed": 5, "turnSmoothTime": 360}, {"playerName": "Fish", "speed": 20, "turnSmoothTime": 360}]""", 20f },
        { """[{"playerName": "fish", "speed": 5, "turnSmoothTime": 360}, {"playerName": "Fish", "speed": 7, "turnSmoothTime": 360}, {"playerName": "Ray", "speed": 30, "turnSmoothTime": 360}]""", 7f },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void The_tuning_is_the_last_record_named_like_the_template(string records, float speed)
    {
        using var s = new SwimScene(players: """{"playerMovement": """ + records + "}").Begin();
        s.Stick(1, 0);
        s.Host.RunFrame();
        Assert.Equal(speed, s.Movement.playerMovementData!.speed);
        // The swimmer spawns at X = 0, so X is the distance of one frame: speed 20 gives 0.4.
        Assert.Equal(speed * Frame, s.Player.Position.X, 1e-4f);
    }

    [Fact]
    public void With_no_record_for_the_template_one_line_is_logged_and_the_built_in_tuning_swims()
    {
        using var s = new SwimScene(players: """{"playerMovement": [{"playerName": "Fish (copy)", "speed": 5, "turnSmoothTime": 360}, {"playerName": "Ray", "speed": 30, "turnSmoothTime": 360}]}""").Begin();
        s.Stick(1, 0);
        s.Host.RunFrames(50);
        // Fifty moving frames must yield a single line, so the missing record is not reported
        // again on every frame. "Fish (copy)" shows that a partial match of the name is not
        // enough.
        var line = Assert.Single(s.Errors, e => e.Contains("movement tuning", StringComparison.Ordinal));
        Assert.Contains("\"Fish\"", line);
        Assert.Equal(PlayerMovement.FallbackSpeed * Frame * 50, s.Player.Position.X, 1e-3f);
        Assert.Equal(90f, s.Heading, 0.01f);
        Assert.Equal(50, s.GameStarted.Count);
    }
}
