/*
 * Drives a GameRun and reads the guide's state through FirstRunGuide.Instance, the scene objects
 * and the stored preferences. The first two tests turn the bot off, so the stick input and button
 * presses are theirs alone. The third lets the bot play two runs from one seed, one of them with
 * the guide already stored as seen, and compares their analytics rows. Each test waits for the
 * level to exist and runs one more frame before it looks at the guide.
 */
using Microsoft.Data.Sqlite;
using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;
using Seafloor.Game.Gameplay;
using Seafloor.Game.Screens;
using Seafloor.Game.Settings;

namespace Seafloor.Content.Tests.Play;

/// <summary>The first-run guide: four tips once, skippable, remembered, shown again on asking, and no part of the game's own story.</summary>
public sealed class FirstRunGuideTests
{
    /// <summary>
    /// Throws with the button's name when the object is missing or carries no button, instead of
    /// failing later on a null.
    /// </summary>
    private static UiButton Button(World world, string name) =>
        world.Find(name)?.GetComponent<UiButton>() ?? throw new InvalidOperationException($"no button '{name}'");

    private static string Tip(World world) => world.Find("Guide Tip")!.GetComponent<UiText>()!.Text;

    [Fact]
    public void A_first_game_walks_through_the_four_tips_once_and_the_next_start_has_none()
    {
        using (var run = new GameRun { Autoplay = false })
        {
            Assert.True(run.Host.RunUntil(() => run.InGame, 400));
            run.Host.RunFrame();
            var guide = FirstRunGuide.Instance!;
            Assert.True(guide.IsShowing);
            Assert.True(run.World.Find("Guide")!.ActiveInHierarchy);
            // The guide takes the place of the plain start hint, so the two are not up together.
            Assert.False(run.World.Find("Start Hint")!.ActiveSelf);
            Assert.StartsWith("Swim with W A S D", Tip(run.World));

            // How to swim stays until the player swims.
            run.Host.RunSeconds(FirstRunGuide.TipSeconds * 2);
            Assert.Equal(0, guide.Tip);
            // A push along the stick's Y axis counts as swimming. It is let go once tip 1 shows,
            // since the remaining tips are to pass without input.
            UIManager.Instance!.joystick!.SetInput(new Vector2(0, 1));
            Assert.True(run.Host.RunUntil(() => guide.Tip == 1, 200));
            UIManager.Instance.joystick.SetInput(Vector2.Zero);
            Assert.Equal(FirstRunGuide.Target, Tip(run.World));
            Assert.True(run.Host.RunUntil(() => guide.Tip == 2, 400));
            Assert.Equal(FirstRunGuide.Urchins, Tip(run.World));
            Assert.True(run.Host.RunUntil(() => guide.Tip == 3, 400));
            Assert.Equal(FirstRunGuide.Bonus, Tip(run.World));
            // The last tip is up and the guide still counts as unseen; the flag must be stored by
            // the time the guide has closed.
            Assert.False(run.World.Services.Get<PlayerSettings>().GuideSeen);
            Assert.True(run.Host.RunUntil(() => !guide.IsShowing, 400));
            Assert.False(run.World.Find("Guide")!.ActiveInHierarchy);
            // Remembered: the next start reads it so (and shows nothing, see the bot's run below).
            Assert.True(new PlayerSettings(run.World.Preferences).GuideSeen);
        }
    }

    [Fact]
    public void Skip_puts_the_guide_away_for_good_and_the_settings_screen_brings_it_back()
    {
        using (var run = new GameRun { Autoplay = false })
        {
            Assert.True(run.Host.RunUntil(() => run.InGame, 400));
            run.Host.RunFrame();
            Assert.True(Button(run.World, "Guide Skip").Press());
            run.Host.RunFrame();
            Assert.False(FirstRunGuide.Instance!.IsShowing);
            Assert.False(run.World.Find("Guide")!.ActiveInHierarchy);
            // A new PlayerSettings over the same preferences shows what was stored, not what the
            // live settings object holds.
            Assert.True(new PlayerSettings(run.World.Preferences).GuideSeen);
            // A whole tip's time passes to show that the guide does not come back by itself.
            run.Host.RunSeconds(FirstRunGuide.TipSeconds);
            Assert.False(FirstRunGuide.Instance.IsShowing);

            var again = run;
            // Searches the rows of all pages by label; Single throws unless exactly one matches.
            // Running the row's action puts the guide back at tip 0.
            var row = again.World.Services.Get<SettingsCatalog>().Pages.SelectMany(p => p.Rows).Single(r => r.Label == "Show the guide again");
            row.Run!();
            again.Host.RunFrame();
            Assert.Equal(0, FirstRunGuide.Instance.Tip);
            Assert.True(again.World.Find("Guide")!.ActiveInHierarchy);
        }
    }

    /// <summary>
    /// The guide only speaks: the bot's run with it up and the same run with it seen before
    /// report the same analytics, in the same order.
    /// </summary>
    [Fact]
    public async Task The_bot_plays_the_same_run_with_the_guide_as_without_it()
    {
        // Plays 40 s from a fixed seed and returns each event as service, name and parameters in
        // one string, in id order. Seed and length are the same for both calls, which leaves the
        // guide as the one difference in their setup.
        async Task<List<string>> Rows(bool seen)
        {
            using var run = new GameRun(seed: 8, guideSeen: seen);
            Assert.True(run.Host.RunUntil(() => run.InGame, 400));
            run.Host.RunFrame();
            // Without this check two runs that both hid the guide would compare equal and prove
            // nothing.
            Assert.Equal(!seen, FirstRunGuide.Instance!.IsShowing);
            run.Host.RunSeconds(40);
            await run.Store.WhenWritten().WaitAsync(TimeSpan.FromSeconds(30));
            // Pooling=False closes the file together with the connection; a pooled handle would
            // stay open and could block GameRun.Dispose from deleting the folder.
            using var connection = new SqliteConnection($"Data Source={run.Store.Path};Mode=ReadOnly;Pooling=False");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT service, name, parameters FROM events ORDER BY id";
            using var reader = command.ExecuteReader();
            var rows = new List<string>();
            while (reader.Read()) rows.Add($"{reader.GetString(0)} {reader.GetString(1)} {reader.GetString(2)}");
            return rows;
        }
        var with = await Rows(seen: false);
        var without = await Rows(seen: true);
        // A completed level shows that the 40 s held real play, so two empty lists cannot pass as
        // equal.
        Assert.Contains(with, r => r.Contains("Level_Completed_1", StringComparison.Ordinal));
        Assert.Equal(without, with);
    }
}
