using Seafloor.Engine.Core;

namespace Seafloor.Engine.Graphics;

/// <summary>
/// The run's picture settings, among the world's services: a settings page changes them here
/// (each change is remembered in the preferences at once), the window applies them on its next
/// frame and reports back what it is drawing with.
/// </summary>
public sealed class GraphicsOptions : IWorldService<GraphicsOptions>
{
    private readonly World _world;
    private GraphicsSettings _settings;

    private GraphicsOptions(World world, GraphicsSettings settings)
    {
        _world = world;
        _settings = settings;
    }

    /// <summary>Made from the world's preferences the first time the world is asked for it.</summary>
    public static GraphicsOptions Create(World world) => new GraphicsOptions(world, GraphicsSettings.Load(world.Preferences));

    /// <summary>Starts the run with these settings (the remembered ones with the command line's over them), without remembering them.</summary>
    public static GraphicsOptions Start(World world, GraphicsSettings settings)
    {
        var options = world.Services.Get<GraphicsOptions>();
        options._settings = settings;
        return options;
    }

    public GraphicsSettings Settings
    {
        get => _settings;
        set
        {
            if (value == _settings) return;
            _settings = value with { RenderScale = GraphicsSettings.ClampScale(value.RenderScale) };
            _settings.Save(_world.Preferences);
            Changed?.Invoke();
        }
    }

    /// <summary>Raised after the settings changed.</summary>
    public event Action? Changed;

    /// <summary>What the window drew its last frame with: the scene's render scale (percent), multisampling, frames a second.</summary>
    public (int RenderScale, bool Msaa, int FramesPerSecond) Live { get; set; } = (GraphicsSettings.MaxRenderScale, false, 0);
}
