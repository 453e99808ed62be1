/*
 * Runs a flickering lamp in a real world and reads the light's intensity after a known number of
 * frames. AddLight builds the lamp, and a FrameLoop then drives the physics steps that move the
 * intensity from one target to the next. Most tests use frames as long as one physics step, so
 * elapsed glide time can be counted in frames. The world writes to its own temporary folder, which
 * Dispose deletes after the world is closed.
 */
using Seafloor.Engine.Core;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.Rendering;
using Seafloor.Engine.Timing;
using Seafloor.Game.Effects;

namespace Seafloor.Game.Tests.Effects;

public sealed class FlickerLightTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "seafloor-flicker-" + Guid.NewGuid().ToString("N"));
    private readonly World _world;

    public FlickerLightTests() =>
        _world = new World(new WorldOptions { DataFolder = _folder, Seed = 7, WriteLogFile = false });

    public void Dispose()
    {
        _world.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Applies the tuning before the object joins the world, so the set-up step already works with
    /// the tested values.
    /// </summary>
    private Light AddLight(float startIntensity, Action<FlickerLight> tune)
    {
        var obj = new SceneObject("Lamp");
        var light = obj.AddComponent(new Light { Intensity = startIntensity });
        tune(obj.AddComponent<FlickerLight>());
        _world.Add(obj);
        return light;
    }

    // Frames of exactly one physics step each, so the set-up step plus one step per frame have run.
    private static FrameLoop OneStepPerFrame(World world) => new(world, GameTime.FixedStep);

    /// <summary>
    /// Frame 1 has run 2 steps: 0.5 + 0.5 × 0.04 / 0.15 ≈ 0.633. Frame 7 has run 8 steps, 0.16 s,
    /// and stops at 1.0 instead of overshooting. The surplus 0.01 s is not carried over: frame 11
    /// stands exactly 4 steps into the next glide, at about 1.533.
    /// </summary>
    public static TheoryData<int, float> GlideFrames => new()
    {
        // Glides 0.5 → 1.0 (the first target) in 0.15 s, then 1.0 → 2.0; 8 steps of 0.02 s cover each glide.
        { 1, 0.5f + 0.5f * (2 * 0.02f / 0.15f) },
        { 3, 0.5f + 0.5f * (4 * 0.02f / 0.15f) },
        { 6, 0.5f + 0.5f * (7 * 0.02f / 0.15f) },
        { 7, 1.0f },
        { 11, 1.0f + 1.0f * (4 * 0.02f / 0.15f) },
        { 15, 2.0f },
        { 40, 2.0f },
    };

    [Theory]
    [MemberData(nameof(GlideFrames))]
    public void The_light_glides_to_each_target_in_the_glide_time_then_draws_the_next(int frames, float expected)
    {
        // Equal bounds leave the random draw a single outcome, 2.0, which makes the second glide
        // predictable.
        var light = AddLight(0.5f, f => { f.MinLightIntensity = 2f; f.MaxLightIntensity = 2f; });

        OneStepPerFrame(_world).RunFrames(frames);

        Assert.Equal(expected, light.Intensity, 4);
    }

    [Fact]
    public void With_reduced_motion_the_light_rests_between_its_bounds_and_wanders_again_when_it_is_off()
    {
        _world.Services.Get<Seafloor.Game.Settings.PlayerSettings>().ReducedMotion = true;
        var light = AddLight(0.5f, f => { f.MinLightIntensity = 1f; f.MaxLightIntensity = 2f; });
        var host = OneStepPerFrame(_world);

        var seen = new HashSet<float>();
        for (var i = 0; i < 30; i++) { host.RunFrame(); seen.Add(light.Intensity); }
        // The set holds distinct values, so this proves that the light stood at the midpoint of 1
        // and 2 from the first frame on.
        Assert.Equal([1.5f], seen);

        _world.Services.Get<Seafloor.Game.Settings.PlayerSettings>().ReducedMotion = false;
        for (var i = 0; i < 30; i++) { host.RunFrame(); seen.Add(light.Intensity); }
        Assert.True(seen.Count > 5);
    }

    [Fact]
    public void The_set_up_runs_one_step_at_once()
    {
        var light = AddLight(0f, _ => { });
        var host = new FrameLoop(_world, 0.01f); // too short a frame for a physics step of its own

        host.RunFrame();

        // The set-up step advances by the 0.01 s of the frame, not by a 0.02 s physics step: from
        // 0 towards 1.0 that gives about 0.067.
        Assert.Equal(0.01f / 0.15f, light.Intensity, 4);
    }

    [Fact]
    public void With_no_glide_time_the_light_jumps_to_each_target()
    {
        var light = AddLight(0f, f => f.AccelerateTime = 0f);
        var host = OneStepPerFrame(_world);
        var seen = new HashSet<float>();

        host.RunFrame();
        for (var i = 0; i < 20; i++)
        {
            host.RunFrame();
            Assert.InRange(light.Intensity, 0.5f, 2.3f);
            seen.Add(light.Intensity);
        }

        Assert.True(seen.Count > 10, "every step should land on a freshly drawn target");
    }

    [Fact]
    public void The_intensity_stays_between_the_bounds_it_wanders_in()
    {
        // 2000 frames make about 250 glides of 8 steps, enough draws to expect values near both
        // ends. The ranges below therefore check that the bounds are kept and also that they are
        // nearly reached.
        var light = AddLight(1f, _ => { });
        var host = OneStepPerFrame(_world);
        float min = float.MaxValue, max = float.MinValue;

        for (var i = 0; i < 2000; i++)
        {
            host.RunFrame();
            min = MathF.Min(min, light.Intensity);
            max = MathF.Max(max, light.Intensity);
        }

        Assert.InRange(min, 0.5f, 0.8f);
        Assert.InRange(max, 2.0f, 2.3f);
    }
}
