namespace Seafloor.Game.Tuning;

/// <summary>Where the record a level will use comes from after a remote document is applied.</summary>
public enum LevelSource
{
    Remote,

    /// <summary>The remote entry with clamped counts or unknown names left out.</summary>
    RemoteCorrected,

    /// <summary>The built-in entry, because the remote one is missing or could not be played.</summary>
    BuiltIn,
}
