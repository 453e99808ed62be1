using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Gameplay;

namespace Seafloor.Content.Templates;

/// <summary>
/// Sea-floor tiles: a square of sand with an edge trigger on each side. Crossing an edge asks
/// the level to put a tile under the player, so the floor never ends.
/// </summary>
public static class TileTemplates
{
    public const float Size = 100f;
    public const float FloorY = -180f;

    /// <summary>How far inside the tile's border the edge triggers lie.</summary>
    public const float EdgeInset = 12f;

    public static readonly Template Sand = Build("SandTile", "FloorTile");
    public static readonly Template Rocks = Build("RockTile", "FloorTileB");
    public static readonly Template Weed = Build("WeedTile", "FloorTileC");

    public static Template Build(string name, string mesh) => new(name, root =>
    {
        root.AddComponent(new MeshRenderer { Mesh = mesh, Material = new Material { Texture = "Sand" } });
        var edge = Size / 2 - EdgeInset;
        var thin = new Vector3(2f, 40f, Size);
        AddTrigger(root, "Trigger 1", new Vector3(edge, 0, 0), thin);
        AddTrigger(root, "Trigger 2", new Vector3(-edge, 0, 0), thin);
        AddTrigger(root, "Trigger 3", new Vector3(0, 0, edge), new Vector3(Size, 40f, 2f));
        AddTrigger(root, "Trigger 4", new Vector3(0, 0, -edge), new Vector3(Size, 40f, 2f));
    }, position: new Vector3(0, FloorY, 0));

    private static void AddTrigger(SceneObject tile, string name, Vector3 at, Vector3 size)
    {
        var trigger = tile.AddChild(new SceneObject(name) { LocalPosition = at });
        trigger.AddComponent(new BoxCollider { IsTrigger = true, Size = size });
        trigger.AddComponent<EnvironmentSpawner>();
    }
}
