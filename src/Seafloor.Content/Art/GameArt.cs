using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Settings;

namespace Seafloor.Content.Art;

/// <summary>
/// Every generated model and texture under a stable name. Models go into world.Meshes; textures
/// into world.Resources under "Textures/&lt;name&gt;" (see <see cref="TextureData.ResourcePath"/>).
/// </summary>
public static class GameArt
{
    public const string Fish = "Fish";
    public const string FishTail = "FishTail";
    public const string Ray = "Ray";
    public const string RayTail = "RayTail";
    public const string Pearl = "Pearl";
    public const string Shell = "Shell";
    public const string Starfish = "Starfish";
    public const string Clam = "Clam";
    public const string Coral = "Coral";
    public const string Urchin = "Urchin";
    public const string FloorTile = "FloorTile";
    /// <summary>Floor tiles with other rocks and weed; the same sand, so any mix lines up.</summary>
    public const string FloorTileB = "FloorTileB";
    public const string FloorTileC = "FloorTileC";
    public const string Rock = "Rock";
    public const string Weed = "Weed";
    public const string LightShaft = "LightShaft";
    public const string Bubble = "Bubble";
    public const string Label = "Label";
    public const string Shadow = "Shadow";
    public const string Spark = "Spark";

    public const string SandTexture = "Sand";
    public const string CausticsTexture = "Caustics";

    /// <summary>Side of a floor tile in world units.</summary>
    public const float TileSize = FloorModels.TileSize;

    /// <summary>Where the floor lies.</summary>
    public const float FloorY = -180f;

    /// <summary>Every texture's name.</summary>
    public static readonly string[] Textures = [SandTexture, CausticsTexture];

    public static readonly string[] Collectibles = [Pearl, Shell, Starfish, Clam, Coral];
    public static readonly string[] FloorTiles = [FloorTile, FloorTileB, FloorTileC];

    /// <summary>Builds the models (once per process) and puts them and the textures into the world.</summary>
    public static void Register(World world)
    {
        foreach (var (name, mesh) in Models.Value) world.Meshes.Register(name, mesh);
        foreach (var (name, mesh) in PlainModels.Value) world.Meshes.Register(name, mesh);
        foreach (var texture in TextureImages.Value) world.Resources.Add(TextureData.ResourcePath(texture.Name), texture);
    }

    /// <summary>Every model by name, built once; meshes are never changed after building.</summary>
    public static IReadOnlyDictionary<string, MeshData> AllModels => Models.Value;

    private static readonly Lazy<Dictionary<string, MeshData>> Models = new(() => new Dictionary<string, MeshData>(StringComparer.Ordinal)
    {
        [Fish] = SwimmerModels.Fish().Build(),
        [FishTail] = SwimmerModels.FishTail().Build(),
        [Ray] = SwimmerModels.Ray().Build(),
        [RayTail] = SwimmerModels.RayTail().Build(),
        [Pearl] = CollectibleModels.Pearl().Build(),
        [Shell] = CollectibleModels.Shell().Build(),
        [Starfish] = CollectibleModels.Starfish().Build(),
        [Clam] = CollectibleModels.Clam().Build(),
        [Coral] = CollectibleModels.Coral().Build(),
        [Urchin] = EnemyModels.Urchin().Build(),
        [FloorTile] = FloorModels.Tile(1).Build(),
        [FloorTileB] = FloorModels.Tile(2).Build(),
        [FloorTileC] = FloorModels.Tile(3).Build(),
        [Rock] = FloorModels.Rock(1).Build(),
        [Weed] = FloorModels.Weed(1).Build(),
        [LightShaft] = FloorModels.LightShaft().Build(),
        [Bubble] = CollectibleModels.Bubble().Build(),
        [Label] = FloorModels.Label().Build(),
        [Shadow] = FloorModels.Shadow().Build(),
        [Spark] = CollectibleModels.Spark().Build(),
    });

    /// <summary>
    /// The solid part (sand and rocks, no weed) of each floor tile model, by the tile's name, for
    /// checking that what lies on the floor stays out of it. Not registered for drawing.
    /// </summary>
    public static IReadOnlyDictionary<string, MeshData> FloorGround => Grounds.Value;

    private static readonly Lazy<Dictionary<string, MeshData>> Grounds = new(() => new Dictionary<string, MeshData>(StringComparer.Ordinal)
    {
        [FloorTile] = FloorModels.Ground(1).Build(),
        [FloorTileB] = FloorModels.Ground(2).Build(),
        [FloorTileC] = FloorModels.Ground(3).Build(),
    });

    private static readonly Lazy<TextureData[]> TextureImages = new(() => [ArtTextures.Sand(), ArtTextures.Caustics()]);

    /// <summary>
    /// Grey copies of the collectibles and the urchin for the colour-blind palettes: a tint over
    /// the models' own reds would stay dark (red reads dark to many), so the palettes tint these
    /// instead, light for the finds, keeping only the shading.
    /// </summary>
    public static IReadOnlyDictionary<string, MeshData> AllPlainModels => PlainModels.Value;

    private static readonly Lazy<Dictionary<string, MeshData>> PlainModels = new(() =>
    {
        var plain = new Dictionary<string, MeshData>(StringComparer.Ordinal);
        foreach (var name in Collectibles.Append(Urchin))
        {
            var mesh = Models.Value[name];
            var colours = new uint[mesh.Colors.Length];
            for (var i = 0; i < colours.Length; i++)
            {
                var c = Rgba.ToVector(mesh.Colors[i]);
                var l = 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;
                var v = name == Urchin ? 0.45f + 0.55f * l : 0.6f + 0.4f * l;
                colours[i] = Rgba.FromVector(new Vector4(v, v, v, c.W));
            }
            plain[name + PaletteTint.PlainSuffix] = new MeshData(mesh.Positions, mesh.Normals, colours, mesh.Uvs, mesh.Indices);
        }
        return plain;
    });
}
