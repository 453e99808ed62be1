/*
 * Builds small models from ellipsoids, cones, boxes and curved sheets, with their colours set in
 * code. Each method fills a new MeshBuilder and returns it, so no state is shared and the caller
 * may go on adding to it. Matrices are multiplied in the order they act: the leftmost is applied
 * to a point first. Shapes are placed by fixed numbers or seeded hashes, never by chance at run
 * time.
 */
using System.Numerics;

namespace Seafloor.Content.Art;

/// <summary>The five things to collect, each about 1.5 across, resting on the origin.</summary>
public static class CollectibleModels
{
    public static MeshBuilder Pearl()
    {
        var b = new MeshBuilder();
        // Raised by its own radius so that it touches y = 0. The blend is 0 where p.Y is 1 and 1
        // where it is -1, so the pink gathers underneath.
        b.Ellipsoid(new Vector3(0.45f), 8, 6, p => Rgba.Lerp(Rgba.Hex(0xFFF1F6), Rgba.Hex(0xF2B8D8), 0.5f - 0.5f * p.Y),
            Matrix4x4.CreateTranslation(0, 0.45f, 0));
        return b;
    }

    /// <summary>A ribbed scallop fan with its hinge at the back.</summary>
    public static MeshBuilder Shell()
    {
        var outer = Rgba.Hex(0xFF7A4D);
        var rib = Rgba.Hex(0xFFB48A);
        var b = new MeshBuilder();
        b.Surface(10, 3,
            (u, v) =>
            {
                // u sweeps the fan from -1.2 to 1.2 radians, and v runs from the hinge, at radius
                // 0.15, out to the rim at 1.
                var a = (u - 0.5f) * 2.4f;
                var r = 0.15f + 0.85f * v;
                // Seven ridges across the fan. The factor v flattens them to nothing at the hinge
                // and lets them grow to 0.06 at the rim.
                var ribs = 0.06f * v * MathF.Abs(MathF.Sin(u * MathF.PI * 7));
                // Highest a little past the middle; stopping at 0.85 of a half wave leaves the rim
                // raised instead of bringing it back down.
                var dome = 0.35f * MathF.Sin(v * MathF.PI * 0.85f) * MathF.Cos(a * 0.6f);
                return new Vector3(MathF.Sin(a) * r * 0.85f, 0.1f + dome + ribs, MathF.Cos(a) * r - 0.45f);
            },
            // The grid's front faces down here, so the ribbed outside is the back paint.
            (_, _) => Rgba.Hex(0xFFE9DC),
            doubleSided: true, backPaint: (u, v) => MathF.Abs(MathF.Sin(u * MathF.PI * 7)) > 0.7f ? rib : Rgba.Lerp(outer, rib, v * 0.4f));
        // Sits over the fan's narrow inner edge, which lies between about z = -0.40 and -0.30.
        b.Box(new Vector3(0.5f, 0.12f, 0.18f), Rgba.Hex(0xE98462), Matrix4x4.CreateTranslation(0, 0.1f, -0.36f));
        return b;
    }

    /// <summary>Five arms, faceted, a raised middle.</summary>
    public static MeshBuilder Starfish()
    {
        var red = Rgba.Hex(0xF0533A);
        var tip = Rgba.Hex(0xFFB26B);
        var b = new MeshBuilder();
        static Vector3 Rim(float u, float y)
        {
            // Rounding picks the right corner even if u * 10 falls just short of a whole number,
            // and the remainder makes u = 1 the same corner as u = 0, so the ring closes. Even
            // corners are arm tips, far out and at half height; odd ones are the notches: u = 0.3
            // gives k = 3, radius 0.34.
            var k = (int)MathF.Round(u * 10) % 10;
            var a = k * MathF.Tau / 10;
            var r = k % 2 == 0 ? 0.85f : 0.34f;
            return new Vector3(MathF.Sin(a) * r, y * (k % 2 == 0 ? 0.5f : 1f), MathF.Cos(a) * r);
        }
        b.Surface(10, 1, (u, v) => Vector3.Lerp(Rim(u, 0.18f), new Vector3(0, 0.36f, 0), v),
            (u, v) => (int)MathF.Round(u * 10) % 2 == 0 && v < 0.5f ? tip : red, flat: true);
        // The underside runs from the middle to the rim, the reverse of the top. That turns the
        // winding round, so these faces look down.
        b.Surface(10, 1, (u, v) => Vector3.Lerp(new Vector3(0, 0.02f, 0), Rim(u, 0.04f), v), (_, _) => Rgba.Shade(red, 0.7f), flat: true);
        return b;
    }

