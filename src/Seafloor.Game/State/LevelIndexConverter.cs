using Seafloor.Game.Levels;

namespace Seafloor.Game.State;

/// <summary>
/// A saved level index: any whole number an int holds; one the level list does not have is
/// started over by <see cref="LevelManager"/>, which knows the list.
/// </summary>
public sealed class LevelIndexConverter : HeldNumberConverter
{
    protected override string What => "level index";
    protected override int Least => int.MinValue;
}
