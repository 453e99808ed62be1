using Seafloor.Content.Art;
using Seafloor.Content.Scenes;
using Seafloor.Content.Templates;
using Seafloor.Engine.Core;

namespace Seafloor.Content;

/// <summary>Puts the game's resources, models and scenes into a world.</summary>
public static class GameContent
{
    /// <summary>Folder of the built-in text resources, beside the program.</summary>
    public static string ResourceFolder => Path.Combine(AppContext.BaseDirectory, "Resources");

    public static void Register(World world)
    {
        world.Resources.AddTextFolder(ResourceFolder);
        GameArt.Register(world);
        CollectibleTemplates.Register(world);
        world.Scenes.Register(SceneNames.Startup, StartupScene.Build);
        world.Scenes.Register(SceneNames.Game, GameScene.Build);
    }
}
