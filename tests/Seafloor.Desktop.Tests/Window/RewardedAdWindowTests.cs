using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Raylib_cs;
using Seafloor.Desktop.Tests.Hosting;
using Seafloor.Game.Screens;

namespace Seafloor.Desktop.Tests.Window;

/// <summary>
/// The triple-coin claim in a real window: the coins are paid at the press, and the advertisement
/// that follows says so, with one short "Close" button (wearing the focus ring) that ends it at
/// once and takes nothing back.
/// </summary>
public sealed class RewardedAdWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);

    [XvfbFact]
    public void After_the_video_claim_the_ad_says_the_reward_is_paid_and_its_button_closes_it_keeping_the_coins()
    {
        using var screen = new VirtualScreen();
        // The bot swims the first level and presses "Watch an ad: +30" on its panel.
        using var game = new GameProcess(Cli.ProgramRun.NewFolder(), screen.Display, "--mute", "--seed", "3", "--autoplay");
        var window = screen.GameWindow();
        screen.Xdotool("windowfocus", "--sync", window.ToString());
        game.WaitUntilCounted(Patience);
        var shot = Path.Combine(game.DataDir, "rewarded-ad.png");

        WindowWait.Until(() => WindowWait.Count(game, "RewardedAdRequested") > 0, "the video was never claimed", Patience);
        WindowWait.Until(() => Shoot(screen, shot) && IsAdShowing(shot), "no advertisement came after the claim", Patience);
        // Paid at the press: the save holds the thirty coins while the advertisement still plays.
        WindowWait.Until(() => SavedCoins(game) == 30, $"the save holds {SavedCoins(game)} coins, not the 30 the claim pays, while the ad shows", Patience);

        var skip = AdvertisementScreen.SkipButtonRect(1280, 720);
        using (var image = new Picture(shot))
        {
            // One short word on the button ("Close"), not the long "Skip (no reward)".
            var (left, right) = image.InkSpan(skip);
            Assert.True(right - left < skip.Width * 0.45f, $"the button's label spans {right - left:F0} of {skip.Width:F0} px: not the short Close; see {shot}");
            // The ring round the button Enter acts on: pale just outside its top edge.
            var ring = image.At((int)skip.Center.X, (int)(skip.Y - 5.5f));
            Assert.True(ring.R > 200 && ring.G > 200 && ring.B > 120, $"no focus ring above the button ({ring.R},{ring.G},{ring.B}); see {shot}");
        }

        screen.Xdotool("mousemove", ((int)skip.Center.X).ToString(CultureInfo.InvariantCulture), ((int)skip.Center.Y).ToString(CultureInfo.InvariantCulture),
            "sleep", "0.2", "click", "1");
        WindowWait.Until(() => Shoot(screen, shot) && !IsAdShowing(shot), "the advertisement stayed after its button was pressed", Patience);
        // Closed by the button before its end (an ad that ran its course reports itself completed), and nothing taken back.
        Thread.Sleep(1000);
        Assert.Equal(0, WindowWait.Count(game, "RewardedAdCompleted"));
        Assert.Equal(30, SavedCoins(game));
    }

    private static bool Shoot(VirtualScreen screen, string path) =>
        screen.Run(TimeSpan.FromSeconds(30), "import", ["-window", "root", path]).Code == 0 && File.Exists(path);

    /// <summary>The advertisement covers the window with its own dark blue at the top.</summary>
    private static bool IsAdShowing(string path)
    {
        using var image = new Picture(path);
        var c = image.At(3, 3);
        return Math.Abs(c.R - 22) <= 3 && Math.Abs(c.G - 30) <= 3 && Math.Abs(c.B - 64) <= 3;
    }

    /// <summary>The coin balance in the save, or -1 while there is none to read.</summary>
    private static int SavedCoins(GameProcess game)
    {
        var path = Path.Combine(game.DataDir, "PlayerData.save");
        try
        {
            // The save wraps the game's record as base64 text of its JSON.
            var text = Encoding.ASCII.GetString(File.ReadAllBytes(path));
            var at = text.IndexOf("eyJ", StringComparison.Ordinal);
            if (at < 0) return -1;
            var end = at;
            while (end < text.Length && (char.IsAsciiLetterOrDigit(text[end]) || text[end] is '+' or '/' or '=')) end++;
            using var json = JsonDocument.Parse(Convert.FromBase64String(text[at..end]));
            return json.RootElement.GetProperty("gameCoins").GetInt32();
        }
        catch (Exception e) when (e is IOException or FormatException or JsonException or KeyNotFoundException)
        {
            return -1;
        }
    }

    /// <summary>A screenshot read into memory.</summary>
    private sealed class Picture(string path) : IDisposable
    {
        private Image _image = Raylib.LoadImage(path);

        public Color At(int x, int y) => Raylib.GetImageColor(_image, x, y);

        /// <summary>The leftmost and rightmost columns of white text inside a rectangle of the picture.</summary>
        public (float Left, float Right) InkSpan(Seafloor.Engine.Ui.RectF r)
        {
            var left = float.MaxValue;
            var right = float.MinValue;
            for (var y = (int)(r.Y + r.Height * 0.25f); y < r.Y + r.Height * 0.75f; y++)
                for (var x = (int)r.X + 8; x < r.Right - 8; x++)
                {
                    var c = At(x, y);
                    if (c.R < 230 || c.G < 230 || c.B < 230) continue;
                    left = MathF.Min(left, x);
                    right = MathF.Max(right, x);
                }
            return left > right ? (0, 0) : (left, right);
        }

        public void Dispose() => Raylib.UnloadImage(_image);
    }
}
