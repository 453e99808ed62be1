using System.Numerics;
using Seafloor.Content.Templates;
using Seafloor.Content.Tests.Play;
using Seafloor.Content.Ui;
using Seafloor.Engine.Core;
using Seafloor.Engine.Rendering;
using Seafloor.Engine.Ui;
using Seafloor.Game.Levels;
using Seafloor.Game.Screens;
using Seafloor.Game.Settings;
using Seafloor.Game.State;
using Seafloor.Services.Audio;

namespace Seafloor.Content.Tests.Settings;

/// <summary>The settings screen worked as a player does: by pressing its buttons.</summary>
public sealed class SettingsScreenTests
{
    /// <summary>
    /// Leaves the bot off and the game held under the open screen, so a test that needs another
    /// level or a sound recorder sets that up before calling.
    /// </summary>
    private static SettingsScreen OpenScreen(GameRun run)
    {
        run.Autoplay = false;
        Assert.True(run.Host.RunUntil(() => run.InGame, 200));
        Assert.True(run.World.Find("Settings Button")!.GetComponent<UiButton>()!.Press());
        var screen = SettingsScreen.Instance!;
        Assert.True(screen.IsOpen);
        return screen;
    }

    /// <summary>
    /// The search goes through the row first because control names such as More and Do occur on
    /// several rows. A missing row or control throws with both names, which tells it apart from a
    /// button that refuses the press.
    /// </summary>
    private static UiButton Press(SettingsScreen screen, string row, string control)
    {
        var button = screen.SceneObject.FindDescendant("Row " + row)?.FindDescendant(control)?.GetComponent<UiButton>()
                     ?? throw new InvalidOperationException($"no '{control}' on row '{row}'");
        Assert.True(button.Press());
        return button;
    }

    /// <summary>Goes to a page by its tab, or where the screen shows one page at a time, by its arrows.</summary>
    private static void Tab(SettingsScreen screen, string page)
    {
        if (screen.SceneObject.FindDescendant("Tab " + page) is { } tab)
        {
            Assert.True(tab.GetComponent<UiButton>()!.Press());
            return;
        }
        var pages = screen.World.Services.Get<SettingsCatalog>().Pages;
        for (var i = 0; i < pages.Count && pages[screen.PageIndex].Title != page; i++)
            Assert.True(screen.SceneObject.FindDescendant("Page after")!.GetComponent<UiButton>()!.Press());
        Assert.Equal(page, pages[screen.PageIndex].Title);
    }

    private static List<T> All<T>(SceneObject root) where T : Component
    {
        var list = new List<T>();
        root.GetComponentsInChildren(list);
        return list;
    }

    /// <summary>
    /// Takes the text found under the named part, so it serves for a value field and for the
    /// caption of a button alike. Unlike Press, it has no message of its own for a missing row.
    /// </summary>
    private static string Shown(SettingsScreen screen, string row, string part) =>
        screen.SceneObject.FindDescendant("Row " + row)!.FindDescendant(part)!.GetComponentInChildren<UiText>()!.Text;

    [Fact]
    public void Every_page_has_a_tab_and_shows_its_rows()
    {
        using var run = new GameRun();
        var screen = OpenScreen(run);
        var catalog = run.World.Services.Get<SettingsCatalog>();
        Assert.Equal(["Sound", "Controls", "Readability", "Colour", "Motion", "Graphics", "Progress", "Window"], catalog.Pages.Select(p => p.Title));

        foreach (var page in catalog.Pages)
        {
            Tab(screen, page.Title);
            foreach (var row in page.Rows)
                Assert.NotNull(screen.SceneObject.FindDescendant("Row " + row.Label));
        }
    }

