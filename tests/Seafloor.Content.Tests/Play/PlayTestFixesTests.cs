/*
 * Checks the signs that tell a player where to go and what is happening: the item arrow, the sting
 * notice, the level banner, the controls hint, the stage stars and the colours of the
 * level-complete panel. Start turns the bot off and waits for the level, and GoTo jumps to the
 * level a test needs. The tests then move the player, raise an event, rebind a key or push the
 * stick, and read texts and visibility from the scene. Whatever the game must find from the outset
 * is set before Start.
 */
using System.Numerics;
using Seafloor.Content.Templates;
using Seafloor.Engine.Ui;
using Seafloor.Game.Events;
using Seafloor.Game.Gameplay;
using Seafloor.Game.Levels;
using Seafloor.Game.Screens;
using Seafloor.Game.Settings;
using Seafloor.Game.State;
using Seafloor.Services.Audio;

namespace Seafloor.Content.Tests.Play;

/// <summary>What a new player missed in the window: the way back, the sting, the level's number and how it ends, how to swim.</summary>
public sealed class PlayTestFixesTests
{
    private static UiText TextOf(GameRun run, string name) => run.World.Find(name)!.GetComponent<UiText>()!;

    /// <summary>
    /// The two extra frames let the display react to the new level before a test reads it.
    /// </summary>
    private static void Start(GameRun run)
    {
        run.Autoplay = false;
        Assert.True(run.Host.RunUntil(() => run.InGame, 200));
        run.Host.RunFrames(2);
    }

    /// <summary>
    /// Loading the next level adds one to the index, so the index is first set one below the wanted
    /// level: for 8 it becomes 7.
    /// </summary>
    private static void GoTo(GameRun run, int index)
    {
        LevelManager.Instance!.currentLevelNumber = index - 1;
        LevelManager.Instance.OnLoadNextLevelEvent();
        run.Host.RunFrames(2);
    }

    [Fact]
    public void After_swimming_away_from_every_item_an_arrow_points_back_to_the_nearest_and_goes_once_one_is_in_view()
    {
        using var run = new GameRun();
        Start(run);
        var marker = run.World.FindComponent<ItemMarker>()!;
        var player = Level.Instance!._playerInstantiated!;
        var item = Level.Instance._consumableProducts[0];

        // Beside an item: nothing to point at.
        player.Position = item.Position - new Vector3(0, 0, 6);
        // Sixty frames of 0.05 s make 3 s, time for the view to follow the jump before the marker
        // is judged.
        run.Host.RunFrames(60);
        Assert.Null(marker.Target);
        Assert.False(run.World.Find("Item Marker")!.ActiveSelf);

        // Far out to the right of everything: the arrow points back, to the left.
        player.Position = new Vector3(600, player.Position.Y, 0);
        run.Host.RunFrames(60);
        Assert.NotNull(marker.Target);
        Assert.True(run.World.Find("Item Marker")!.ActiveSelf);
        // An X of -1 would be straight left; the limit of -0.9 leaves room for a slight tilt.
        Assert.True(marker.Pointing.X < -0.9f, $"points {marker.Pointing}");
        Assert.EndsWith(" m", TextOf(run, "Distance").Text);
        // Works out the nearest item independently, over X and Z only, from the 600, 0 where the
        // player was put. Height is left out, and destroyed items do not count.
        var nearest = Level.Instance._consumableProducts.Where(i => !i.IsDestroyed).MinBy(i => Vector2.Distance(new(i.Position.X, i.Position.Z), new(600, 0)));
        Assert.Same(nearest, marker.Target);
    }

