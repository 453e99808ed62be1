/*
 * Follows the information panel from the start scene to the game scene. BuildScenes registers both
 * scenes and asks for the first; the frame loop then carries out the load and advances the panel's
 * 1.5 s wait. The tests watch the current scene, the canvas and the console for the timed change,
 * the continue button and a wrong scene name. The last test leaves the panel out and checks which
 * permission request holds the static Instance.
 */
using Seafloor.Engine.Core;
using Seafloor.Engine.Diagnostics;
using Seafloor.Engine.Hosting;
using Seafloor.Game.Feedback;

namespace Seafloor.Game.Tests.Feedback;

public sealed class ATTInformationPanelTests : IDisposable
{
    private const string StartScene = "Start";
    private const string TargetScene = "Target";
    private const float FrameTime = 0.05f;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "seafloor-att-" + Guid.NewGuid().ToString("N"));
    private readonly World _world;
    private readonly FrameLoop _host;
    private SceneObject? _canvas;
    private ATTInformationPanel? _panel;

    public ATTInformationPanelTests()
    {
        _world = new World(new WorldOptions { DataFolder = _folder, Seed = 1, WriteLogFile = false });
        _host = new FrameLoop(_world, FrameTime);
    }

    public void Dispose()
    {
        _world.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    // A start scene holding the panel (and a permission request), and a target scene.
    private void BuildScenes(string gameplayScene = TargetScene)
    {
        // The scene's builder fills _canvas and _panel when it runs, so a test has to let the
        // start scene load before using them.
        _world.Scenes.Register(StartScene, world =>
        {
            _canvas = world.Add(new SceneObject("ATT Canvas"));
            var holder = new SceneObject("ATT");
            _panel = holder.AddComponent(new ATTInformationPanel { attPanelCanvas = _canvas, gameplayScene = gameplayScene });
            holder.AddComponent<AttPermissionRequest>();
            world.Add(holder);
        });
        _world.Scenes.Register(TargetScene, world => world.Add(new SceneObject("Game Root")));
        _world.LoadScene(StartScene);
    }

    [Fact]
    public void With_no_input_the_game_scene_follows_after_one_and_a_half_seconds_with_the_panel_never_shown()
    {
        BuildScenes();
        // Lets the start scene load first, so that the measured time begins with the panel already
        // in place.
        _host.RunFrame();
        var started = _world.Time.Now;
        Assert.Equal(StartScene, _world.CurrentScene);

        // NaN stands for "not loaded yet". If 100 frames, or 5 s, pass without a load it stays NaN
        // and fails the range check. With frames of 0.05 s the accepted delay is 1.55 to 1.60 s.
        var loadedAt = double.NaN;
        for (var i = 0; i < 100 && double.IsNaN(loadedAt); i++)
        {
            Assert.False(_canvas!.ActiveSelf, "the panel showed");
            _host.RunFrame();
            if (_world.CurrentScene == TargetScene) loadedAt = _world.Time.Now;
        }

        // The load is asked for in the frame the 1.5 s elapse and happens at the start of the next.
        Assert.InRange(loadedAt - started, 1.5 + FrameTime - 1e-6, 1.5 + 2 * FrameTime + 1e-6);
        Assert.NotNull(_world.Find("Game Root"));
        // Leaving the start scene must also destroy the panel, either as a component or along with
        // its object.
        Assert.True(_panel!.IsDestroyed || _panel.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Pressing_continue_hides_the_panel_and_the_scene_still_changes()
    {
        BuildScenes();
        // Stops well before the 1.5 s are over, so the start scene is still there. The canvas is
        // then shown by hand, because otherwise hiding it would prove nothing.
        _host.RunSeconds(0.5);
        _canvas!.SetActive(true);

        _panel!.OnContinueButtonPressed();

        Assert.False(_canvas.ActiveSelf);
        // Allows 60 frames, 3 s, and asks only that the change comes, not when.
        Assert.True(_host.RunUntil(() => _world.CurrentScene == TargetScene, maxFrames: 60));
    }

    [Fact]
    public void A_game_scene_name_that_does_not_exist_is_one_clear_error_and_the_start_scene_stays()
    {
        // No scene is registered under this misspelt name, so the load request has to fail.
        BuildScenes(gameplayScene: "Gmae");

        // Runs a full second past the moment of the request, which would reveal a repeated error.
        _host.RunSeconds(2.5);

        Assert.Equal(StartScene, _world.CurrentScene);
        Assert.Single(_world.Console.Lines(ConsoleLevel.Error), l => l.Contains("'Gmae'"));
        Assert.Empty(_world.Console.Lines(ConsoleLevel.Exception));
    }

    [Fact]
    public void The_first_live_permission_request_is_the_one_registered()
    {
        var first = _world.Add(new SceneObject("A")).AddComponent<AttPermissionRequest>();
        _world.Add(new SceneObject("B")).AddComponent<AttPermissionRequest>();
        Assert.Same(first, AttPermissionRequest.Instance);

        // The request on "B" is still alive but is not promoted when the first one goes. The place
        // just becomes free, and the next request to be created takes it.
        _world.Destroy(first.SceneObject);
        var third = _world.Add(new SceneObject("C")).AddComponent<AttPermissionRequest>();

        Assert.Same(third, AttPermissionRequest.Instance);
    }
}
