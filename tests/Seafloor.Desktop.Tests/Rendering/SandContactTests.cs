using System.Numerics;
using Seafloor.Content.Art;
using Seafloor.Content.Templates;
using Seafloor.Desktop.Cli;
using Seafloor.Desktop.Rendering;
using Seafloor.Desktop.Tests.Hosting;
using Seafloor.Engine.Core;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Levels;
using Seafloor.Game.State;

namespace Seafloor.Desktop.Tests.Rendering;

/// <summary>
/// What lies on the sea floor or swims over it stays out of the sand, as drawn: every point of
/// the models, posed as the window poses them (a collectible's bob at its lowest included),
/// against the triangles of the sand and rocks under it.
/// </summary>
public sealed class SandContactTests
{
    // Fish and ray, and each of the three tile templates, with urchins on all but one.
    public static TheoryData<int> Levels => new() { 3, 10, 14, 18 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Swimmer_urchins_and_collectibles_stay_on_or_above_the_sand_under_them(int levelIndex)
    {
        using var game = StartAt(levelIndex);
        var level = Level.Instance!;
        var floor = new FloorSurface(level.SceneObject);

        // The swimmer goes everywhere at its one height: it must clear the floor's highest point.
        var swimmer = Points(level._playerInstantiated!).Min(p => p.Y);
        Assert.True(swimmer > floor.Highest, $"the swimmer reaches down to {swimmer:F2}, the floor up to {floor.Highest:F2}");

        var urchins = level.enemyParent!.Children;
        if (LevelTemplates.EnemyLevels.Contains(levelIndex)) Assert.NotEmpty(urchins);
        var buried = urchins.Where(u => Below(u, floor) > 0.001f).Select(u => $"{u.Name} at {u.Position} by {Below(u, floor):F2}").ToList();
        Assert.True(buried.Count == 0, $"{buried.Count} of {urchins.Count} urchins reach into the sand: {string.Join("; ", buried)}");

        var items = level.consumableProductParent!.Children;
        Assert.NotEmpty(items);
        var sunk = items.Where(i => Below(i, floor) > 0.001f).Select(i => $"{i.Name} at {i.Position} by {Below(i, floor):F2}").ToList();
        Assert.True(sunk.Count == 0, $"{sunk.Count} of {items.Count} collectibles reach into the sand at the low of their bob: {string.Join("; ", sunk)}");

        // Shadows lie on the sand, laid where each owner is: no part of one may be cut by it.
        // Laid under the swimmer as it swims to a few places and under every find.
        var player = level._playerInstantiated!;
        var start = player.Position;
        var cut = new List<string>();
        foreach (var to in new[] { Vector3.Zero, new Vector3(13.7f, 0, -21.2f), new Vector3(-36.4f, 0, 8.9f), new Vector3(4.1f, 0, 41.3f) })
        {
            player.Position = start + to;
            game.Host.RunFrame();
            if (ShadowBelow(player, floor) is > 0.001f and var d) cut.Add($"the swimmer's at {player.Position} by {d:F2}");
        }
        foreach (var i in items)
            if (ShadowBelow(i, floor) is > 0.001f and var d) cut.Add($"{i.Name}'s at {i.Position} by {d:F2}");
        Assert.True(cut.Count == 0, $"shadows cut by the sand: {string.Join("; ", cut)}");
    }

    private static float ShadowBelow(SceneObject owner, FloorSurface floor)
    {
        var shadow = owner.Children.First(c => c.Name == "Shadow");
        var mesh = GameArt.AllModels[GameArt.Shadow];
        var m = shadow.WorldMatrix;
        return mesh.Positions.Select(v => Vector3.Transform(v, m)).Max(p => floor.HeightAt(p.X, p.Z) - p.Y);
    }

    private static BootedGame StartAt(int levelIndex)
    {
        var game = new BootedGame(new RunOptions { Ads = Seafloor.Services.Ads.AdsMode.Off }) { Autoplay = false };
        GameSaver.Save(GameManager.SaveName, new GameData(0, levelIndex));
        for (var i = 0; i < 200 && !game.InGame; i++) game.Host.RunFrame();
        Assert.True(game.InGame, "the first level was not built");
        Assert.Equal(levelIndex, LevelManager.Instance!.currentLevelNumber);
        return game;
    }

    /// <summary>How far the deepest point of the object's models lies under the sand beneath it (0 or less: none does).</summary>
    private static float Below(SceneObject thing, FloorSurface floor)
    {
        var worst = float.NegativeInfinity;
        foreach (var p in Points(thing)) worst = MathF.Max(worst, floor.HeightAt(p.X, p.Z) - p.Y);
        return worst;
    }

    /// <summary>Every vertex of the object's models in the world, in poses all through their motion.</summary>
    private static IEnumerable<Vector3> Points(SceneObject thing)
    {
        var renderers = new List<MeshRenderer>();
        thing.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
        {
            // A shadow lies on the sand by design; see the check of its own above.
            if (r.Mesh == GameArt.Shadow) continue;
            var mesh = r.World.Meshes.Find(r.Mesh) ?? throw new InvalidOperationException($"no model '{r.Mesh}'");
            var animator = r.SceneObject.GetComponent<Animator>() ?? r.SceneObject.Parent?.GetComponent<Animator>();
            var poses = animator is null ? 1 : 32;
            for (var k = 0; k < poses; k++)
            {
                var matrix = r.SceneObject.WorldMatrix;
                if (animator is not null) matrix = MotionPose.For(animator, 0, k * MathF.Tau / poses) * matrix;
                foreach (var v in mesh.Positions) yield return Vector3.Transform(v, matrix);
            }
        }
    }
}
