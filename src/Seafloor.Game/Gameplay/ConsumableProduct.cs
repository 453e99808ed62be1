using System.Collections;
using System.Globalization;
using Seafloor.Engine.Core;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Rendering;
using Seafloor.Engine.Timing;
using Seafloor.Engine.Ui;
using Seafloor.Game.Events;
using Seafloor.Game.Levels;
using Seafloor.Game.Screens;
using Seafloor.Services.Haptics;

namespace Seafloor.Game.Gameplay;

/// <summary>
/// A collectible on the sea floor. It starts dormant (hidden, touch volume off) until the
/// player's proximity volume wakes it; the player's touch reports its value with
/// "ProductConsumed", shows the value label for a second and removes the item.
/// </summary>
/// <remarks>
/// The template puts this component and its touch volume (a trigger box) on one object, and
/// keeps the object's other, always-enabled collider solid (not a trigger): a solid collider
/// forms no pair with the player's solid body, so only the touch volume can consume the item.
/// </remarks>
public sealed class ConsumableProduct : Component
{
    public float scaledValue = 0.1f;
    public int collectableValue = 1;
    public MeshRenderer? consumableMesh;
    public UiText? consumableValue;
    public SceneObject? collectableCanvas;

    private bool _consumed;
    private Level? _level;

    /// <summary>Set by the touch that counted; from then on the item takes part in no touch.</summary>
    public bool IsConsumed => _consumed;

    protected override void OnCreated()
    {
        _level = FindLevel();
        if (consumableMesh is not null) consumableMesh.Enabled = false;
        if (GetComponent<BoxCollider>() is { } touch) touch.Enabled = false;
    }

    protected override void OnFirstFrame() => ShowValue();

    protected override void OnTriggerEntered(Collider other)
    {
        // Once counted, waking the item again (the player's radius leaving and re-entering)
        // must not count it a second time.
        if (_consumed) return;
        var ui = UIManager.Instance!;
        if (ui.isLevelCompleted) return;
        if (other.SceneObject.Tag != "Player") return;
        // The item of a level that an urchin has just replaced is not there for the player any more.
        if (_level is not null && !_level.IsInPlay) return;
        _consumed = true;

        EventsManager.Instance!.RaiseEvent("ProductConsumed", new GameEventParameters(0, 0f, null, null)
        {
            IntegerEventValue = collectableValue,
            FloatEventValue = scaledValue,
        });
        ShowValue();
        if (ui.isHepticEnabled) PulseSoftImpact();
        collectableCanvas?.SetActive(true);
        if (consumableMesh is not null) consumableMesh.Enabled = false;
        if (GetComponent<BoxCollider>() is { } touch) touch.Enabled = false;
        StartRoutine(WaitUntilTextShown());
    }

    private Level? FindLevel()
    {
        for (var o = SceneObject.Parent; o is not null; o = o.Parent)
            if (o.GetComponent<Level>() is { } level) return level;
        return null;
    }

    private void ShowValue()
    {
        if (consumableValue is not null) consumableValue.Text = collectableValue.ToString(CultureInfo.InvariantCulture);
    }

    private void PulseSoftImpact() =>
        World.Services.Find<IHaptics>()?.Play(new HapticPulse(
            HapticKind.SoftImpact,
            FallbackToVibration: false,
            AllowGamepadRumble: true,
            Host: this,
            ControllerNumber: GamepadHaptics.AllControllers));

    private IEnumerator WaitUntilTextShown()
    {
        yield return Wait.Seconds(1.0);
        collectableCanvas?.SetActive(false);
        World.Destroy(SceneObject);
    }
}