    [Fact]
    public void The_music_slider_moves_the_volume_the_sound_layer_receives()
    {
        using var run = new GameRun();
        var cues = new RecordedSoundCues();
        run.World.Services.Add<ISoundCues>(cues);
        var screen = OpenScreen(run);
        Tab(screen, SettingsPages.Sound);

        Press(screen, "Music", "Less");
        Press(screen, "Music", "Less");
        // Two presses take off 20, so one step is 10 per cent. Comparing to three decimals absorbs
        // float rounding.
        Assert.Equal((PlayerSettings.DefaultMusic - 20) / 100f, cues.Levels.Music, 3);
        Assert.Equal($"{PlayerSettings.DefaultMusic - 20} %", Shown(screen, "Music", "Value"));
        // If effects move by ten as music does, fifteen presses would add 150, so the volume has
        // to stop at full instead of climbing past it.
        for (var i = 0; i < 15; i++) Press(screen, "Effects", "More");
        Assert.Equal(1f, cues.Levels.Effects);
        Press(screen, "Mute (M)", "Switch");
        Assert.True(cues.Levels.Muted);
        Assert.Equal("On", Shown(screen, "Mute (M)", "Switch"));
    }

    [Fact]
    public void The_screen_stops_the_game_under_it_and_close_lets_it_go_on()
    {
        using var run = new GameRun();
        var screen = OpenScreen(run);
        Assert.True(run.World.Ui.Screens.IsHeld(ScreenHold.Game));
        var now = run.World.Time.Now;
        run.Host.RunFrames(10);
        // The host goes on running frames while the game clock stands still, which is how the
        // screen stays usable over a stopped game.
        Assert.Equal(now, run.World.Time.Now);
        screen.Back();
        Assert.False(screen.IsOpen);
        Assert.False(run.World.Ui.Screens.IsHeld(ScreenHold.Game));
        run.Host.RunFrames(10);
        Assert.True(run.World.Time.Now > now);
        // The time scale has to be back at 1 too; a clock that merely moves could still be running
        // slow.
        Assert.Equal(1f, run.World.Time.TimeScale);
    }

    [Fact]
    public void A_key_is_rebound_on_the_controls_page_and_a_taken_one_is_refused_with_a_word()
    {
        using var run = new GameRun();
        var screen = OpenScreen(run);
        var catalog = run.World.Services.Get<SettingsCatalog>();
        Tab(screen, SettingsPages.Controls);

        Press(screen, "Swim up", "Key 1");
        Assert.Equal("press a key", Shown(screen, "Swim up", "Key 1"));
        Assert.True(catalog.OfferKey("I"));
        Assert.Equal("I", Shown(screen, "Swim up", "Key 1"));

        Press(screen, "Swim down", "Key 1");
        Assert.True(catalog.OfferKey("I"));
        Assert.Equal("I is already bound to Swim up", catalog.Message);
        Assert.Equal("S", Shown(screen, "Swim down", "Key 1"));
        Assert.Contains("already bound", screen.SceneObject.FindDescendant("Message")!.GetComponent<UiText>()!.Text);

        Press(screen, "Reset controls to defaults", "Do");
        Assert.Equal("W", Shown(screen, "Swim up", "Key 1"));
    }

    [Fact]
    public void Reset_progress_asks_first_naming_coins_and_level_and_cancel_keeps_everything()
    {
        using var run = new GameRun();
        var screen = OpenScreen(run);
        GameManager.Instance!.coins = 120;
        GameManager.Instance.levelNumber = 4;
        GameManager.Instance.SaveGameData();
        Tab(screen, SettingsPages.Progress);

        Press(screen, "Reset progress", "Do");
        Assert.True(screen.IsConfirming);
        var question = string.Join(" ", All<UiText>(screen.SceneObject.FindDescendant("Question")!).Select(t => t.Text));
        Assert.Contains("120 coins", question);
        Assert.Contains("level 5", question);
        // Asked once, in the box's title: the text under it says only what is lost.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(question, @"Reset progress\?"));
        Assert.True(screen.SceneObject.FindDescendant("Cancel")!.GetComponent<UiButton>()!.Press());
        Assert.Equal(120, GameManager.Instance.gameData.gameCoins);

        Press(screen, "Reset progress", "Do");
        Assert.True(screen.SceneObject.FindDescendant("Yes")!.GetComponent<UiButton>()!.Press());
        Assert.Equal((0, 0), (GameManager.Instance.gameData.gameCoins, GameManager.Instance.gameData.currentLevelNumber));
        Assert.False(screen.IsConfirming);
    }

