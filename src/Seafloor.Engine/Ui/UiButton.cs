using Seafloor.Engine.Core;

namespace Seafloor.Engine.Ui;

/// <summary>
/// A pressable rectangle. A press does nothing unless the player could make it: the button is
/// interactable, drawn, on the screen, and on the screen in charge.
/// </summary>
public sealed class UiButton : Component
{
    private readonly List<Action> _onClick = new();

    public bool Interactable { get; set; } = true;

    /// <summary>What a click runs, in the order added.</summary>
    public IReadOnlyList<Action> OnClick => _onClick;

    public UiButton AddClick(Action action)
    {
        _onClick.Add(action);
        return this;
    }

    /// <summary>Presses the button as the player would; returns whether it acted.</summary>
    public bool Press()
    {
        if (!IsLive || !World.Ui.IsPressable(this)) return false;
        World.Ui.NotePressing(this);
        World.Ui.Selected = SceneObject;
        foreach (var action in _onClick.ToArray())
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                World.Console.Exception(e, this);
            }
        }
        return true;
    }
}
