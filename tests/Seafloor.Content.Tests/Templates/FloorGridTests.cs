/*
 * Moves a sand tile about a test world and checks that what it draws stays fixed to the world. A
 * test takes a fresh world, frame loop and tile from PlaceTile, sets the tile's position, runs one
 * frame, and then reads world positions back through Patches or LightPlaces. The frame must come
 * between the move and the reading, since the checks are on where things lie after an update. Two
 * tests take a reading before and after a second move and compare them by world position.
 */
using System.Numerics;
using Seafloor.Content.Scenes;
using Seafloor.Content.Templates;
using Seafloor.Engine.Core;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.Rendering;

namespace Seafloor.Content.Tests.Templates;

public sealed class FloorGridTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it. The Guid in the folder name gives
    /// every call its own data folder, so tests running side by side share no files.
    /// </summary>
    private static (World world, FrameLoop host, SceneObject tile) PlaceTile()
    {
        var world = new World(new WorldOptions { DataFolder = Path.Combine(Path.GetTempPath(), "seafloor-content-tests", Guid.NewGuid().ToString("N")), WriteLogFile = false });
        var tile = world.Instantiate(TileTemplates.Sand, null);
        return (world, new FrameLoop(world, 0.02f), tile);
    }

    private static List<MeshRenderer> Patches(SceneObject tile)
    {
        // The sand patches are the floor's; the light over them is held on the grid by its own object.
        var found = new List<MeshRenderer>();
        tile.FindChild("Floor")!.GetComponentsInChildren(found);
        return found;
    }

    // Where the level may move the tile: anywhere the swimmer crosses an edge trigger.
    public static TheoryData<float, float> Placements() => new() { { 0, 0 }, { 38.4f, -12.7f }, { -161.9f, 249.5f }, { 1049.99f, -50.01f } };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Wherever_the_tile_is_moved_the_sand_lies_on_the_world_grid_and_reaches_past_the_fog(float x, float z)
    {
        var (world, host, tile) = PlaceTile();
        using (world)
        {
            tile.Position = new Vector3(x, TileTemplates.FloorY, z);
            host.RunFrame();

            var patches = Patches(tile);
            // Counted first because the loop below would pass on an empty list.
            Assert.Equal(25, patches.Count);
            foreach (var p in patches)
            {
                var at = p.SceneObject.Position;
                // The remainder takes the sign of the position, so patches at negative coordinates
                // pass as well, as long as they sit on a whole multiple of Size.
                Assert.Equal(0, at.X % TileTemplates.Size, 3);
                Assert.Equal(0, at.Z % TileTemplates.Size, 3);
                Assert.Equal(TileTemplates.FloorY, at.Y, 3);
            }
            // Until the swimmer crosses an edge trigger it stays within this square around the tile.
            var roam = TileTemplates.Size / 2 - TileTemplates.EdgeInset + 1;
            // Positions are taken as patch centres, so half a Size more gives the outer edge of
            // the sand.
            var minX = patches.Min(p => p.SceneObject.Position.X) - TileTemplates.Size / 2;
            var maxX = patches.Max(p => p.SceneObject.Position.X) + TileTemplates.Size / 2;
            var minZ = patches.Min(p => p.SceneObject.Position.Z) - TileTemplates.Size / 2;
            var maxZ = patches.Max(p => p.SceneObject.Position.Z) + TileTemplates.Size / 2;
            var sight = GameScene.FogDistance;
            // Sand must reach the fog even from the far side of the roaming square: for x = 38.4
            // it has to span at least 38.4 - roam - sight to 38.4 + roam + sight.
            Assert.True(minX <= x - roam - sight && maxX >= x + roam + sight, $"x {minX}..{maxX}");
            Assert.True(minZ <= z - roam - sight && maxZ >= z + roam + sight, $"z {minZ}..{maxZ}");
        }
    }

    [Fact]
    public void A_stretch_of_sea_floor_looks_the_same_after_the_tile_moves_and_the_patches_vary()
    {
        var (world, host, tile) = PlaceTile();
        using (world)
        {
            tile.Position = new Vector3(10, TileTemplates.FloorY, 10);
            host.RunFrame();
            // Keyed by exact position, so ToDictionary throws if two patches lie on the same spot,
            // and a patch is matched after the move if it lands on the very same coordinates.
            var before = Patches(tile).ToDictionary(p => (p.SceneObject.Position.X, p.SceneObject.Position.Z), p => p.Mesh);

            tile.Position = new Vector3(140, TileTemplates.FloorY, -70);
            host.RunFrame();
            var after = Patches(tile).ToDictionary(p => (p.SceneObject.Position.X, p.SceneObject.Position.Z), p => p.Mesh);

            var shared = before.Keys.Intersect(after.Keys).ToList();
            // The two placements must be near enough for their floors to overlap; with no shared
            // cell the comparison below would pass without checking anything.
            Assert.NotEmpty(shared);
            Assert.All(shared, cell => Assert.Equal(before[cell], after[cell]));
            // If one mesh were used everywhere, the comparison above would hold trivially.
            Assert.True(before.Values.Distinct().Count() > 1, "every patch shows the same rocks and weed");
        }
    }

    [Fact]
    public void Light_shafts_and_glow_keep_their_world_place_when_the_tile_moves_to_the_swimmer()
    {
        var (world, host, tile) = PlaceTile();
        using (world)
        {
            // The swimmer near (10, 10), then crossing an edge at (60, -30): the tile follows it there.
            tile.Position = new Vector3(10, TileTemplates.FloorY, 10);
            host.RunFrame();
            var before = LightPlaces(tile);

            var swimmer = new Vector3(60, TileTemplates.FloorY, -30);
            tile.Position = swimmer;
            host.RunFrame();
            var after = LightPlaces(tile);

            // Everything the camera can see from there (the fog's reach beyond the camera's offset).
            var sight = GameScene.FogDistance + GameScene.CameraOffset.Length();
            // Distance is measured flat, in X and Z, so the height of a light does not matter.
            var seen = after.Where(p => Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(swimmer.X, swimmer.Z)) < sight).ToList();
            // Both kinds must be in sight, or the check for moved lights could pass with nothing
            // to compare.
            Assert.Contains(seen, p => p.Kind == "Light shaft");
            Assert.Contains(seen, p => p.Kind == "Glow");
            // Compared with the whole earlier set, not just what was in sight then, so a light may
            // come into view but must already have been there.
            var moved = seen.Where(p => !before.Contains(p)).ToList();
            Assert.True(moved.Count == 0, $"{moved.Count} of {seen.Count} lights in sight moved: {string.Join(", ", moved.Take(5))}");
        }
    }

    /// <summary>
    /// Shafts are told from the tile's other renderers, such as the sand, by their mesh, while any
    /// Light component counts as a glow.
    /// </summary>
    private static HashSet<(string Kind, float X, float Y, float Z)> LightPlaces(SceneObject tile)
    {
        var places = new HashSet<(string, float, float, float)>();
        var shafts = new List<MeshRenderer>();
        tile.GetComponentsInChildren(shafts);
        foreach (var s in shafts.Where(s => s.Mesh == Seafloor.Content.Art.GameArt.LightShaft)) places.Add(Rounded("Light shaft", s.SceneObject.Position));
        var glows = new List<Light>();
        tile.GetComponentsInChildren(glows);
        foreach (var g in glows) places.Add(Rounded("Glow", g.SceneObject.Position));
        Assert.NotEmpty(places);
        return places;
    }

    /// <summary>
    /// Rounding to two decimals lets the set lookup ignore tiny float differences: 3.141 and 3.142
    /// both become 3.14.
    /// </summary>
    private static (string, float, float, float) Rounded(string kind, Vector3 p) => (kind, MathF.Round(p.X, 2), MathF.Round(p.Y, 2), MathF.Round(p.Z, 2));
}
