/*
 * Keys that GameContent registers scene builders under and StartupScene hands to its consent
 * panel.
 */
namespace Seafloor.Content;

public static class SceneNames
{
    public const string Startup = "Startup";
    public const string Game = "Game";
}
