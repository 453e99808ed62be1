/*
 * Checks that MeshParts cuts a model into pieces without losing or changing geometry, and that it
 * makes a lighter copy only where that pays. Triangles turns index buffers into corner positions,
 * so meshes with different vertex numbering can be compared by shape. Models from GameArt serve as
 * the large cases and a hand-built quad as the smallest.
 */
using System.Numerics;
using Seafloor.Content.Art;
using Seafloor.Desktop.Rendering;
using Seafloor.Engine.Rendering;

namespace Seafloor.Desktop.Tests.Rendering;

public class MeshPartsTests
{
    /// <summary>
    /// Corners come in index order and tuples compare by position, so a triangle with reversed
    /// winding counts as a different one.
    /// </summary>
    private static IEnumerable<(Vector3, Vector3, Vector3)> Triangles(MeshData m)
    {
        for (var t = 0; t < m.Indices.Length; t += 3)
            yield return (m.Positions[m.Indices[t]], m.Positions[m.Indices[t + 1]], m.Positions[m.Indices[t + 2]]);
    }

    [Theory]
    [InlineData(GameArt.FloorTile, 34f)]
    [InlineData(GameArt.FloorTileC, 20f)]
    [InlineData(GameArt.LightShaft, 34f)]
    public void Cutting_keeps_every_triangle_once_with_its_winding_and_each_piece_inside_its_sphere(string model, float cell)
    {
        var mesh = GameArt.AllModels[model];
        var pieces = MeshParts.Cut(mesh, cell);
        Assert.True(pieces.Count > 1, "a big model should fall into several pieces");
        var before = Triangles(mesh).ToList();
        var after = pieces.SelectMany(p => Triangles(p.Mesh)).ToList();
        // Both checks are needed: the sets alone would miss a triangle stored twice, the count
        // alone one exchanged for another.
        Assert.Equal(before.Count, after.Count);
        Assert.Equal(before.ToHashSet(), after.ToHashSet());
        foreach (var piece in pieces)
        {
            Assert.All(piece.Mesh.Positions, v => Assert.True(Vector3.Distance(v, piece.Centre) <= piece.Radius + 1e-3f));
            // Equal counts mean that a piece carries no vertex its triangles do not use.
            Assert.Equal(piece.Mesh.Positions.Length, piece.Mesh.Indices.Distinct().Count());
        }
    }

    [Theory]
    [InlineData(GameArt.Urchin)]
    [InlineData(GameArt.Clam)]
    [InlineData(GameArt.Coral)]
    [InlineData(GameArt.Fish)]
    public void A_coarse_copy_saves_a_third_of_the_vertices_and_stays_within_the_model(string model)
    {
        var mesh = GameArt.AllModels[model];
        var coarse = MeshParts.Coarse(mesh, 4);
        Assert.NotNull(coarse);
        // The limit is whole-number division, so a model of 100 vertices may keep at most 66.
        Assert.InRange(coarse.Positions.Length, 1, mesh.Positions.Length * 2 / 3);
        Assert.True(coarse.TriangleCount > 0);
        Assert.True(coarse.BoundsRadius <= mesh.BoundsRadius + 1e-3f);
        Assert.All(coarse.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }

    [Fact]
    public void A_model_too_simple_to_thin_gets_no_coarse_copy()
    {
        // Two triangles on four corners, one unit wide. Coarse answers null, which callers must
        // expect, while Cut still returns one piece because the quad is far smaller than the cell
        // of 34.
        var quad = new MeshData(
            [new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1)],
            [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            [0xFFFFFFFF, 0xFFFFFFFF, 0xFFFFFFFF, 0xFFFFFFFF],
            [Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY],
            [0, 1, 2, 0, 2, 3]);
        Assert.Null(MeshParts.Coarse(quad, 4));
        Assert.Single(MeshParts.Cut(quad, 34f));
    }
}
