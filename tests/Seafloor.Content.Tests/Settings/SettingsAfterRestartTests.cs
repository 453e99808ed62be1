using Seafloor.Content.Tests.Play;
using Seafloor.Content.Ui;
using Seafloor.Engine.Preferences;
using Seafloor.Engine.Ui;
using Seafloor.Game.Screens;
using Seafloor.Game.Settings;
using Seafloor.Services.Audio;

namespace Seafloor.Content.Tests.Settings;

public sealed class SettingsAfterRestartTests
{
    [Fact]
    public void A_restarted_game_comes_back_with_every_setting_in_effect()
    {
        var kept = Path.Combine(Path.GetTempPath(), "seafloor-restart-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            using (var first = new GameRun())
            {
                first.Autoplay = false;
                Assert.True(first.Host.RunUntil(() => first.InGame, 200));
                var s = first.World.Services.Get<PlayerSettings>();
                s.MusicVolume = 30;
                s.EffectsVolume = 70;
                s.Muted = true;
                s.InterfaceScale = 125;
                s.HighContrast = true;
                s.Palette = PaletteKind.Protanopia;
                s.ReducedMotion = true;
                s.PauseOnFocusLoss = false;
                UIManager.Instance!.OnHapticEnabledButtonPressed();
                Assert.Null(s.Bindings.BindKey(InputAction.SwimUp, 0, "I"));
                first.World.Services.Get<PlayStatistics>().CoinsPaid(12);
                File.Copy(Path.Combine(first.Folder, PreferenceStore.FileName), kept);
            }

            var folder = Path.Combine(Path.GetTempPath(), "seafloor-run-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            File.Copy(kept, Path.Combine(folder, PreferenceStore.FileName));
            using var again = new GameRun(folder: folder);
            var cues = new RecordedSoundCues();
            again.World.Services.Add<ISoundCues>(cues);
            again.Autoplay = false;
            Assert.True(again.Host.RunUntil(() => again.InGame, 200));
            again.Host.RunFrames(2);

            Assert.Equal(new SoundLevels(0.3f, 0.7f, true), cues.Levels);
            Assert.True(again.World.Find("Muted Sign")!.ActiveInHierarchy);
            Assert.False(UIManager.Instance!.isHepticEnabled);
            Assert.Equal(1.25f, again.World.Find("Game Canvas")!.GetComponent<UiCanvas>()!.Zoom);
            Assert.Equal(1f, again.World.Find("Coins")!.GetComponent<UiImage>()!.Color.W);
            Assert.Equal(ColourPalette.Interface(PaletteKind.Protanopia, true, LookRole.Panel, GameUi.Panel), again.World.Find("Coins")!.GetComponent<UiImage>()!.Color);
            var item = again.World.FindComponents<PaletteTint>().First(t => t.Kind != PaletteTint.UrchinKind);
            Assert.EndsWith(PaletteTint.PlainSuffix, item.Target!.Mesh);
            Assert.StartsWith("Swim with I A S D", again.World.Find("Start Hint")!.GetComponent<UiText>()!.Text);
            var settings = again.World.Services.Get<PlayerSettings>();
            Assert.True(settings.ReducedMotion);
            Assert.False(settings.PauseOnFocusLoss);
            Assert.Equal(12, again.World.Services.Get<PlayStatistics>().CoinsEarned);
        }
        finally
        {
            File.Delete(kept);
        }
    }
}
