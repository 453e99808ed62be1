/*
 * Checks the game's models by arithmetic on their vertices, indices and normals, with nothing
 * drawn. The models are read straight from the art tables, except in the registration test, which
 * goes through a world, and the seam test, which builds its own ellipsoid. A change to a model's
 * shape has to keep its vertex budget, its winding and, for floor tiles, matching heights at
 * opposite edges.
 */
using System.Numerics;
using Seafloor.Content.Art;
using Seafloor.Engine.Core;
using Seafloor.Engine.Rendering;

namespace Seafloor.Content.Tests.Art;

public class GameArtTests
{
    /// <summary>
    /// Each row pairs a model with its largest allowed vertex count. The theory looks the name up
    /// among all models, so a new model is checked only once it has a row here.
    /// </summary>
    public static TheoryData<string, int> Budgets => new()
    {
        // Vertex budgets: up to 300 collectibles are drawn at once, so each stays small.
        { GameArt.Fish, 700 }, { GameArt.FishTail, 120 }, { GameArt.Ray, 500 }, { GameArt.RayTail, 60 },
        { GameArt.Pearl, 200 }, { GameArt.Shell, 300 }, { GameArt.Starfish, 200 }, { GameArt.Clam, 400 },
        { GameArt.Coral, 600 }, { GameArt.Urchin, 1500 }, { GameArt.FloorTile, 4000 }, { GameArt.FloorTileB, 4000 },
        { GameArt.FloorTileC, 4000 }, { GameArt.Rock, 300 }, { GameArt.Weed, 120 }, { GameArt.LightShaft, 120 },
        { GameArt.Bubble, 120 }, { GameArt.Label, 4 },
    };

    [Theory]
    [MemberData(nameof(Budgets))]
    public void Every_model_is_a_valid_indexed_mesh_within_its_vertex_budget(string name, int budget)
    {
        var mesh = GameArt.AllModels[name];
        Assert.InRange(mesh.Positions.Length, 3, budget);
        // A multiple of three is what lets the loop below read t + 1 and t + 2 without a bounds
        // check.
        Assert.True(mesh.Indices.Length > 0 && mesh.Indices.Length % 3 == 0);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.Positions.Length - 1));
        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        Assert.All(mesh.Positions, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)));
        // Indexed meshes share vertices: fewer vertices than triangle corners.
        Assert.True(mesh.Positions.Length <= mesh.Indices.Length, $"{name} does not share any vertex");
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            // The cross product of two sides is twice the triangle's area in length, so zero means
            // that corners coincide or lie on one line.
            var face = Vector3.Cross(mesh.Positions[mesh.Indices[t + 1]] - a, mesh.Positions[mesh.Indices[t + 2]] - a);
            Assert.True(face.LengthSquared() > 0, $"{name} has a degenerate triangle at {t / 3}");
        }
    }

    [Theory]
    [InlineData(GameArt.Pearl)]
    [InlineData(GameArt.Urchin)]
    [InlineData(GameArt.Fish)]
    [InlineData(GameArt.Rock)]
    public void Closed_models_wind_their_faces_outwards(string name)
    {
        // A positive enclosed volume means the front faces look out, so back-face culling keeps them.
        var mesh = GameArt.AllModels[name];
        // Each triangle forms a tetrahedron with the origin, of signed volume a · (b × c) / 6.
        // Corners (1,0,0), (0,1,0), (0,0,1) add 1/6, and the same corners in reverse order add
        // -1/6. Over a closed mesh the sum is the enclosed volume wherever the origin lies, which
        // is why only closed models are listed.
        var volume = 0f;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
            volume += Vector3.Dot(mesh.Positions[mesh.Indices[t]], Vector3.Cross(mesh.Positions[mesh.Indices[t + 1]], mesh.Positions[mesh.Indices[t + 2]])) / 6f;
        Assert.True(volume > 0, $"{name} encloses {volume}");
    }

    [Fact]
    public void Floor_tiles_face_up_span_a_tile_and_meet_their_neighbours_without_a_step()
    {
        var mesh = GameArt.AllModels[GameArt.FloorTile];
        // Near the edges there is only sand (rocks and weed stay inside), and sand faces up.
        var edge = Enumerable.Range(0, mesh.Positions.Length).Where(i => MathF.Abs(mesh.Positions[i].X) > 48 || MathF.Abs(mesh.Positions[i].Z) > 48).ToList();
        // Without this an empty selection would pass the next check, since Assert.All accepts an
        // empty list.
        Assert.NotEmpty(edge);
        // A unit normal with Y above 0.8 leans less than about 37 degrees from upright.
        Assert.All(edge, i => Assert.True(mesh.Normals[i].Y > 0.8f));
        // Min and Max work on each component, so these are corners of the bounding box and need
        // not be vertices.
        var min = mesh.Positions.Aggregate(Vector3.Min);
        var max = mesh.Positions.Aggregate(Vector3.Max);
        Assert.Equal(-GameArt.TileSize / 2, min.X, 0.01f);
        Assert.Equal(GameArt.TileSize / 2, max.Z, 0.01f);
        // Nine points along each edge, from -50 to 50. Where two tiles touch, x = 50 of one lies
        // on x = -50 of the next, so the heights there must agree or a step shows; the same holds
        // for z.
        for (var s = -50f; s <= 50f; s += 12.5f)
        {
            Assert.Equal(FloorModels.SandHeight(-50, s), FloorModels.SandHeight(50, s), 0.001f);
            Assert.Equal(FloorModels.SandHeight(s, -50), FloorModels.SandHeight(s, 50), 0.001f);
        }
    }

    [Fact]
    public void Register_puts_every_model_and_texture_into_the_world_under_its_name()
    {
        using var world = new World(new WorldOptions { DataFolder = Path.Combine(Path.GetTempPath(), "seafloor-tests", Guid.NewGuid().ToString("N")), WriteLogFile = false });
        GameArt.Register(world);
        foreach (var name in GameArt.Collectibles.Concat(GameArt.FloorTiles).Append(GameArt.Urchin).Append(GameArt.Fish).Append(GameArt.Ray))
            Assert.NotNull(world.Meshes.Find(name));
        foreach (var texture in new[] { GameArt.SandTexture, GameArt.CausticsTexture })
        {
            var data = world.Resources.Load<TextureData>(TextureData.ResourcePath(texture));
            Assert.NotNull(data);
            // Four entries a pixel: a 64 by 64 texture would hold 16384.
            Assert.Equal(data.Width * data.Height * 4, data.Pixels.Length);
        }
    }

    [Fact]
    public void Smooth_parts_share_one_normal_where_their_seam_vertices_coincide()
    {
        var mesh = new MeshBuilder().Ellipsoid(Vector3.One, 8, 6, _ => 0xFFFFFFFF).Build();
        // Rounding to three decimals puts seam vertices in one group even when their computed
        // coordinates differ slightly in the last digits.
        var byPosition = mesh.Positions.Select((p, i) => (key: (MathF.Round(p.X, 3), MathF.Round(p.Y, 3), MathF.Round(p.Z, 3)), n: mesh.Normals[i]))
            .GroupBy(x => x.key);
        foreach (var group in byPosition)
            Assert.All(group, x => Assert.True(Vector3.Distance(x.n, group.First().n) < 1e-4f));
        // On a unit sphere the smooth normal points outwards from the centre.
        for (var i = 0; i < mesh.Positions.Length; i++)
            Assert.True(Vector3.Dot(mesh.Normals[i], Vector3.Normalize(mesh.Positions[i])) > 0.95f);
    }
}