    /// <summary>
    /// A question that throws something away opens on its way out: one Enter, pressed as a player
    /// presses it to go on, keeps everything, whether the question was reached by a click or by keys.
    /// </summary>
    [Theory]
    [InlineData("clicked")]
    [InlineData("keys")]
    public void One_Enter_on_the_reset_question_keeps_the_progress(string reached)
    {
        using var run = new GameRun();
        var screen = OpenScreen(run);
        var ui = run.World.Ui;
        GameManager.Instance!.coins = 120;
        GameManager.Instance.SaveGameData();
        Tab(screen, SettingsPages.Progress);
        run.Host.RunFrame();
        if (reached == "clicked") Press(screen, "Reset progress", "Do");
        else
        {
            var doIt = screen.SceneObject.FindDescendant("Row Reset progress")!.FindDescendant("Do")!.GetComponent<UiButton>()!;
            for (var i = 0; i < 40 && ui.Focused != doIt; i++) ui.Deliver(InputEvent.Press(InputKey.Next));
            Assert.Same(doIt, ui.Focused);
            ui.Deliver(InputEvent.Press(InputKey.Accept));
        }
        Assert.True(screen.IsConfirming);
        run.Host.RunFrame();

        ui.Deliver(InputEvent.Press(InputKey.Accept));
        run.Host.RunFrame();

        Assert.False(screen.IsConfirming);
        Assert.Equal(120, GameManager.Instance.gameData.gameCoins);
    }

    /// <summary>Coral marks what throws something away (the resets); showing the guide again loses nothing and looks like any button.</summary>
    [Fact]
    public void Only_the_actions_that_throw_something_away_wear_the_warning_colour()
    {
        using var run = new GameRun();
        var screen = OpenScreen(run);
        Vector4 ColourOf(string row, string control) =>
            screen.SceneObject.FindDescendant("Row " + row)!.FindDescendant(control)!.GetComponent<UiImage>()!.Color;

        Tab(screen, SettingsPages.Readability);
        var guide = ColourOf("Show the guide again", "Do");
        var toggle = ColourOf("High contrast", "Switch");
        Tab(screen, SettingsPages.Progress);
        var reset = ColourOf("Reset progress", "Do");

        Assert.Equal(toggle, guide);
        Assert.NotEqual(reset, guide);
    }

