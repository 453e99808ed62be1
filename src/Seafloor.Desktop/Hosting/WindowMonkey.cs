using System.Text.Json;
using Seafloor.Desktop.Cli;
using Seafloor.Desktop.Window;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;
using Seafloor.Game.Bots;

namespace Seafloor.Desktop.Hosting;

/// <summary>
/// The random player in the window: its events go in after the devices' each frame, through the
/// same input path, and the rules are checked after every displayed frame. It also presses the
/// window's own mute and fullscreen keys, through the same path. In the window it does not quit
/// and start the game again (the headless player does).
/// </summary>
public sealed class WindowMonkey
{
    private readonly MonkeyPlayer _player;
    private readonly PlayInvariants _rules;
    private readonly List<InputEvent> _events = new();
    private readonly RunOptions _options;
    private readonly World _world;

    public WindowMonkey(World world, GameWindow window, RunOptions options)
    {
        _world = world;
        _options = options;
        _player = new MonkeyPlayer(options.Seed ?? 0) { RestartEvery = 0, PressesWindowKeys = true };
        _rules = new PlayInvariants(world, RunSetup.ExpectedProblems(options));
        window.FeedInput = Feed;
    }

    private void Feed(World world)
    {
        _events.Clear();
        _player.Decide(world, _events);
        foreach (var e in _events) world.Ui.Deliver(e);
    }

    public string? Broken() => _rules.Check();

    /// <summary>
    /// The one line a clean run ends with, as the headless random player's: the seed, the frames,
    /// the rules checked after each, the game time, and the coins and level it left.
    /// </summary>
    public string Summary(RunRecorder recorder)
    {
        var left = StartState.Of();
        return JsonSerializer.Serialize(new MonkeySummary(_options.Seed ?? 0, recorder.Recording.Sessions[^1].FrameCount, 1,
            Math.Round(_world.Time.Now, 3), PlayInvariants.RuleCount, left?.Coins ?? 0, left?.LevelIndex ?? 0), DesktopJson.Default.MonkeySummary);
    }

    /// <summary>Writes the replay and says what broke; the exit code of the run.</summary>
    public int Report(RunRecorder recorder, string broken, TextWriter stderr)
    {
        var frame = recorder.Recording.Sessions[^1].FrameCount;
        var path = Path.Combine(_world.Folders.State.PathUnchecked, $"monkey-{_options.Seed}.replay");
        recorder.CurrentStartOnly().Save(path);
        RunSetup.PruneReplays(_world.Folders.State.PathUnchecked);
        stderr.WriteLine($"seafloor: the monkey broke a rule in the window: seed {_options.Seed}, frame {frame} ({_world.Time.Now:0.00} s of game time): {broken}");
        stderr.WriteLine($"seafloor: its replay is {path} (seafloor --replay {path})");
        return 1;
    }
}