    [Fact]
    public void An_urchin_touch_flashes_says_so_and_plays_the_sting()
    {
        using var run = new GameRun();
        var cues = new RecordedSoundCues();
        // Registered before Start, so the cues of the level go to the recorder.
        run.World.Services.Add<ISoundCues>(cues);
        Start(run);
        GoTo(run, LevelTemplates.EnemyLevels[0]);

        // Raises the collision event directly, so the test does not depend on where an urchin
        // stands.
        EventsManager.Instance!.RaiseEvent(GameEventNames.PlayerCollideWIthEnemy, new GameEventParameters(0, 0f, null, null));
        run.Host.RunFrame();

        Assert.True(run.World.Find("Sting Flash")!.ActiveInHierarchy);
        Assert.Equal(StingNotice.Words, TextOf(run, "Sting Words").Text);
        Assert.True(run.World.Find("Sting Words")!.ActiveInHierarchy);
        Assert.Contains(ISoundCues.Sting, cues.Played);
        // A tenth of a second beyond the notice's time, so a frame's rounding cannot leave it up.
        run.Host.RunSeconds(StingNotice.Seconds + 0.1);
        Assert.False(run.World.Find("Sting Words")!.ActiveInHierarchy);
    }

    [Fact]
    public void The_top_shows_the_level_number_and_a_bonus_level_its_time_instead_of_its_target()
    {
        using var run = new GameRun();
        Start(run);
        Assert.Equal("Level 1", TextOf(run, "Level").Text);

        GoTo(run, LevelTemplates.BonusLevels[0]);
        // Level indexes start at 0 and the number shown starts at 1, hence the + 1.
        Assert.Equal($"Level {LevelTemplates.BonusLevels[0] + 1}", TextOf(run, "Level").Text);
        var target = PlayerController.Instance!.target!.Text;
        // Two digits, a colon and two digits, such as 00:30, stand where other levels show a
        // number.
        Assert.Matches(@"^\d\d:\d\d$", target);
        Assert.Equal(LevelBanner.BonusNote, TextOf(run, "Note").Text);
    }

    [Fact]
    public void A_transition_level_says_it_gives_way_and_counts_down()
    {
        using var run = new GameRun();
        Start(run);
        GoTo(run, LevelTemplates.StageLength);

        Assert.Contains("next level comes by itself in 5 s", TextOf(run, "Note").Text);
        // With GoTo's two frames about 2.2 of the 5 s are gone; the 2.8 s left are shown as 3.
        run.Host.RunSeconds(2.1);
        Assert.Contains("in 3 s", TextOf(run, "Note").Text);
    }

    [Fact]
    public void The_controls_hint_names_the_bound_keys_dragging_and_the_stick_and_fades_once_the_player_swims()
    {
        // The hint of a fresh game for a player who knows the guide (a first game shows the guide instead).
        using var run = new GameRun(guideSeen: true);
        Start(run);
        var hint = run.World.Find("Start Hint")!;
        var text = hint.GetComponent<UiText>()!;
        Assert.True(hint.ActiveInHierarchy);
        Assert.Equal("Swim with W A S D or the arrow keys, by dragging in the water, or with a gamepad's stick", text.Text);

        UIManager.Instance!.joystick!.SetInput(new Vector2(1, 0));
        run.Host.RunSeconds(ControlsHint.FadeSeconds / 2);
        // Halfway through the fade the alpha should be near 0.5; the wide range allows for the
        // frame in which the fade began.
        Assert.InRange(text.Color.W, 0.2f, 0.8f);
        run.Host.RunSeconds(ControlsHint.FadeSeconds);
        Assert.False(hint.ActiveInHierarchy);
    }

    /// <summary>
    /// The first two rows change one letter and keep the arrow keys in the text. In the third, J
    /// takes the second slot of swimming left, so the arrows no longer cover all four ways and are
    /// not named.
    /// </summary>
    [Theory]
    [InlineData(InputAction.SwimUp, 0, "I", "Swim with I A S D or the arrow keys, by dragging in the water, or with a gamepad's stick")]
    [InlineData(InputAction.SwimRight, 0, "L", "Swim with W A S L or the arrow keys, by dragging in the water, or with a gamepad's stick")]
    [InlineData(InputAction.SwimLeft, 1, "J", "Swim with W A S D, by dragging in the water, or with a gamepad's stick")]
    public void A_key_rebound_while_the_controls_hint_is_up_is_named_at_once_and_a_reset_names_the_defaults_again(InputAction action, int slot, string key, string expected)
    {
        using var run = new GameRun();
        Start(run);
        // The guide is up in this fresh game and the hint itself hidden, but its text is kept
        // current all the same.
        var text = run.World.Find("Start Hint")!.GetComponent<UiText>()!;
        var before = text.Text;
        var bindings = run.World.Services.Get<PlayerSettings>().Bindings;

        Assert.Null(bindings.BindKey(action, slot, key));
        // No frame runs between the binding and this check, so the text must change with the
        // binding and not at the next update.
        Assert.Equal(expected, text.Text);
        bindings.ResetToDefaults();
        Assert.Equal(before, text.Text);
    }

