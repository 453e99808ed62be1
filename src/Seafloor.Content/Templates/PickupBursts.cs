using System.Numerics;
using Seafloor.Content.Art;
using Seafloor.Engine.Core;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Settings;

namespace Seafloor.Content.Templates;

/// <summary>
/// A burst of sparks where a find is eaten: a few gold glints fly up and out from it and fade
/// within a second. The glints come from a small pool made once for the scene, so eating
/// makes nothing new; under reduced motion there is no burst at all.
/// </summary>
public sealed class PickupBursts : Component
{
    public const int Bursts = 4;
    public const int Sparks = 8;
    public const float Seconds = 0.7f;

    public static PickupBursts? Instance { get => World.Designated<PickupBursts>(); private set => World.Designate(value); }

    private readonly MeshRenderer[] _sparks = new MeshRenderer[Bursts * Sparks];
    private readonly Vector3[] _from = new Vector3[Bursts];
    private readonly double[] _startedAt = new double[Bursts];
    private readonly bool[] _running = new bool[Bursts];
    private int _next;

    /// <summary>Bursts running now (for tests and the frame statistics).</summary>
    public int Running
    {
        get
        {
            var n = 0;
            foreach (var r in _running) if (r) n++;
            return n;
        }
    }

    protected override void OnCreated()
    {
        if (Instance is null) Instance = this;
        for (var i = 0; i < _sparks.Length; i++)
        {
            var spark = SceneObject.AddChild(new SceneObject($"Spark {i}"));
            _sparks[i] = spark.AddComponent(new MeshRenderer
            {
                Mesh = GameArt.Spark,
                Material = new Material { Color = new Vector4(1f, 0.9f, 0.45f, 1), Emission = 1f },
                Enabled = false,
            });
        }
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Starts a burst at a find's place on the floor; the oldest burst gives way when all are running.</summary>
    public void Burst(Vector3 at)
    {
        if (World.Services.Get<PlayerSettings>().ReducedMotion) return;
        var b = _next;
        _next = (_next + 1) % Bursts;
        _from[b] = at + new Vector3(0, 1f, 0);
        _startedAt[b] = World.Time.Now;
        _running[b] = true;
        for (var s = 0; s < Sparks; s++) _sparks[b * Sparks + s].Enabled = true;
        Place(b, 0f);
    }

    protected override void OnFrame()
    {
        var still = World.Services.Get<PlayerSettings>().ReducedMotion;
        for (var b = 0; b < Bursts; b++)
        {
            if (!_running[b]) continue;
            var t = (float)(World.Time.Now - _startedAt[b]) / Seconds;
            if (t >= 1f || still)
            {
                _running[b] = false;
                for (var s = 0; s < Sparks; s++) _sparks[b * Sparks + s].Enabled = false;
                continue;
            }
            Place(b, t);
        }
    }

    /// <summary>Each spark on its own heading, rising and slowing, shrinking to nothing at the end.</summary>
    private void Place(int b, float t)
    {
        var ease = 1f - (1f - t) * (1f - t);
        for (var s = 0; s < Sparks; s++)
        {
            var angle = s * MathF.Tau / Sparks + b * 0.4f;
            var spread = 2.6f * ease;
            var o = _sparks[b * Sparks + s].SceneObject;
            o.Position = _from[b] + new Vector3(MathF.Sin(angle) * spread, 2.2f * ease + (s % 2) * 0.6f * ease, MathF.Cos(angle) * spread);
            o.LocalScale = new Vector3(0.32f * (1f - t));
            o.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle + t * 3f);
        }
    }
}
