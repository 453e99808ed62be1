using System.Numerics;
using Seafloor.Content.Templates;
using Seafloor.Content.Tests.Play;
using Seafloor.Engine.Core;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Levels;
using Seafloor.Game.Gameplay;

namespace Seafloor.Content.Tests.Templates;

/// <summary>
/// What looks like a touch is one: each find is laid against the swimmer where the drawn
/// models meet (measured from the meshes as they are placed), and a little way off, and the
/// trigger volumes must agree with the eye.
/// </summary>
public sealed class TouchReachTests
{
    /// <summary>Overlap of the drawn shapes that must count as a touch.</summary>
    private const float Overlap = 0.05f;

    /// <summary>A gap on the floor this wide between the drawn shapes reads as "not yet" and must not count.</summary>
    private const float Gap = 0.4f;

    [Theory]
    [InlineData(0, PlayerTemplates.Fish)]
    [InlineData(12, PlayerTemplates.Ray)]
    public void A_find_is_taken_where_the_drawn_swimmer_meets_it_and_not_short_of_that(int levelIndex, string swimmer)
    {
        using var run = new GameRun(seed: 4);
        run.Autoplay = false;
        Assert.True(run.Host.RunUntil(() => run.InGame, 200));
        for (var i = 0; i < levelIndex; i++) LevelManager.Instance!.OnLoadNextLevelEvent();
        run.Host.RunFrame();
        var level = Level.Instance!;
        var player = level._playerInstantiated!;
        Assert.StartsWith(swimmer, player.Name);

        // Far from the level's own finds, facing +z.
        var at = new Vector3(1000, player.Position.Y, 1000);
        player.Position = at;
        player.Rotation = Quaternion.Identity;
        run.Host.RunFrame();
        player.Position = at;
        player.Rotation = Quaternion.Identity;
        var (nose, headZ, headHalfWidth) = Measure(run.World, player);

        var wrong = new List<string>();
        foreach (var (name, _, _) in CollectibleTemplates.All)
        {
            var reach = DrawnReach(run, level, name);
            void Expect(string where, Vector3 offset, bool touched)
            {
                var item = Lay(run, level, name, at + offset);
                for (var f = 0; f < 3; f++)
                {
                    player.Position = at;
                    player.Rotation = Quaternion.Identity;
                    run.Host.RunFrame();
                }
                var consumed = item.GetComponent<ConsumableProduct>()!.IsConsumed;
                if (consumed != touched) wrong.Add($"{name} {where}: {(consumed ? "taken" : "not taken")}");
                if (!item.IsDestroyed) run.World.Destroy(item);
                // Keep the level short of its target, which would stop every later touch.
                level.numberOfProductConsumed = 0;
                run.Host.RunFrame();
            }
            Expect("meeting the nose", new Vector3(0, 0, nose + reach - Overlap), touched: true);
            Expect($"{Gap} ahead of the nose", new Vector3(0, 0, nose + reach + Gap), touched: false);
            Expect("meeting the side of the head", new Vector3(headHalfWidth + reach - Overlap, 0, headZ), touched: true);
            Expect("meeting the other side of the head", new Vector3(-(headHalfWidth + reach - Overlap), 0, headZ), touched: true);
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>
    /// The swimmer's nose (how far its body reaches ahead), and the width of its head half way
    /// between the nose and the body's middle, measured from the drawn body.
    /// </summary>
    private static (float nose, float headZ, float headHalfWidth) Measure(World world, SceneObject player)
    {
        var body = player.Children.First(c => c.Name == "Model");
        var points = DrawnPoints(world, body).Select(p => p - player.Position).ToList();
        var nose = points.Max(p => p.Z);
        var headZ = nose / 2;
        var half = points.Where(p => MathF.Abs(p.Z - headZ) < 0.4f).Max(p => MathF.Abs(p.X));
        return (nose, headZ, half);
    }

    private static float DrawnReach(GameRun run, Level level, string name)
    {
        var probe = Lay(run, level, name, new Vector3(-1000, -180, -1000));
        var model = probe.Children.First(c => c.Name == "Model");
        var reach = DrawnPoints(run.World, model).Max(p => new Vector2(p.X - probe.Position.X, p.Z - probe.Position.Z).Length());
        run.World.Destroy(probe);
        return reach;
    }

    private static IEnumerable<Vector3> DrawnPoints(World world, SceneObject model)
    {
        var mesh = world.Meshes.Find(model.GetComponent<MeshRenderer>()!.Mesh)!;
        var m = model.WorldMatrix;
        return mesh.Positions.Select(p => Vector3.Transform(p, m));
    }

    private static SceneObject Lay(GameRun run, Level level, string name, Vector3 onFloor)
    {
        var template = run.World.Resources.LoadTemplate(Level.CollectablesFolder + name)!;
        return run.World.Instantiate(template, level.consumableProductParent, onFloor with { Y = -180 });
    }
}
