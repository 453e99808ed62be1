/*
 * Checks texts that hang in the game world instead of on a canvas: when the world lists them as
 * live, where a world position falls on the screen, and how distance fades them. The first test
 * builds a bare world by hand, the second lets the game play itself until such a text appears, and
 * the others call the projection and fade arithmetic directly.
 */
using System.Numerics;
using Raylib_cs;
using Seafloor.Desktop.Cli;
using Seafloor.Desktop.Rendering;
using Seafloor.Desktop.Tests.Hosting;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;
using Seafloor.Game.Gameplay;

namespace Seafloor.Desktop.Tests.Rendering;

public class WorldLabelsTests
{
    [Fact]
    public void Live_texts_know_whether_they_stand_on_a_canvas_or_in_the_world()
    {
        using var world = new World();
        var canvas = world.Add(new SceneObject("Canvas"));
        canvas.AddComponent<UiCanvas>();
        var panel = canvas.AddChild(new SceneObject("Panel"));
        panel.AddComponent<UiRect>();
        panel.AddComponent<UiText>().Text = "on the canvas";
        var item = world.Add(new SceneObject("Item"));
        var label = item.AddChild(new SceneObject("Label"));
        var text = label.AddComponent<UiText>();
        label.SetActive(false);
        // Switching off the object that holds the text takes it out of the live list, though the
        // component stays attached; switching it on again brings back the same instance.
        Assert.DoesNotContain(text, world.Ui.Texts);

        label.SetActive(true);

        Assert.Contains(text, world.Ui.Texts);
        Assert.Null(text.Canvas);
        Assert.Same(canvas.GetComponent<UiCanvas>(), world.Ui.Texts.Single(t => t.Text == "on the canvas").Canvas);
        label.SetActive(false);
        Assert.DoesNotContain(text, world.Ui.Texts);
    }

    [Fact]
    public void A_touched_collectible_s_value_label_is_found_live_with_its_value()
    {
        using var game = new BootedGame(new RunOptions { Autoplay = true });
        UiText? shown = null;
        // The predicate keeps the label it finds, so a null here after at most 2000 frames means
        // none appeared. A null canvas is what tells it from interface texts.
        game.Host.RunUntil(() =>
        {
            shown = game.World.Ui.Texts.FirstOrDefault(t => t.Canvas is null);
            return shown is not null;
        }, maxFrames: 2000);
        Assert.NotNull(shown);
        var product = shown.SceneObject.Parent!.GetComponent<ConsumableProduct>()!;
        Assert.True(product.IsConsumed);
        Assert.Equal(product.collectableValue.ToString(System.Globalization.CultureInfo.InvariantCulture), shown.Text);
    }

    [Theory]
    // Straight ahead: the middle of the screen. The game's +x is on the right when looking along +z.
    [InlineData(0, 0, 10, 0, 0)]
    [InlineData(3, 0, 10, 1, 0)]
    [InlineData(-3, 0, 10, -1, 0)]
    [InlineData(0, 3, 10, 0, -1)]
    public void A_place_in_the_world_lands_where_the_scene_draws_it(float x, float y, float z, int side, int above)
    {
        var view = RenderMath.View(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f);
        var at = Raylib.GetWorldToScreenEx(RenderMath.Mirror(new Vector3(x, y, z)), view, 1280, 720);
        Assert.Equal(side, Side(at.X - 640));
        // Screen y grows downwards, so a point above the line of sight lands at less than 360 and
        // gives -1.
        Assert.Equal(above, Side(at.Y - 360));
    }

    /// <summary>
    /// Offsets under half a pixel count as centred, which absorbs rounding in the projection.
    /// </summary>
    private static int Side(float d) => MathF.Abs(d) < 0.5f ? 0 : MathF.Sign(d);

    /// <summary>
    /// The fade is linear: 60 of 120 leaves 0.5, and from 120 on nothing is left. A fog distance of
    /// 0 means no fog, so a label 500 away stays fully shown.
    /// </summary>
    [Theory]
    [InlineData(0, 120, 1)]
    [InlineData(60, 120, 0.5)]
    [InlineData(120, 120, 0)]
    [InlineData(200, 120, 0)]
    [InlineData(500, 0, 1)]
    public void Labels_fade_into_the_fog_as_the_scene_does(float distance, float fog, float shown) =>
        Assert.Equal(shown, WorldLabels.FogFade(distance, fog), 3);
}
