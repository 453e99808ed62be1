using Seafloor.Engine.Core;

namespace Seafloor.Game.Settings;

/// <summary>
/// Whether the game can be heard at all: the window's sound layer says so when the machine has
/// no sound device, and the sign under the coins tells the player. One per world.
/// </summary>
public sealed class SoundOutput : IWorldService<SoundOutput>
{
    private bool _missing;

    public static SoundOutput Create(World world) => new();

    /// <summary>Raised when <see cref="Missing"/> changes.</summary>
    public event Action? Changed;

    /// <summary>No sound device was found: the game plays on, silent.</summary>
    public bool Missing
    {
        get => _missing;
        set
        {
            if (_missing == value) return;
            _missing = value;
            Changed?.Invoke();
        }
    }
}
