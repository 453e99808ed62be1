namespace Seafloor.BuildTools;

/// <summary>The kinds of build the game's build steps are told about.</summary>
public enum BuildTarget
{
    Desktop,
    Android,
    IOS,
}
