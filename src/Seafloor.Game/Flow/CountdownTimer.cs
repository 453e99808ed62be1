using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;

namespace Seafloor.Game.Flow;

/// <summary>Counts the bonus level's time down and shows what is left.</summary>
public sealed class CountdownTimer : Component
{
    static CountdownTimer() => StaticReset.Register(() => Instance = null);

    public static CountdownTimer? Instance { get; private set; }

    public float valueToCountdown = 30f;
    public UiText? timerText;

    protected override void OnCreated()
    {
        if (Instance is null || !Instance.IsAlive) Instance = this;
    }
}
