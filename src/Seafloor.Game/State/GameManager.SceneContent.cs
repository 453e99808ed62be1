using Seafloor.Engine.Core;
using Seafloor.Game.Tuning;

namespace Seafloor.Game.State;

// Kept for scene content, which may set or call them; the game reads the remote tuning and calls none of them.
public partial class GameManager
{
#pragma warning disable IDE1006 // the game's fixed names
    public int startLevel = 1;
    public int levelInterval = 1;
    public int numberOfEatables = 2000;
    public int lastAdShownOn;

    public void CheckLastAdShown()
    {
        var stored = World.Preferences.GetInt(LastAdShownKey);
        if (stored != 0)
        {
            lastAdShownOn = stored;
            return;
        }
        if (RemoteConfigManager.Instance is not { } config)
        {
            Logger.LogError("GameManager: no remote configuration to take the start level from; the last-ad level is left as it was");
            return;
        }
        lastAdShownOn = config.startLevel;
    }
#pragma warning restore IDE1006
}