    [Fact]
    public void The_controls_hint_names_a_key_that_holds_its_way_from_the_second_slot()
    {
        using var run = new GameRun();
        // W remembered in swimming up's second place: the first place, W by default, is left empty.
        run.World.Preferences.SetString("Binding.Key.SwimUp.2", "W");
        var bindings = new InputBindings(run.World.Preferences);
        Assert.Null(bindings.Key(InputAction.SwimUp, 0));
        // W is found in the second slot. It has taken the up arrow's place there, so the arrow
        // keys are incomplete and go unnamed.
        Assert.Equal("Swim with W A S D, by dragging in the water, or with a gamepad's stick", ControlsHint.Describe(bindings));
    }

    /// <summary>
    /// Index 0 lights one star and index 3 lights four, one more than the index; index 12 lights
    /// nine, not thirteen.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    [InlineData(12, 9)]
    public void The_lit_stars_stand_centred_under_their_caption(int levelIndex, int lit)
    {
        using var run = new GameRun();
        run.Autoplay = false;
        Assert.True(run.Host.RunUntil(() => run.InGame, 200));
        GameManager.Instance!.levelNumber = levelIndex;
        // Saving the number and resetting the progress display lays out the stars for that level
        // without playing up to it.
        GameManager.Instance.SaveGameData();
        UIManager.Instance!.OnProgressReset();
        run.Host.RunFrames(2);
        var (w, h) = (run.World.Screen.Width, run.World.Screen.Height);
        var stars = UIManager.Instance.levelClearIcons.Where(i => i.ActiveSelf).Select(i => i.GetComponent<UiRect>()!.ScreenRect(w, h)).ToList();
        var caption = run.World.Find("Stage")!.FindDescendant("Caption")!.GetComponent<UiRect>()!.ScreenRect(w, h);
        Assert.Equal(lit, stars.Count);
        // The middle of the row lies halfway between the leftmost and the rightmost edge of the
        // lit stars, and must match the caption's centre to one decimal.
        Assert.Equal(caption.Center.X, (stars.Min(s => s.X) + stars.Max(s => s.Right)) / 2, 1);
    }

    [Fact]
    public void A_player_who_has_completed_a_level_is_not_told_how_to_swim_again()
    {
        using var run = new GameRun();
        // Recorded before Start, so the completed level is already counted when the hint is
        // decided.
        run.World.Services.Get<PlayStatistics>().LevelCompleted();
        Start(run);
        Assert.False(run.World.Find("Start Hint")!.ActiveInHierarchy);
    }

    [Fact]
    public void The_level_complete_panel_is_solid_and_the_gold_watch_button_has_dark_ink()
    {
        using var run = new GameRun();
        Start(run);
        var panel = run.World.Find("Level Complete")!.GetComponent<UiImage>()!;
        // An alpha of 1 lets nothing of the scene show through behind the panel's texts.
        Assert.Equal(1f, panel.Color.W);
        var watch = run.World.Find("Video")!;
        var ink = watch.FindDescendant("Label")!.GetComponent<UiText>()!.Color;
        // Luminance runs from 0 for black to 1 for white: the ink on the watch button must stay
        // below 0.2, while the label on Next must come out at 1.
        Assert.True(ColourPalette.Luminance(ink) < 0.2f, $"ink {ink} on {watch.GetComponent<UiImage>()!.Color}");
        var next = run.World.Find("Next")!.FindDescendant("Label")!.GetComponent<UiText>()!.Color;
        Assert.Equal(1f, ColourPalette.Luminance(next), 3);
    }
}
