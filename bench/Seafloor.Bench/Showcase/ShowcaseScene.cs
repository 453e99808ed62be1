/*
 * Builds a self-playing scene from the world's random generator: floor tiles, scattered items and
 * scenery, lights, then interface, swimmer and camera. Load registers Build under a name and loads
 * it, and Build does the rest in one pass. The item list filled here is handed to the swimmer,
 * which deactivates what it eats and reports its running count through the Eaten callback.
 * Hud.Count turns that into text and bar and, at the target, opens a panel and disables the
 * swimmer. A click on either panel button goes through Hud.Collect, which enables the swimmer
 * again and starts the next round from zero.
 */
using System.Numerics;
using Seafloor.Content.Art;
using Seafloor.Desktop.Audio;
using Seafloor.Engine.Core;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Rendering;
using Seafloor.Engine.Ui;
using Seafloor.Game.Effects;
using Seafloor.Game.Settings;

namespace Seafloor.Bench.Showcase;

/// <summary>
/// A scene to look at the art and measure the window with: a lit sea floor, 2,000 items, urchins,
/// weed and light shafts, a swimmer that plays by itself, and a full interface.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";
    public const int ItemCount = 2000;
    /// <summary>
    /// Items to eat in one round. The counter's text, the bar's full mark and the opening of the
    /// panel all depend on it.
    /// </summary>
    public const int Target = 60;
    private const float Floor = GameArt.FloorY;

    public static void Load(World world)
    {
        // The scene has to be registered first, because LoadScene is given only the name.
        world.Scenes.Register(Name, Build);
        world.LoadScene(Name);
    }

    public static void Build(World world)
    {
        // Placements, sizes and speeds all draw from this one generator in code order, so a draw
        // added or removed part way changes the values that everything after it receives.
        var random = world.Random;
        float Spread(float r) => random.Range(-r, r);
        // Samples the sand's height at the same x and z, so an object follows the relief. A
        // positive lift raises it above the surface and a negative one buries its base.
        Vector3 OnSand(float x, float z, float lift = 0) => new(x, Floor + FloorModels.SandHeight(x, z) + lift, z);

        for (var i = -2; i <= 2; i++)
            for (var j = -2; j <= 2; j++)
            {
                // Adding 7 keeps the index from going negative: i and j of -2 give 5 * 5 + 5 = 30,
                // remainder 0. A step in j moves the remainder by 1 and a step in i by 2, so tiles
                // that share an edge get different indices.
                var tile = Add(world, "Tile", new Vector3(i * GameArt.TileSize, Floor, j * GameArt.TileSize), GameArt.FloorTiles[((i + 7) * 5 + j + 7) % 3]);
                tile.GetComponent<MeshRenderer>()!.Material.Texture = GameArt.SandTexture;
            }

        var items = new List<SceneObject>(ItemCount);
        for (var i = 0; i < ItemCount; i++)
        {
            // Taking the kinds in turn keeps their numbers within one of each other, whatever the
            // random generator gives.
            var kind = GameArt.Collectibles[i % GameArt.Collectibles.Length];
            var x = Spread(150);
            var z = Spread(150);
            var item = Add(world, kind, OnSand(x, z), kind, scale: 1.7f, tag: "consumable");
            item.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.Range(0f, MathF.Tau));
            item.AddComponent(new Animator { Motion = "bob", Speed = random.Range(0.7f, 1.3f) });
            if (kind == GameArt.Pearl) item.GetComponent<MeshRenderer>()!.Material.Emission = 0.3f;
            // In the chosen palette, as in the game.
            item.AddComponent(new PaletteTint { Kind = kind });
            // The swimmer searches this same list for its goals and its meals, so an item left out
            // of it would be drawn but never eaten.
            items.Add(item);
        }
        for (var i = 0; i < 16; i++)
        {
            var u = Add(world, "Urchin", OnSand(Spread(140), Spread(140)), GameArt.Urchin, scale: 1.4f, tag: "Enemy");
            u.AddComponent(new Animator { Motion = "pulse", Speed = random.Range(0.8f, 1.2f) });
            u.AddComponent(new PaletteTint { Kind = PaletteTint.UrchinKind });
        }
        for (var i = 0; i < 70; i++)
        {
            // Sunk by 0.2 so the foot of the weed stays under the sand. The boulders and light
            // shafts below use deeper lifts, -1 and -2, for their larger models.
            var w = Add(world, "Weed", OnSand(Spread(160), Spread(160), -0.2f), GameArt.Weed, scale: random.Range(1f, 1.8f));
            w.AddComponent(new Animator { Motion = "sway", Speed = random.Range(0.7f, 1.3f) });
        }
        for (var i = 0; i < 14; i++)
        {
            var r = Add(world, "Boulder", OnSand(Spread(160), Spread(160), -1f), GameArt.Rock, scale: random.Range(6f, 11f));
            r.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.Range(0f, MathF.Tau));
        }
        for (var i = 0; i < 9; i++)
        {
            var shaft = Add(world, "Light shaft", OnSand(Spread(130), Spread(130), -2f), GameArt.LightShaft, scale: random.Range(0.8f, 1.3f));
            var look = shaft.GetComponent<MeshRenderer>()!.Material;
            look.Texture = GameArt.CausticsTexture;
            look.Color = new Vector4(0.85f, 1f, 1f, 0.6f);
            look.Emission = 0.6f;
            shaft.AddComponent(new UVOffset { scrollSpeed = random.Range(0.08f, 0.16f), scrollY = false });
        }
        for (var i = 0; i < 40; i++)
        {
            var b = Add(world, "Bubble", OnSand(Spread(120), Spread(120), random.Range(4f, 30f)), GameArt.Bubble, scale: random.Range(0.4f, 1.2f));
            b.AddComponent(new Animator { Motion = "bob", Speed = random.Range(0.5f, 1f) });
        }

        // The light points almost straight down, close to the Y axis, so Z serves as the up
        // reference for a well-defined rotation.
        var sun = new SceneObject("Sun") { LocalRotation = SceneObject.LookRotation(new Vector3(0.3f, -1f, 0.4f), Vector3.UnitZ) };
        sun.AddComponent(new Light { Kind = LightKind.Directional, Color = new Vector3(0.9f, 1f, 0.95f), Intensity = 1f });
        world.Add(sun);
        for (var i = 0; i < 3; i++)
        {
            var glow = new SceneObject("Glow") { LocalPosition = OnSand(Spread(60), Spread(60), 6) };
            glow.AddComponent(new Light { Color = new Vector3(0.3f, 0.9f, 1f), Intensity = 1.2f, Range = 40 });
            glow.AddComponent(new FlickerLight { MinLightIntensity = 0.6f, MaxLightIntensity = 1.6f, AccelerateTime = 0.4f });
            world.Add(glow);
        }

        // The order matters: the swimmer needs the interface's joystick and counter, and the
        // camera needs the swimmer as its target.
        var hud = Hud.Build(world);
        var player = Swimmer(world, OnSand(0, 0, 6), hud, items);
        // This offset equals ShowcaseCamera's default Offset, so the camera starts at its resting
        // place instead of gliding there over the first frames.
        var camera = new SceneObject("Main Camera") { LocalPosition = player.Position + new Vector3(0, 26, -30) };
        camera.AddComponent(new Camera { FieldOfView = 55, FogDistance = 175, Far = 400, Background = new Vector4(0.05f, 0.3f, 0.4f, 1) });
        camera.AddComponent(new ShowcaseCamera { Target = player });
        world.Add(camera);
    }

    /// <summary>
    /// Builds the swimmer as a small tree. The mover sits on the unscaled root, the tail hangs from
    /// the body and so shares its 1.6 scale, and the lamp hangs from the root so that its offset is
    /// not scaled.
    /// </summary>
    private static SceneObject Swimmer(World world, Vector3 at, Hud hud, List<SceneObject> items)
    {
        var player = new SceneObject("Fish", "Player") { LocalPosition = at };
        player.AddComponent<CharacterMover>();
        var body = player.AddChild(new SceneObject("Body") { LocalScale = new Vector3(1.6f) });
        body.AddComponent(new MeshRenderer { Mesh = GameArt.Fish });
        var tail = body.AddChild(new SceneObject("Tail") { LocalPosition = SwimmerModels.FishTailJoint });
        tail.AddComponent(new MeshRenderer { Mesh = GameArt.FishTail });
        tail.AddComponent(new Animator { Motion = "swim", Speed = 1.2f });
        var lamp = player.AddChild(new SceneObject("Lamp") { LocalPosition = new Vector3(0, 5, 2) });
        lamp.AddComponent(new Light { Color = new Vector3(1f, 0.85f, 0.6f), Intensity = 1.1f, Range = 30 });
        var swimmer = player.AddComponent(new ShowcaseSwimmer { Joystick = hud.Joystick, Items = items });
        // Set after construction because the callback passes the swimmer itself to Count, which
        // disables it when the round is complete.
        swimmer.Eaten = count => hud.Count(count, swimmer);
        world.Add(player);
        return player;
    }

    /// <summary>
    /// The object is already in the world when it is returned, so callers add their animators,
    /// tints and rotations to a live object.
    /// </summary>
    private static SceneObject Add(World world, string name, Vector3 at, string mesh, float scale = 1f, string tag = "Untagged")
    {
        var o = new SceneObject(name, tag) { LocalPosition = at, LocalScale = new Vector3(scale) };
        o.AddComponent(new MeshRenderer { Mesh = mesh });
        world.Add(o);
        return o;
    }

    /// <summary>The showcase's interface: coins, count and bar, stage icons, home, joystick and the level-complete panel.</summary>
    private sealed class Hud
    {
        private static readonly Vector4 Ink = new(0.02f, 0.12f, 0.2f, 0.55f);
        private static readonly Vector4 Gold = new(1f, 0.78f, 0.2f, 1f);
        private UiText _count = null!;
        private UiImage _bar = null!;
        private UiText _coins = null!;
        private SceneObject _panel = null!;
        /// <summary>
        /// Must agree with the "1240" first written to the coin text, since Collect adds to this
        /// number and rewrites the text from it: 25 coins give 1265.
        /// </summary>
        private int _balance = 1240;

        public UiJoystick Joystick { get; private set; } = null!;

        /// <summary>
        /// Fills the null-initialised fields before returning. The button callbacks capture this
        /// same instance, so they act on the finished interface when clicked.
        /// </summary>
        public static Hud Build(World world)
        {
            var hud = new Hud();
            var root = new SceneObject("Canvas");
            root.AddComponent(new UiCanvas());
            var top = Element(root, "Top", r => r.Fill());

            var home = Element(top, "Home", r => r.At(Vector2.Zero, new Vector2(76, 76), new Vector2(62, 62)), "circle", new Vector4(0.1f, 0.55f, 0.7f, 0.9f));
            Text(home, "<<", 30);
            home.AddComponent(new UiButton()).AddClick(() => world.Services.Find<SoundBoard>()?.Play(SoundCue.Button));

            var coinBox = Element(top, "Coins", r => r.At(new Vector2(1, 0), new Vector2(210, 64), new Vector2(-130, 58)), "pill", Ink);
            Element(coinBox, "Coin", r => r.At(new Vector2(0, 0.5f), new Vector2(50, 50), new Vector2(34, 0)), "coin", Vector4.One);
            hud._coins = Text(Element(coinBox, "Amount", r => { r.Fill(); r.OffsetMin = new Vector2(64, 0); r.OffsetMax = new Vector2(-16, 0); }), "1240", 34, TextAlign.Right);

            var bar = Element(top, "Bar", r => r.At(new Vector2(0.5f, 0), new Vector2(440, 30), new Vector2(0, 100)), "pill", Ink);
            hud._bar = Element(bar, "Fill", r => r.Fill(4), "pill", Gold).GetComponent<UiImage>()!;
            hud._bar.FillAmount = 0;
            hud._count = Text(Element(top, "Count", r => r.At(new Vector2(0.5f, 0), new Vector2(300, 50), new Vector2(0, 56))), $"0 / {Target}", 40);
            // Nine icons, 34 apart and centred by the (i - 4) term, so x runs from -136 to 136.
            // The first three are gold, the fourth is a larger white star, and the rest are faint.
            for (var i = 0; i < 9; i++)
            {
                var done = i < 3;
                Element(top, "Stage " + i, r => r.At(new Vector2(0.5f, 0), new Vector2(i == 3 ? 26 : 18, i == 3 ? 26 : 18), new Vector2((i - 4) * 34, 140)),
                    i == 3 ? "star" : "circle", done ? Gold : i == 3 ? new Vector4(1, 1, 1, 1) : new Vector4(1, 1, 1, 0.35f));
            }

            var stick = Element(root, "Joystick", r => r.Fill());
            // Background and handle are given no shape, so Element adds no image to them; they
            // only supply the rectangles the joystick works with.
            var background = Element(stick, "Background", r => r.At(new Vector2(0.5f, 0.82f), new Vector2(170, 170)));
            var handle = Element(background, "Handle", r => r.At(new Vector2(0.5f), new Vector2(76, 76)));
            hud.Joystick = stick.AddComponent(new UiJoystick { Background = background.GetComponent<UiRect>(), Handle = handle.GetComponent<UiRect>() });

            hud._panel = Element(root, "Level complete", r => r.At(new Vector2(0.5f), new Vector2(560, 420)), "rounded", new Vector4(0.04f, 0.2f, 0.32f, 0.94f));
            Text(Element(hud._panel, "Title", r => r.At(new Vector2(0.5f, 0), new Vector2(500, 70), new Vector2(0, 62))), "Level 4", 54);
            Text(Element(hud._panel, "Subtitle", r => r.At(new Vector2(0.5f, 0), new Vector2(500, 40), new Vector2(0, 116))), "Complete!", 32, color: new Vector4(0.7f, 0.95f, 1f, 1));
            // The middle star is larger, 92 against 72, and is offset 196 instead of 206, which
            // sets it apart from its neighbours at x -96 and 96.
            for (var i = 0; i < 3; i++)
                Element(hud._panel, "Star " + i, r => r.At(new Vector2(0.5f, 0), new Vector2(i == 1 ? 92 : 72, i == 1 ? 92 : 72), new Vector2((i - 1) * 96, i == 1 ? 196 : 206)), "star", Gold);
            var collect = Element(hud._panel, "Collect", r => r.At(new Vector2(0.5f, 1), new Vector2(230, 72), new Vector2(-125, -66)), "pill", new Vector4(0.15f, 0.7f, 0.45f, 1));
            Text(collect, "Collect 25", 28);
            collect.AddComponent(new UiButton()).AddClick(() => hud.Collect(world, 25));
            var video = Element(hud._panel, "Video", r => r.At(new Vector2(0.5f, 1), new Vector2(230, 72), new Vector2(125, -66)), "pill", new Vector4(0.95f, 0.55f, 0.15f, 1));
            Text(video, "x3 Video", 28);
            // Pays 75, three times the other button's 25, through the same path.
            video.AddComponent(new UiButton()).AddClick(() => hud.Collect(world, 75));
            // Starts hidden, because Count treats an active panel as a round already completed.
            hud._panel.SetActive(false);
            world.Add(root);
            return hud;
        }

        /// <summary>
        /// Several items can be eaten in one frame, so count may pass the target. At 61 the text
        /// still reads 60 / 60, and the check for an open panel keeps the sound from playing twice.
        /// </summary>
        public void Count(int count, ShowcaseSwimmer swimmer)
        {
            _count.Text = $"{Math.Min(count, Target)} / {Target}";
            // The cast avoids integer division, which would hold the bar at 0 until the target: 30
            // of 60 gives 0.5.
            _bar.FillAmount = count / (float)Target;
            if (count < Target || _panel.ActiveSelf) return;
            _panel.SetActive(true);
            swimmer.Enabled = false;
            swimmer.World.Services.Find<SoundBoard>()?.Play(SoundCue.LevelComplete);
        }

        private void Collect(World world, int coins)
        {
            _balance += coins;
            _coins.Text = _balance.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _panel.SetActive(false);
            world.Services.Find<SoundBoard>()?.Play(SoundCue.Coins);
            if (world.FindComponent<ShowcaseSwimmer>() is { } swimmer)
            {
                swimmer.Enabled = true;
                // Reporting zero only refreshes the text and bar, and Reset clears the swimmer's
                // own counter. Without Reset the next item would report at least 61 and open the
                // panel again at once.
                swimmer.Eaten?.Invoke(0);
                swimmer.Reset();
            }
        }

        /// <summary>
        /// The rectangle is placed before any image is added. With no shape the element is layout
        /// only, and a shape without a colour is drawn white.
        /// </summary>
        private static SceneObject Element(SceneObject parent, string name, Action<UiRect> place, string? shape = null, Vector4? color = null)
        {
            var o = parent.AddChild(new SceneObject(name));
            place(o.AddComponent(new UiRect()));
            if (shape is not null) o.AddComponent(new UiImage { Shape = shape, Color = color ?? Vector4.One });
            return o;
        }

        /// <summary>
        /// Puts the text on the object it is given, so a button's label shares the button's own
        /// rectangle.
        /// </summary>
        private static UiText Text(SceneObject o, string text, float size, TextAlign align = TextAlign.Center, Vector4? color = null) =>
            o.AddComponent(new UiText { Text = text, FontSize = size, Align = align, Color = color ?? Vector4.One });
    }
}
