using Seafloor.Engine.Ui;

namespace Seafloor.Engine.Tests.Ui;

/// <summary>A screen a host draws itself: it notes what it is handed and closes on Back.</summary>
public sealed class HostScreen : IScreen
{
    public int Order { get; init; } = Orders.PauseMenu;
    public bool IsOpen { get; set; }
    public ScreenHold Holds { get; init; } = ScreenHold.Game;
    public List<InputEvent> Handled { get; } = new();

    /// <summary>Whether Back closes it (an advertisement before its close button appears does not).</summary>
    public bool Closable { get; init; } = true;

    public bool Back()
    {
        if (!Closable) return false;
        IsOpen = false;
        return true;
    }

    public bool Handle(in InputEvent input)
    {
        Handled.Add(input);
        return input.Kind == InputKind.PointerUp;
    }
}