    /// <summary>Two half shells, opened at the hinge, with a pearl inside.</summary>
    public static MeshBuilder Clam()
    {
        var shell = Rgba.Hex(0x7C6CD9);
        var rim = Rgba.Hex(0xBDB2FF);
        var inside = Rgba.Hex(0xFFD9EC);
        // Palest at the open edge, where p.Y is 0, and full shell colour at the poles.
        uint Paint(Vector3 p) => Rgba.Lerp(shell, rim, 1 - MathF.Abs(p.Y));
        var b = new MeshBuilder();
        var radii = new Vector3(0.78f, 0.32f, 0.66f);
        // The lower half, raised by its height radius of 0.32 so that it rests on y = 0. Both
        // halves are open bowls, so they need the back faces for their inside to show.
        b.Ellipsoid(radii, 8, 3, Paint, Matrix4x4.CreateTranslation(0, 0.32f, 0), fromLatitude: -90, toLatitude: 0,
            doubleSided: true, backPaint: _ => inside);
        var hinge = new Vector3(0, 0.32f, -0.62f);
        // Puts the lid on the lower half, moves the hinge to the origin, turns it there and moves
        // it back, so the hinge line stays put. The negative angle lifts the front: its edge, 1.28
        // from the hinge, rises by about 0.67.
        var lid = Matrix4x4.CreateTranslation(0, 0.32f, 0) * Matrix4x4.CreateTranslation(-hinge)
                  * Matrix4x4.CreateRotationX(-0.55f) * Matrix4x4.CreateTranslation(hinge);
        b.Ellipsoid(radii, 8, 3, Paint, lid, fromLatitude: 0, toLatitude: 90, doubleSided: true, backPaint: _ => inside);
        b.Ellipsoid(new Vector3(0.22f), 6, 4, _ => Rgba.Hex(0xFFFFFF), Matrix4x4.CreateTranslation(0, 0.42f, 0.05f));
        return b;
    }

    /// <summary>A small branching coral, pink deepening to magenta at the tips.</summary>
    public static MeshBuilder Coral()
    {
        var foot = Rgba.Hex(0xFF4F86);
        var tipColour = Rgba.Hex(0xFFC2DA);
        var b = new MeshBuilder();
        b.Cone(0.3f, 0.2f, 0.55f, 6, foot, foot);
        // Draws one limb and then two thinner ones from its end, until depth 0 closes the limb
        // with a ball. Called with depth 1, each of the three main limbs makes three cones and two
        // balls.
        void Branch(Matrix4x4 at, float length, float radius, int depth, int seed)
        {
            // The tip grows paler as depth falls: the blend is 0.7 at depth 1 and 1 at depth 0.
            var tip = Rgba.Lerp(foot, tipColour, 0.4f + 0.3f * (2 - depth));
            b.Cone(radius, radius * 0.65f, length, 4, foot, tip, at);
            // The shift comes first, so it runs along the limb's own axis before the limb's
            // placing is applied.
            var end = Matrix4x4.CreateTranslation(0, length, 0) * at;
            if (depth == 0)
            {
                b.Ellipsoid(new Vector3(radius * 1.1f), 4, 3, _ => tipColour, end);
                return;
            }
            for (var k = 0; k < 2; k++)
            {
                var yaw = (seed * 2.4f + k * 3.1f) % MathF.Tau;
                var lean = 0.45f + 0.25f * PeriodicNoise.Hash(seed, k);
                // Leans to one side or the other first, then turns about the parent's axis, and
                // only then moves to the parent's end.
                var next = Matrix4x4.CreateRotationZ(k == 0 ? lean : -lean) * Matrix4x4.CreateRotationY(yaw) * end;
                // A limb's foot, 0.7 of its parent's radius, is a little wider than the parent's
                // tip at 0.65, which hides the joint. The seeds stay distinct: 1, 2 and 3 lead to
                // 4 and 5, 7 and 8, 10 and 11.
                Branch(next, length * 0.75f, radius * 0.7f, depth - 1, seed * 3 + k + 1);
            }
        }
        // Just below the top of the 0.55 high foot, so the limbs start inside it and no gap shows.
        var trunk = Matrix4x4.CreateTranslation(0, 0.5f, 0);
        for (var k = 0; k < 3; k++)
            Branch(Matrix4x4.CreateRotationZ(0.35f) * Matrix4x4.CreateRotationY(k * MathF.Tau / 3) * trunk, 0.6f, 0.2f, 1, k + 1);
        return b;
    }

    /// <summary>A glint of a burst: a four-sided double point, 1 across and 2 high.</summary>
    public static MeshBuilder Spark()
    {
        var b = new MeshBuilder();
        // Four sides and two rings reduce the ellipsoid to an octahedron, white at the waist and
        // gold at its points. It is centred on the origin, not resting on it.
        b.Ellipsoid(new Vector3(0.5f, 1f, 0.5f), 4, 2, p => Rgba.Lerp(Rgba.Hex(0xFFFFFF), Rgba.Hex(0xFFD25A), MathF.Abs(p.Y)), flat: true);
        return b;
    }

    /// <summary>A small translucent bubble, for decoration.</summary>
    public static MeshBuilder Bubble()
    {
        var b = new MeshBuilder();
        // Also centred on the origin. The alpha falls from 200 at the top to 70 at the bottom.
        b.Ellipsoid(new Vector3(0.5f), 8, 6, p => Rgba.Lerp(Rgba.Hex(0xFFFFFF, 200), Rgba.Hex(0xBDEBFF, 70), 0.5f - 0.5f * p.Y));
        return b;
    }
}
