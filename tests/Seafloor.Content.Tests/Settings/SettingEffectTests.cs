using Seafloor.Content.Templates;
using Seafloor.Content.Tests.Play;
using Seafloor.Engine.Rendering;
using Seafloor.Engine.Ui;
using Seafloor.Game.Gameplay;
using Seafloor.Game.Levels;
using Seafloor.Game.Screens;
using Seafloor.Game.Settings;
using Seafloor.Game.State;
using Seafloor.Services.Audio;

namespace Seafloor.Content.Tests.Settings;

/// <summary>What each setting changes in a running game, seen where the window takes it from.</summary>
public sealed class SettingEffectTests
{
    /// <summary>
    /// Takes a new run to the first level with urchins. The current number is set one short of it
    /// so that the load-next event lands on it, and two frames then pass so the level can be built
    /// before the scene is searched.
    /// </summary>
    private static void ToEnemyLevel(GameRun run)
    {
        run.Autoplay = false;
        Assert.True(run.Host.RunUntil(() => run.InGame, 200));
        LevelManager.Instance!.currentLevelNumber = LevelTemplates.EnemyLevels[0] - 1;
        LevelManager.Instance.OnLoadNextLevelEvent();
        run.Host.RunFrames(2);
    }

    /// <summary>
    /// Searches the scene anew at each call, so the list holds what exists at that moment. A tint
    /// without a Target of its own falls back to the MeshRenderer on its object.
    /// </summary>
    private static List<(string kind, MeshRenderer mesh)> Tinted(GameRun run) => run.World.FindComponents<PaletteTint>()
        .Select(t => (t.Kind, t.Target ?? t.GetComponent<MeshRenderer>()!))
        .ToList();

    [Theory]
    [InlineData(PaletteKind.Deuteranopia)]
    [InlineData(PaletteKind.Protanopia)]
    [InlineData(PaletteKind.Tritanopia)]
    public void A_palette_recolours_the_items_and_urchins_the_renderer_draws_and_standard_brings_them_back(PaletteKind palette)
    {
        using var run = new GameRun();
        ToEnemyLevel(run);
        var before = Tinted(run).Select(t => t.mesh.Material.Color).ToList();
        Assert.Contains(Tinted(run), t => t.kind == PaletteTint.UrchinKind);
        Assert.Contains(Tinted(run), t => t.kind != PaletteTint.UrchinKind);

        run.World.Services.Get<PlayerSettings>().Palette = palette;

        var after = Tinted(run);
        foreach (var (kind, mesh) in after)
            Assert.EndsWith(PaletteTint.PlainSuffix, mesh.Mesh);
        foreach (var (kind, mesh) in after)
            Assert.Equal(kind == PaletteTint.UrchinKind ? ColourPalette.Urchin(palette, default) with { W = 1 } : ColourPalette.Collectible(palette, kind, default), mesh.Material.Color);
        // Every urchin is darker than every collectible: a grey picture still tells them apart.
        var darkestItem = after.Where(t => t.kind != PaletteTint.UrchinKind).Min(t => ColourPalette.Luminance(t.mesh.Material.Color));
        var lightestUrchin = after.Where(t => t.kind == PaletteTint.UrchinKind).Max(t => ColourPalette.Luminance(t.mesh.Material.Color));
        Assert.True(lightestUrchin * 3 < darkestItem, $"urchin {lightestUrchin:0.00} against item {darkestItem:0.00}");

        run.World.Services.Get<PlayerSettings>().Palette = PaletteKind.Standard;
        Assert.Equal(before, Tinted(run).Select(t => t.mesh.Material.Color).ToList());
        Assert.All(Tinted(run), t => Assert.DoesNotContain(PaletteTint.PlainSuffix, t.mesh.Mesh));
    }

    [Fact]
    public void Items_built_after_the_palette_was_chosen_come_in_its_colours()
    {
        using var run = new GameRun();
        run.Autoplay = false;
        run.World.Services.Get<PlayerSettings>().Palette = PaletteKind.Tritanopia;
        Assert.True(run.Host.RunUntil(() => run.InGame, 200));

        var pearl = Tinted(run).First(t => t.kind == "Pearl");
        Assert.Equal(ColourPalette.Collectible(PaletteKind.Tritanopia, "Pearl", default), pearl.mesh.Material.Color);
    }

    [Fact]
    public void The_volumes_and_mute_reach_the_sound_layer_at_once()
    {
        using var run = new GameRun();
        var cues = new RecordedSoundCues();
        run.World.Services.Add<ISoundCues>(cues);
        run.Autoplay = false;
        Assert.True(run.Host.RunUntil(() => run.InGame, 200));
        var settings = run.World.Services.Get<PlayerSettings>();

        settings.MusicVolume = 25;
        Assert.Equal(new SoundLevels(0.25f, PlayerSettings.DefaultEffects / 100f, false), cues.Levels);
        settings.EffectsVolume = 0;
        settings.Muted = true;
        Assert.Equal(new SoundLevels(0.25f, 0f, true), cues.Levels);
    }

