using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Rendering;
using Seafloor.Engine.Ui;
using Seafloor.Game.Events;
using Seafloor.Game.Gameplay;
using Seafloor.Game.Screens;

namespace Seafloor.Game.Tests.Gameplay;

/// <summary>
/// The scene pieces gameplay components lean on: the event catalogue with a recorder on every
/// event, the interface manager with its joystick, and builders for a player and collectibles.
/// </summary>
public sealed class PlayStage : IDisposable
{
    public PlayStage(int seed = 7)
    {
        T = new TestWorld(seed);
        var managers = new SceneObject("Managers");
        var events = managers.AddComponent<EventsManager>();
        events.gameEvents = GameEventCatalogue.CreateAll();
        foreach (var e in events.gameEvents)
        {
            var name = e!.Name;
            var listener = new EventListener();
            listener.events.Add(e);
            listener.response.Add(p => Raised.Add((name, p)));
            managers.AddChild(new SceneObject("Record " + name)).AddComponent(listener);
        }
        var canvas = managers.AddChild(new SceneObject("Canvas"));
        canvas.AddComponent<UiCanvas>();
        Joystick = canvas.AddChild(new SceneObject("Joystick")).AddComponent<UiJoystick>();
        Ui = managers.AddComponent(new UIManager { joystick = Joystick });
        T.World.Add(managers);
        Events = events;
    }

    public TestWorld T { get; }
    public World World => T.World;
    public EventsManager Events { get; }
    public UIManager Ui { get; }
    public UiJoystick Joystick { get; }
    public List<(string Name, GameEventParameters Payload)> Raised { get; } = new();

    public IEnumerable<GameEventParameters> RaisedAs(string name) => Raised.Where(r => r.Name == name).Select(r => r.Payload);

    /// <summary>Listens to one event with an extra response, run after the recorder.</summary>
    public void On(string name, Action<GameEventParameters> response)
    {
        var listener = new EventListener();
        listener.events.Add(GameEventCatalogue.Find(Events.gameEvents, name));
        listener.response.Add(response);
        World.Add(new SceneObject("On " + name)).AddComponent(listener);
    }

    /// <summary>A swimmer: a solid touching body tagged "Player" and a proximity volume of <paramref name="radius"/>.</summary>
    public SceneObject Swimmer(Vector3 at, float radius = 5)
    {
        var player = new SceneObject("Swimmer");
        player.AddComponent<CharacterMover>();
        player.AddChild(new SceneObject("Body", "Player")).AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = false });
        var volume = player.AddChild(new SceneObject("Radius"));
        volume.AddComponent(new SphereCollider { Radius = radius });
        volume.AddComponent<PlayerRadius>();
        World.Add(player);
        player.Position = at;
        return player;
    }

    /// <summary>A collectible laid out as the templates do: a solid always-on collider for the proximity volume, a trigger box to touch.</summary>
    public ConsumableProduct Collectible(Vector3 at, int value = 1, float scaled = 0.1f)
    {
        var root = new SceneObject("Pearl", PlayerRadius.ConsumableTag);
        root.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = false });
        root.AddComponent(new BoxCollider { Size = new Vector3(1.5f) });
        var mesh = root.AddComponent<MeshRenderer>();
        var label = root.AddChild(new SceneObject("Label"));
        var text = label.AddComponent<UiText>();
        label.SetActive(false);
        var product = root.AddComponent(new ConsumableProduct
        {
            collectableValue = value,
            scaledValue = scaled,
            consumableMesh = mesh,
            consumableValue = text,
            collectableCanvas = label,
        });
        World.Add(root);
        root.Position = at;
        return product;
    }

    public void Dispose() => T.Dispose();
}
