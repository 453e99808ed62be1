using System.Numerics;
using Seafloor.Content.Art;
using Seafloor.Engine.Core;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Effects;
using Seafloor.Game.Gameplay;

namespace Seafloor.Content.Templates;

/// <summary>
/// Sea-floor tiles: an edge trigger on each side of a 100 × 100 square, and a wide floor of sand
/// patches held on the world's grid (<see cref="FloorGrid"/>). Crossing an edge asks the level to
/// put a tile under the player, so the floor never ends; the floor reaches far past the fog, so
/// its border is never seen.
/// </summary>
public static class TileTemplates
{
    public const float Size = 100f;
    public const float FloorY = -180f;

    /// <summary>How far inside the tile's border the edge triggers lie.</summary>
    public const float EdgeInset = 12f;

    /// <summary>Floor patches on each side of the centre one: 2 makes 5 × 5, 250 units past the tile's middle.</summary>
    public const int FloorReach = 2;

    public static readonly Template Sand = Build("SandTile", [GameArt.FloorTile, GameArt.FloorTile, GameArt.FloorTileB, GameArt.FloorTileC], 1);
    public static readonly Template Rocks = Build("RockTile", [GameArt.FloorTileB, GameArt.FloorTileB, GameArt.FloorTile, GameArt.FloorTileC], 2);
    public static readonly Template Weed = Build("WeedTile", [GameArt.FloorTileC, GameArt.FloorTileC, GameArt.FloorTile, GameArt.FloorTileB], 3);

    public static Template Build(string name, string[] patches, int seed) => new(name, root =>
    {
        var floor = root.AddChild(new SceneObject("Floor"));
        var grid = floor.AddComponent(new FloorGrid { cellSize = Size, patches = patches, seed = seed });
        for (var dz = -FloorReach; dz <= FloorReach; dz++)
            for (var dx = -FloorReach; dx <= FloorReach; dx++)
            {
                var patch = floor.AddChild(new SceneObject($"Patch {dx},{dz}") { LocalPosition = new Vector3(dx * Size, 0, dz * Size) });
                grid.renderers.Add(patch.AddComponent(new MeshRenderer { Mesh = patches[0], Material = new Material { Texture = GameArt.SandTexture } }));
            }
        var edge = Size / 2 - EdgeInset;
        var thin = new Vector3(2f, 40f, Size);
        AddTrigger(root, "Trigger 1", new Vector3(edge, 0, 0), thin);
        AddTrigger(root, "Trigger 2", new Vector3(-edge, 0, 0), thin);
        AddTrigger(root, "Trigger 3", new Vector3(0, 0, edge), new Vector3(Size, 40f, 2f));
        AddTrigger(root, "Trigger 4", new Vector3(0, 0, -edge), new Vector3(Size, 40f, 2f));
        AddLightPlay(root);
    }, position: new Vector3(0, FloorY, 0));

    /// <summary>
    /// Light falling through the water and a shimmering glow over every patch of the floor, held
    /// on the world's grid as the sand is: when the level moves the tile, the light stays where it
    /// fell. Each patch carries the same light, so a whole-cell step of the grid changes nothing.
    /// </summary>
    private static void AddLightPlay(SceneObject tile)
    {
        var light = tile.AddChild(new SceneObject("Light"));
        light.AddComponent(new FloorGrid { cellSize = Size });
        for (var dz = -FloorReach; dz <= FloorReach; dz++)
            for (var dx = -FloorReach; dx <= FloorReach; dx++)
            {
                var cell = new Vector3(dx * Size, 0, dz * Size);
                foreach (var (at, speed) in ShaftPlaces)
                {
                    var shaft = light.AddChild(new SceneObject("Light shaft") { LocalPosition = cell + at });
                    var look = new Material { Texture = GameArt.CausticsTexture, Color = new Vector4(0.85f, 1f, 1f, 0.55f), Emission = 0.6f };
                    shaft.AddComponent(new MeshRenderer { Mesh = GameArt.LightShaft, Material = look });
                    // Cleared, the scroll runs along the texture's second axis: down the shaft.
                    shaft.AddComponent(new UVOffset { scrollSpeed = speed, scrollY = false });
                }
                var glow = light.AddChild(new SceneObject("Glow") { LocalPosition = cell + GlowPlace });
                glow.AddComponent(new Light { Kind = LightKind.Point, Color = new Vector3(0.3f, 0.9f, 1f), Intensity = 1.2f, Range = 40f });
                glow.AddComponent(new FlickerLight { MinLightIntensity = 0.6f, MaxLightIntensity = 1.6f, AccelerateTime = 0.4f });
            }
    }

    /// <summary>Where in its patch each shaft stands (its foot just under the sand) and how fast its light runs down.</summary>
    public static readonly (Vector3 At, float Speed)[] ShaftPlaces = [(new Vector3(-28f, -2f, 18f), 0.11f), (new Vector3(30f, -2f, -22f), 0.14f)];

    public static readonly Vector3 GlowPlace = new(8f, 6f, 10f);

    private static void AddTrigger(SceneObject tile, string name, Vector3 at, Vector3 size)
    {
        var trigger = tile.AddChild(new SceneObject(name) { LocalPosition = at });
        trigger.AddComponent(new BoxCollider { IsTrigger = true, Size = size });
        trigger.AddComponent<EnvironmentSpawner>();
    }
}
