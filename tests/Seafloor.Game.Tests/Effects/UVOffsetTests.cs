/*
 * Checks that a scrolling texture's offset follows from total game time and speed, not from steps
 * added up per object. AddScroller puts a renderer and a UVOffset on one object, the frame loop
 * advances the clock by 0.05 s a frame, and the tests read the offset from the renderer's
 * material. The last test covers an object that has no renderer to scroll.
 */
using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Effects;

namespace Seafloor.Game.Tests.Effects;

public sealed class UVOffsetTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "seafloor-uv-" + Guid.NewGuid().ToString("N"));
    private readonly World _world;
    private readonly FrameLoop _host;

    public UVOffsetTests()
    {
        _world = new World(new WorldOptions { DataFolder = _folder, Seed = 1, WriteLogFile = false });
        _host = new FrameLoop(_world, 0.05f);
    }

    public void Dispose()
    {
        _world.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private MeshRenderer AddScroller(float speed, bool scrollY)
    {
        var obj = new SceneObject("Water");
        var renderer = obj.AddComponent<MeshRenderer>();
        obj.AddComponent(new UVOffset { scrollSpeed = speed, scrollY = scrollY });
        _world.Add(obj);
        return renderer;
    }

    /// <summary>
    /// The expected offset is frames × 0.05 s × speed: 40 × 0.05 × 0.5 = 1.0. It is not wrapped at
    /// 1, as the 10 in the third row shows, and a negative speed runs backwards. Note the axis:
    /// scrollY set to true moves X, and false moves Y.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true, 40, 1.0f, 0f)]
    [InlineData(0.5f, false, 40, 0f, 1.0f)]
    [InlineData(2f, true, 100, 10f, 0f)]
    [InlineData(-1f, false, 20, 0f, -1f)]
    public void The_offset_is_game_time_times_speed_on_the_selected_axis(float speed, bool scrollY, int frames, float x, float y)
    {
        var renderer = AddScroller(speed, scrollY);

        _host.RunFrames(frames);

        Assert.Equal(x, renderer.Material.TextureOffset.X, 4);
        Assert.Equal(y, renderer.Material.TextureOffset.Y, 4);
    }

    [Fact]
    public void The_offset_counts_from_the_start_of_the_game_not_of_the_object()
    {
        _host.RunFrames(60); // 3 s of game before the object appears
        var renderer = AddScroller(1f, scrollY: true);

        _host.RunFrame();

        // 61 frames of 0.05 s give 3.05, although the object has lived for only one of them.
        Assert.Equal(new Vector2(3.05f, 0), renderer.Material.TextureOffset, new Vector2Comparer(1e-4f));
    }

    [Fact]
    public void Without_a_renderer_it_reports_once_and_leaves_the_frame_alone()
    {
        var obj = new SceneObject("Bare");
        obj.AddComponent<UVOffset>();
        _world.Add(obj);

        _host.RunFrames(10);

        // Ten frames with a single line show that the missing renderer is not reported again on
        // later frames.
        Assert.Single(_world.Console.Lines(), l => l.Contains("UVOffset on 'Bare'"));
        Assert.Empty(_world.Console.Lines(Seafloor.Engine.Diagnostics.ConsoleLevel.Exception));
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that count as equal within the tolerance may differ in their bits, so only a
        /// constant hash agrees with Equals.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