    [Fact]
    public void The_mute_sign_shows_exactly_while_muted()
    {
        using var run = new GameRun();
        run.Autoplay = false;
        Assert.True(run.Host.RunUntil(() => run.InGame, 200));
        var sign = run.World.Find("Muted Sign")!;
        Assert.False(sign.ActiveInHierarchy);

        run.World.Services.Get<PlayerSettings>().Muted = true;
        Assert.True(sign.ActiveInHierarchy);
        Assert.Contains("Muted", sign.GetComponentInChildren<UiText>()!.Text);
        run.World.Services.Get<PlayerSettings>().Muted = false;
        Assert.False(sign.ActiveInHierarchy);
        Assert.Null(run.World.Services.Get<PlayerSettings>().Bindings.BindKey(InputAction.Mute, 0, "N"));
        run.World.Services.Get<PlayerSettings>().Muted = true;
        Assert.Equal("Muted (N)", sign.GetComponentInChildren<UiText>()!.Text);
    }

    [Fact]
    public void Haptics_switched_off_stay_off_in_the_next_run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "seafloor-haptics-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var run = new GameRun(folder: Path.Combine(folder, "d")))
            {
                run.Autoplay = false;
                Assert.True(run.Host.RunUntil(() => run.InGame, 200));
                UIManager.Instance!.OnHapticEnabledButtonPressed();
                File.Copy(Path.Combine(run.Folder, Engine.Preferences.PreferenceStore.FileName), Path.Combine(folder, "keep.json"));
            }
            Directory.CreateDirectory(Path.Combine(folder, "d"));
            File.Copy(Path.Combine(folder, "keep.json"), Path.Combine(folder, "d", Engine.Preferences.PreferenceStore.FileName));
            using var again = new GameRun(folder: Path.Combine(folder, "d"));
            again.Autoplay = false;
            Assert.True(again.Host.RunUntil(() => again.InGame, 200));

            Assert.False(UIManager.Instance!.isHepticEnabled);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (DirectoryNotFoundException) { }
        }
    }

    [Fact]
    public void Reset_progress_clears_coins_and_level_and_keeps_the_settings()
    {
        using var run = new GameRun(seed: 7);
        Assert.True(run.Host.RunUntil(() => run.InGame && LevelManager.Instance!.LevelsLeft >= 1 && !UIManager.Instance!.isLevelCompleted, 40_000));
        run.Autoplay = false;
        var settings = run.World.Services.Get<PlayerSettings>();
        settings.MusicVolume = 33;
        settings.Palette = PaletteKind.Protanopia;
        Assert.True(GameManager.Instance!.coins > 0);
        Assert.Contains($"{GameManager.Instance.coins} coins", ProgressReset.Question());
        Assert.Contains("level 2", ProgressReset.Question());

        ProgressReset.Run(run.World);
        run.Host.RunFrames(2);

        Assert.Equal((0, 0), (GameManager.Instance.gameData.gameCoins, GameManager.Instance.gameData.currentLevelNumber));
        Assert.Equal(0, LevelManager.Instance!.currentLevelNumber);
        Assert.True(run.InGame);
        Assert.All(UIManager.Instance!.pointsText, t => Assert.Equal("0", t.Text));
        var reread = new PlayerSettings(run.World.Preferences);
        Assert.Equal((33, PaletteKind.Protanopia), (reread.MusicVolume, reread.Palette));
        Assert.True(run.World.Services.Get<PlayStatistics>().CoinsEarned > 0);
        Assert.Empty(run.Problems());
    }

    [Fact]
    public void Completed_levels_and_coins_paid_are_counted_into_the_statistics()
    {
        using var run = new GameRun(seed: 7);
        Assert.True(run.Host.RunUntil(() => run.InGame && LevelManager.Instance!.LevelsLeft >= 1, 40_000));
        var stats = run.World.Services.Get<PlayStatistics>();
        Assert.Equal(1, stats.LevelsCompleted);
        Assert.Equal(GameManager.Instance!.coins, stats.CoinsEarned);
        Assert.True(stats.PlaySeconds > 0);
    }

    /// <summary>A bonus round ends on its own screen, with no "LevelCompleted": it is a completed level all the same.</summary>
    [Fact]
    public void A_bonus_round_played_to_its_coins_counts_as_a_completed_level()
    {
        using var run = new GameRun(seed: 7);
        Assert.True(run.Host.RunUntil(() => run.InGame, 400));
        while (LevelManager.Instance!.currentLevelNumber < LevelTemplates.BonusLevels[0]) LevelManager.Instance.OnLoadNextLevelEvent();
        run.Host.RunFrame();
        Assert.True(Level.Instance!.isBonusLevel);
        var left = LevelManager.Instance.LevelsLeft;
        var stats = run.World.Services.Get<PlayStatistics>();
        Assert.Equal(0, stats.LevelsCompleted);

        Assert.True(run.Host.RunUntil(() => LevelManager.Instance.LevelsLeft > left, 40_000));
        Assert.Equal(1, stats.LevelsCompleted);
    }
}
