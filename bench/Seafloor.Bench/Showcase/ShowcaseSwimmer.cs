/*
 * Steers from the joystick or, when that is near rest, towards the nearest active item, then
 * turns, moves and eats within reach. Eaten items are deactivated but stay in the shared list, so
 * the searches skip inactive ones.
 */
using System.Numerics;
using Seafloor.Desktop.Audio;
using Seafloor.Engine.Core;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Ui;

namespace Seafloor.Bench.Showcase;

/// <summary>
/// The showcase's swimmer: follows the joystick, or with no one at the controls swims to the
/// nearest item by itself; items it touches are eaten and counted.
/// </summary>
public sealed class ShowcaseSwimmer : Component
{
    public float Speed = 14f;
    /// <summary>
    /// Degrees per second, converted to radians in OnFrame: 300 allows 5 degrees in a frame of 1/60
    /// s.
    /// </summary>
    public float TurnRate = 300f;
    public float EatRadius = 3f;
    public UiJoystick? Joystick;
    public List<SceneObject> Items = new();
    public Action<int>? Eaten;
    private int _count;
    private SceneObject? _goal;

    /// <summary>Starts counting again from zero.</summary>
    public void Reset() => _count = 0;

    protected override void OnFrame()
    {
        var dt = World.Time.FrameTime;
        var stick = Joystick?.Direction ?? Vector2.Zero;
        var me = SceneObject.Position;
        var direction = new Vector3(stick.X, 0, stick.Y);
        if (direction.LengthSquared() < 0.01f)
        {
            // The goal is kept until it is eaten, which avoids a search of the whole list on each
            // frame.
            if (_goal is null || !_goal.ActiveSelf) _goal = Nearest(me);
            if (_goal is null) return;
            var to = _goal.Position - me;
            to.Y = 0;
            direction = to.LengthSquared() > 1e-4f ? Vector3.Normalize(to) : Vector3.Zero;
        }
        if (direction == Vector3.Zero) return;
        var target = MathF.Atan2(direction.X, direction.Z);
        var heading = Heading();
        // Wraps the difference to the shorter way round: from 170 to -170 degrees it gives 20, not
        // -340.
        var delta = MathF.IEEERemainder(target - heading, MathF.Tau);
        var step = TurnRate * MathF.PI / 180f * dt;
        heading += Math.Clamp(delta, -step, step);
        SceneObject.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
        // Length counts twice below full tilt, so a stick at 0.5 moves at a quarter of Speed.
        GetComponent<CharacterMover>()?.Move(direction * MathF.Min(1f, direction.Length()) * Speed * dt);
        Eat(SceneObject.Position);
    }

    private float Heading()
    {
        var f = SceneObject.Forward;
        return MathF.Atan2(f.X, f.Z);
    }

    private SceneObject? Nearest(Vector3 me)
    {
        SceneObject? best = null;
        var bestD = float.MaxValue;
        foreach (var item in Items)
        {
            if (!item.ActiveSelf) continue;
            var d = Vector3.DistanceSquared(item.Position with { Y = me.Y }, me);
            if (d < bestD) { bestD = d; best = item; }
        }
        return best;
    }

    private void Eat(Vector3 me)
    {
        var r2 = EatRadius * EatRadius;
        foreach (var item in Items)
        {
            if (!item.ActiveSelf || Vector3.DistanceSquared(item.Position with { Y = me.Y }, me) > r2) continue;
            item.SetActive(false);
            _count++;
            World.Services.Find<SoundBoard>()?.Play(SoundCue.Consume);
            // Runs inside the loop over Items, so a handler must not add or remove entries.
            Eaten?.Invoke(_count);
        }
    }
}
