using System.Globalization;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;
using Seafloor.Game.Events;
using Seafloor.Game.Levels;

namespace Seafloor.Game.Gameplay;

/// <summary>The in-game display: the consumed count, the level's target and the progress bar.</summary>
public sealed class PlayerController : Component
{
    public static PlayerController? Instance => World.Designated<PlayerController>();

    public UiText? achieved;
    public UiText? target;
    public UiImage? sliderImage;

    protected override void OnCreated()
    {
        if (Instance is null || !Instance.IsAlive) World.Designate(this);
    }

    protected override void OnFirstFrame()
    {
        if (Level.Instance is { } level) ShowLevelStart(level.productsConsumables.target);
        else ShowLevelStart(null);
    }

    /// <summary>
    /// Nought of the new level's target and an empty bar. The display lives in the scene, not in
    /// the level, so every level that is built starts it again.
    /// </summary>
    public void ShowLevelStart(int? levelTarget)
    {
        if (achieved is not null) achieved.Text = "0";
        if (target is not null && levelTarget is { } t) target.Text = t.ToString(CultureInfo.InvariantCulture);
        if (sliderImage is not null) sliderImage.FillAmount = 0;
    }

    public void OnUpdateUI(GameEventParameters parameters)
    {
        var count = parameters.IntegerEventValue;
        if (achieved is not null) achieved.Text = count.ToString(CultureInfo.InvariantCulture);
        var level = Level.Instance!;
        if (level.isBonusLevel || sliderImage is null) return;
        // A target of 0 or less is a tuning mistake; an empty bar is the honest picture of it.
        var goal = level.productsConsumables.target;
        sliderImage.FillAmount = goal > 0 ? (float)count / goal : 0f;
    }
}
