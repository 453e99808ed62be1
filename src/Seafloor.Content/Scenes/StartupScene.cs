/*
 * Fills the world it is given with the objects needed at launch, all made in code. Build adds the
 * three manager objects first, then the camera, the splash and the consent canvas. Each object
 * gets its components and children before it is added to the world, and the two private helpers
 * only return what they make, leaving the adding to Build. Nothing checks for earlier objects, so
 * a second call on the same world would add a second set.
 */
using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Rendering;
using Seafloor.Engine.Ui;
using Seafloor.Game.Ads;
using Seafloor.Game.Analytics;
using Seafloor.Game.Feedback;
using Seafloor.Game.Tuning;
using static Seafloor.Game.Screens.UiBuild;

namespace Seafloor.Content.Scenes;

/// <summary>
/// The start-up scene: the managers that live for the whole run (tuning, ads, analytics) and
/// the tracking-consent panel, which hands over to the game scene after a short pause.
/// </summary>
public static class StartupScene
{
    public const string AndroidGameId = "5521843";
    public const string IosGameId = "5521842";

    public static void Build(World world)
    {
        world.Add(Manager("RemoteConfigManager", new RemoteConfigManager()));
        world.Add(Manager("AdsManager", new AdsManager { andriodgameId = AndroidGameId, iosgameId = IosGameId }));
        world.Add(Manager("AnalyticsManager", new AnalyticsManager()));

        var camera = new SceneObject("Startup Camera");
        camera.AddComponent(new Camera { Background = new Vector4(0.03f, 0.18f, 0.28f, 1) });
        world.Add(camera);

        world.Add(Splash());

        var canvasRoot = new SceneObject("Consent Canvas");
        canvasRoot.AddComponent(new UiCanvas { Order = 10 });
        var panel = Fill(canvasRoot, "Consent Panel", 80);
        Image(panel, new Vector4(0.05f, 0.15f, 0.25f, 0.95f));
        Text(panel, "Title", "Seafloor", new Vector2(0.5f, 0.25f), new Vector2(600, 80), 64);
        Text(panel, "Body", "We count how levels are played to make the game better.", new Vector2(0.5f, 0.5f), new Vector2(900, 60), 28);
        // Made before the button because the press handler is bound to this very instance, which
        // is attached to the canvas root below. It sits on the root, outside the panel it refers
        // to, so deactivating the panel does not deactivate the component.
        var info = new ATTInformationPanel { attPanelCanvas = panel, gameplayScene = SceneNames.Game };
        Button(panel, "Continue", "Continue", new Vector2(0.5f, 0.8f), new Vector2(260, 64), new Vector4(0.2f, 0.6f, 0.8f, 1), info.OnContinueButtonPressed);
        canvasRoot.AddComponent(info);
        canvasRoot.AddComponent<AttPermissionRequest>();
        world.Add(canvasRoot);
    }

    /// <summary>What the player sees for the moment before the game scene: the consent panel hides at once.</summary>
    private static SceneObject Splash()
    {
        var root = new SceneObject("Splash Canvas");
        root.AddComponent(new UiCanvas { Order = 0 });
        // Parent of the title, tagline and coin, so moving it carries the three together.
        var middle = Rect(root, "Middle", new Vector2(0.5f), new Vector2(700, 260));
        Text(middle, "Title", "Seafloor", new Vector2(0.5f, 0.3f), new Vector2(700, 110), 96);
        var line = Text(middle, "Tagline", "Swim, gather what the sand hides, mind the urchins", new Vector2(0.5f, 0.72f), new Vector2(700, 40), 26);
        // The Text call takes no colour here, so the tint is set on the element it returns.
        line.Color = new Vector4(0.75f, 0.9f, 0.95f, 1);
        Image(Rect(middle, "Coin", new Vector2(0.5f, 1f), new Vector2(34, 34)), new Vector4(1f, 0.8f, 0.25f, 1), "coin");
        return root;
    }

    private static SceneObject Manager(string name, Component component)
    {
        var obj = new SceneObject(name);
        obj.AddComponent(component);
        return obj;
    }
}