    [Fact]
    public void The_statistics_page_shows_what_was_played()
    {
        using var run = new GameRun();
        var screen = OpenScreen(run);
        run.World.Services.Get<PlayStatistics>().LevelCompleted();
        run.World.Services.Get<PlayStatistics>().CoinsPaid(45);
        Tab(screen, SettingsPages.Progress);

        Assert.Equal("1", Shown(screen, "Levels completed", "Value"));
        Assert.Equal("45", Shown(screen, "Coins earned", "Value"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_colour_page_shows_what_each_palette_gives_the_finds_urchins_and_buttons_the_moment_it_is_picked(bool highContrast)
    {
        using var run = new GameRun();
        run.Autoplay = false;
        Assert.True(run.Host.RunUntil(() => run.InGame, 200));
        // A level with urchins, so that they are there to compare with.
        LevelManager.Instance!.currentLevelNumber = LevelTemplates.EnemyLevels[0] - 1;
        LevelManager.Instance.OnLoadNextLevelEvent();
        run.Host.RunFrames(2);
        var settings = run.World.Services.Get<PlayerSettings>();
        settings.HighContrast = highContrast;
        var screen = OpenScreen(run);
        Tab(screen, SettingsPages.Colour);
        Assert.NotNull(screen.SceneObject.FindDescendant("Row " + PaletteSwatches.Label));
        // The swatches may take more than one line of the page.
        Vector4 Swatch(string name) => screen.SceneObject.FindDescendant("Swatch " + name)!.FindDescendant("Colour")!.GetComponent<UiImage>()!.Color;

        foreach (var palette in new[] { PaletteKind.Deuteranopia, PaletteKind.Protanopia, PaletteKind.Tritanopia, PaletteKind.Standard })
        {
            Press(screen, "Palette", "Next");
            Assert.Equal(palette, settings.Palette);
            var drawn = run.World.FindComponents<PaletteTint>().Select(t => (t.Kind, (t.Target ?? t.GetComponent<MeshRenderer>()!).Material.Color)).ToList();
            Assert.Contains(drawn, d => d.Kind == PaletteTint.UrchinKind);
            foreach (var (kind, colour) in drawn)
            {
                if (kind == PaletteTint.UrchinKind) Assert.Contains(colour with { W = 1 }, new[] { Swatch("Urchin"), Swatch("Big urchin") });
                else Assert.Equal(colour, Swatch(kind));
            }
            Assert.Equal(screen.SceneObject.FindDescendant("Close")!.GetComponent<UiImage>()!.Color with { W = 1 }, Swatch("Buttons"));
            Assert.Equal(screen.SceneObject.FindDescendant("Tab " + SettingsPages.Colour)!.GetComponent<UiImage>()!.Color with { W = 1 }, Swatch("Highlights"));
        }
        Assert.NotEqual(Swatch("Urchin"), Swatch("Big urchin"));
    }

    [Fact]
    public void High_contrast_and_a_palette_from_the_screen_recolour_the_interface_and_scale_grows_it()
    {
        using var run = new GameRun();
        var screen = OpenScreen(run);
        var hud = run.World.Find("Game Canvas")!.GetComponent<UiCanvas>()!;
        var bar = run.World.Find("Fill")!.GetComponent<UiImage>()!;
        // Both readings use the same 1280 by 720 window, so a rise can only come from the
        // interface scale.
        var before = hud.ScaleFor(1280, 720);

        Tab(screen, SettingsPages.Readability);
        Press(screen, "Interface scale", "More");
        Press(screen, "High contrast", "Switch");
        Tab(screen, SettingsPages.Colour);
        Press(screen, "Palette", "Next");

        Assert.True(hud.ScaleFor(1280, 720) > before);
        // Palette and contrast were changed on different pages, and the expected colour is worked
        // out with both in force; applying one must not undo the other.
        Assert.Equal(ColourPalette.Interface(PaletteKind.Deuteranopia, true, LookRole.Accent, GameUi.Gold), bar.Color);
        Assert.All(All<UiImage>(run.World.Find("Game Canvas")!).Where(i => i.SceneObject.Name == "Coins"),
            i => Assert.Equal(1f, i.Color.W));
        // Read through a new object over the same store, so the choice has to have been written
        // and not just held.
        Assert.Equal(PaletteKind.Deuteranopia, new PlayerSettings(run.World.Preferences).Palette);
    }

    /// <summary>
    /// Every page, in a wide window and in a portrait one, at 100 % and 200 %: every text lies
    /// inside the window and on the panel, and is drawn at 12 px or more. A portrait window gets
    /// the tabs above the page, so its texts are not shrunk to the width of the wide layout.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 100)]
    [InlineData(1280, 720, 200)]
    [InlineData(600, 1000, 100)]
    [InlineData(600, 1000, 200)]
    [InlineData(720, 1280, 200)]
    public void Every_page_fits_the_window_with_its_texts_at_least_12_px(int width, int height, int scale)
    {
        using var run = new GameRun();
        run.World.Screen.Resize(width, height);
        run.World.Services.Get<PlayerSettings>().InterfaceScale = scale;
        var screen = OpenScreen(run);
        run.Host.RunFrame();
        var panel = screen.SceneObject.FindDescendant("Panel")!.GetComponent<UiRect>()!.ScreenRect(width, height);
        Assert.True(panel.X >= 0 && panel.Y >= 0 && panel.Right <= width && panel.Bottom <= height, $"the panel {panel} is not inside {width}x{height}");
        var wrong = new List<string>();
        foreach (var page in run.World.Services.Get<SettingsCatalog>().Pages)
        {
            Tab(screen, page.Title);
            foreach (var text in All<UiText>(screen.SceneObject).Where(t => t.SceneObject.ActiveInHierarchy && t.Text.Length > 0))
            {
                var (rect, s) = text.SceneObject.GetComponent<UiRect>()!.Layout(width, height);
                if (text.FontSize * s < 12f) wrong.Add($"{page.Title}: \"{text.Text}\" at {text.FontSize * s:0.0} px");
                if (rect.X < panel.X - 0.5f || rect.Right > panel.Right + 0.5f || rect.Y < panel.Y - 0.5f || rect.Bottom > panel.Bottom + 0.5f)
                    wrong.Add($"{page.Title}: \"{text.Text}\" at {rect} is off the panel {panel}");
            }
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>High contrast's "plain white text" holds for the pale lines too: the page's hint and the star row's caption.</summary>
    [Fact]
    public void High_contrast_turns_hint_lines_and_captions_white()
    {
        using var run = new GameRun();
        var screen = OpenScreen(run);
        var hint = screen.SceneObject.FindDescendant("Hint")!.GetComponent<UiText>()!;
        var caption = run.World.Find("Game Canvas")!.FindDescendant("Caption")!.GetComponent<UiText>()!;
        Assert.NotEqual(Vector4.One, hint.Color);
        Tab(screen, SettingsPages.Readability);
        Press(screen, "High contrast", "Switch");
        Tab(screen, SettingsPages.Sound);
        Assert.Equal(Vector4.One, screen.SceneObject.FindDescendant("Hint")!.GetComponent<UiText>()!.Color);
        Assert.Equal(Vector4.One, caption.Color);
    }

    /// <summary>"Drawing now" follows what the window draws while the page is up, as the F3 line does.</summary>
    [Fact]
    public void The_drawing_now_line_follows_the_picture_while_the_graphics_page_is_up()
    {
        using var run = new GameRun();
        var screen = OpenScreen(run);
        Tab(screen, GraphicsPage.Title);
        var options = run.World.Services.Get<Seafloor.Engine.Graphics.GraphicsOptions>();
        options.Live = (70, false, 47);
        run.Host.RunSeconds(SettingsScreen.InfoSeconds * 2);
        Assert.Contains("47 fps", Shown(screen, "Drawing now", "Value"));

        options.Live = (85, false, 58);
        run.Host.RunSeconds(SettingsScreen.InfoSeconds * 2);
        Assert.Contains("58 fps", Shown(screen, "Drawing now", "Value"));
    }

    [Fact]
    public void The_graphics_page_sets_the_picture_and_remembers_it()
    {
        using var run = new GameRun();
        var screen = OpenScreen(run);
        Tab(screen, GraphicsPage.Title);
        var options = run.World.Services.Get<Seafloor.Engine.Graphics.GraphicsOptions>();
        Assert.Equal(Seafloor.Engine.Graphics.QualityPreset.Auto, options.Settings.Preset);

        // Auto -> Low (the choice wraps round), then the scale up a step and the cap from off to 144.
        Press(screen, "Quality", "Next");
        Assert.Equal("Low", Shown(screen, "Quality", "Value"));
        Assert.Equal((50, false), (options.Settings.RenderScale, options.Settings.Msaa));
        Press(screen, "Render scale", "More");
        Press(screen, "Frame cap", "Previous");
        Press(screen, "Vsync", "Switch");
        Press(screen, "Even frame pace", "Switch");

        var remembered = Seafloor.Engine.Graphics.GraphicsSettings.Load(run.World.Preferences);
        Assert.Equal(new Seafloor.Engine.Graphics.GraphicsSettings
        {
            Preset = Seafloor.Engine.Graphics.QualityPreset.Low,
            RenderScale = 55,
            Msaa = false,
            Vsync = false,
            FrameCap = 144,
            EvenPace = false,
        }, remembered);
        Assert.Equal(remembered, options.Settings);
    }

    [Fact]
    public void With_keys_alone_the_player_walks_the_tabs_and_changes_a_row()
    {
        using var run = new GameRun();
        var screen = OpenScreen(run);
        var ui = run.World.Ui;
        void Key(InputKey k) => ui.Deliver(InputEvent.Press(k));

        // Tab to the third tab and press it: the readability page, with focus still on its tab.
        Key(InputKey.Next);
        Key(InputKey.Next);
        Key(InputKey.Next);
        Key(InputKey.Accept);
        Assert.Equal(SettingsPages.Readability, run.World.Services.Get<SettingsCatalog>().Pages[screen.PageIndex].Title);
        Assert.Equal("Tab " + SettingsPages.Readability, ui.Focused!.SceneObject.Name);

        // On through the tabs to the first row's buttons; right on the row steps the scale.
        while (ui.Focused!.SceneObject.Parent!.Name != "Row Interface scale") Key(InputKey.Next);
        Key(InputKey.Right);
        Assert.Equal(125, run.World.Services.Get<PlayerSettings>().InterfaceScale);
        Key(InputKey.Left);
        Key(InputKey.Left);
        Assert.Equal(75, run.World.Services.Get<PlayerSettings>().InterfaceScale);

        Key(InputKey.Back);
        Assert.False(screen.IsOpen);
    }

    /// <summary>
    /// Turning the interface scale up from the keys lays the screen out anew at each step, and
    /// the focus stays on the row being changed, so the next press goes on from there.
    /// </summary>
    [Fact]
    public void The_scale_turned_up_with_keys_lays_the_screen_out_again_with_the_focus_kept()
    {
        using var run = new GameRun();
        var screen = OpenScreen(run);
        var ui = run.World.Ui;
        Tab(screen, SettingsPages.Readability);
        while (ui.Focused?.SceneObject.Parent?.Name != "Row Interface scale") ui.Deliver(InputEvent.Press(InputKey.Next));
        Assert.Equal(SettingsArrangement.Wide, screen.Arranged);
        for (var i = 0; i < 4; i++)
        {
            ui.Deliver(InputEvent.Press(InputKey.Right));
            run.Host.RunFrame();
            Assert.Equal("Row Interface scale", ui.Focused?.SceneObject.Parent?.Name);
            Assert.True(ui.IsPressable(ui.Focused!));
        }
        Assert.Equal(PlayerSettings.MaxScale, run.World.Services.Get<PlayerSettings>().InterfaceScale);
        Assert.Equal(SettingsArrangement.Flowing, screen.Arranged);
        ui.Deliver(InputEvent.Press(InputKey.Left));
        run.Host.RunFrame();
        Assert.Equal(175, run.World.Services.Get<PlayerSettings>().InterfaceScale);
    }

    /// <summary>The reset question asked in a wide window stays whole when the window turns small and tall under it.</summary>
    [Fact]
    public void The_reset_question_is_asked_again_at_the_new_size_when_the_window_changes()
    {
        using var run = new GameRun();
        var screen = OpenScreen(run);
        Tab(screen, SettingsPages.Progress);
        Press(screen, "Reset progress", "Do");
        Assert.True(screen.IsConfirming);
        run.World.Screen.Resize(600, 1000);
        run.World.Services.Get<PlayerSettings>().InterfaceScale = 200;
        run.Host.RunFrame();
        Assert.True(screen.IsConfirming);
        var box = screen.SceneObject.FindDescendant("Question")!.GetComponent<UiRect>()!.ScreenRect(600, 1000);
        Assert.True(box.X >= 0 && box.Right <= 600 && box.Y >= 0 && box.Bottom <= 1000, $"the question {box} runs off 600x1000");
        Assert.True(screen.SceneObject.FindDescendant("Question")!.FindDescendant("Cancel")!.GetComponent<UiButton>()!.Press());
        Assert.False(screen.IsConfirming);
    }
}
