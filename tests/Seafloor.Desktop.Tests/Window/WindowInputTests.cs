using System.Globalization;
using Raylib_cs;
using Seafloor.Desktop.Tests.Hosting;
using Seafloor.Desktop.Window;
using Seafloor.Game.Screens;

namespace Seafloor.Desktop.Tests.Window;

/// <summary>The pause menu played in a real window of each shape, with keys and a touchpad's tap.</summary>
public sealed class WindowInputTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    public static TheoryData<string, int, int> Ways => new()
    {
        { "keys", 1280, 720 },
        { "quick keys", 1280, 720 },
        { "tap", 1280, 720 },
        { "keys", 1080, 1080 },
        { "tap", 720, 1280 },
        { "tap moved on", 720, 1280 },
        { "tap moved on", 1280, 720 },
    };

    [XvfbTheory]
    [MemberData(nameof(Ways))]
    public void Quit_is_reached_by_Shift_Tab_quick_keys_or_a_tap_and_a_resting_pointer_picks_nothing(string way, int width, int height)
    {
        using var screen = new VirtualScreen(width, height);
        using var game = new GameProcess(Cli.ProgramRun.NewFolder(), screen.Display, "--mute", "--seed", "3",
            "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture));
        var window = screen.GameWindow();
        screen.Xdotool("windowfocus", "--sync", window.ToString());
        game.WaitUntilCounted(Patience);
        var menu = new PauseMenu(() => { }, () => { }, () => false, () => (width, height));
        string[] At(int item)
        {
            var c = menu.ItemRect(item, width, height).Center;
            return [((int)c.X).ToString(CultureInfo.InvariantCulture), ((int)c.Y).ToString(CultureInfo.InvariantCulture)];
        }
        void Keys(params string[] keys)
        {
            // Each key is held long enough for one frame to see it.
            foreach (var key in keys) screen.Xdotool("keydown", key, "sleep", "0.15", "keyup", key, "sleep", "0.15");
        }

        // The menu's second item as the screen shows it: "Settings", and "Cancel" with the focus
        // ring once the menu asks before quitting. A loaded machine can be slow to draw either, and
        // a tap on the question's Quit made before the question is up lands on Resume instead.
        var shots = 0;
        Color[] SecondItem()
        {
            var shot = Path.Combine(game.DataDir, $"menu-{shots++}.png");
            if (screen.Run(TimeSpan.FromSeconds(30), "import", ["-window", "root", shot]).Code != 0 || !File.Exists(shot)) return [];
            var image = Raylib.LoadImage(shot);
            try
            {
                var r = menu.ItemRect(1, width, height);
                var samples = new List<Color>();
                for (var y = (int)r.Y; y < (int)r.Bottom; y += 3)
                    for (var x = (int)r.X; x < (int)r.Right; x += 3)
                        samples.Add(Raylib.GetImageColor(image, x, y));
                return [.. samples];
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        static bool Same(Color[] a, Color[] b) => a.Length > 0 && a.Length == b.Length && a.Zip(b).All(p => p.First.Equals(p.Second));
        // The item once two looks in a row agree: the picture has stopped changing there.
        Color[] Settled()
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var last = SecondItem();
            while (clock.Elapsed < Patience)
            {
                var now = SecondItem();
                if (Same(now, last)) return now;
                last = now;
            }
            throw new TimeoutException("the pause menu never stood still on the screen");
        }
        void UntilAsked(Color[] menuShown)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (clock.Elapsed < Patience)
                if (!Same(Settled(), menuShown)) return;
            throw new TimeoutException("the tap on Quit never brought up the question");
        }

        // The pointer rests where Quit will appear: Enter on the fresh menu resumes.
        screen.Xdotool(["mousemove", .. At(2), "sleep", "0.2"]);
        Keys("Escape", "Return");
        Keys("Escape");
        Assert.False(game.HasExited, "Enter on a menu opened under a resting pointer quit the game");
        if (way == "quick keys")
        {
            // Each key pressed and released at once, quicker than a frame: Shift+Tab twice (the
            // second time Shift goes down a frame early and is let go with the Tab), then Tab just
            // as a Shift held for a while is let go (and, as a tool's typing does, held again after), to Quit.
            screen.Xdotool("key", "shift+Tab", "sleep", "0.3");
            screen.Xdotool("keydown", "shift", "sleep", "0.3", "key", "--delay", "0", "Tab", "keyup", "shift", "sleep", "0.3");
            screen.Xdotool("keydown", "shift", "sleep", "0.3", "key", "--clearmodifiers", "--delay", "0", "Tab", "sleep", "0.3", "keyup", "shift", "sleep", "0.3");
            foreach (var key in new[] { "Return", "Up", "Return" }) screen.Xdotool("key", key, "sleep", "0.3");
        }
        else if (way == "keys")
        {
            // Back from the first item wraps to the last: Quit, which asks with focus on Cancel.
            Keys("shift+Tab", "Return", "Up", "Return");
        }
        else if (way == "tap moved on")
        {
            // Each tap made and the pointer moved away at once, all before the next frame (xdotool's
            // click waits after the release; a bare press and release do not): the tap counts where
            // it was made, not where the pointer is when the frame comes.
            screen.Xdotool("mousemove", "2", "2", "sleep", "0.3");
            var menuShown = Settled();
            screen.Xdotool(["mousemove", .. At(2), "mousedown", "1", "mouseup", "1", "mousemove", "2", "2", "sleep", "0.3"]);
            UntilAsked(menuShown);
            screen.Xdotool(["mousemove", .. At(0), "mousedown", "1", "mouseup", "1", "mousemove", "2", "2"]);
        }
        else
        {
            // Press and release at once, as a touchpad's tap does: on Quit, then on the question's Quit.
            screen.Xdotool(["mousemove", "2", "2", "sleep", "0.2", "mousemove", .. At(2), "sleep", "0.3"]);
            var menuShown = Settled();
            screen.Xdotool("click", "1", "sleep", "0.3");
            UntilAsked(menuShown);
            screen.Xdotool(["mousemove", .. At(0), "sleep", "0.3", "click", "1"]);
        }
        var (code, _, err) = game.WaitForExit(Patience);

        Assert.True(code == 0, err);
        Assert.Equal(2, game.LaunchCount());
    }
}
