using Seafloor.Engine.Core;
using Seafloor.Services.Analytics;

namespace Seafloor.Game.Analytics;

/// <summary>Settings of the mobile event-analytics SDK.</summary>
public sealed partial class FirebaseAnalyticsSettings : AnalyticsProvider
{
    private bool _firebaseAnalyticSettingsInitialized;

    /// <summary>The SDK's configuration file for each platform, by resource name; may be empty.</summary>
    public string? iosSettingsFile;
    public string? androidSettingsFile;

    /// <summary>The continuation of the last dependency check this record started.</summary>
    internal Task? LastDependencyCheck { get; private set; }

    public override bool TryInitializeSettings()
    {
        // A true result means the flag already matched Enabled, so the file names are examined
        // only in the call that changes the flag; that call needs both names to be non-empty.
        if (AlignInitializedFlag(ref _firebaseAnalyticSettingsInitialized)) return true;
        return !string.IsNullOrEmpty(iosSettingsFile) && !string.IsNullOrEmpty(androidSettingsFile);
    }

    public override bool TryInitializeProvider()
    {
        if (!Enabled) return false;
        // Catches only what is thrown while starting the check, so the manager's set-up carries
        // on. A check that fails later ends in the continuation, not here.
        try
        {
            InitializeFirebaseProvider();
        }
        catch (Exception e)
        {
            World.Current?.Console.Exception(e);
        }
        return true;
    }

    private void InitializeFirebaseProvider()
    {
        var world = World.RequireCurrent();
        // The null callback means this start never changes FirebaseInitializer.FireBaseReady. The
        // task is kept, not awaited, and a later start replaces it.
        LastDependencyCheck = FirebaseDependencyCheck.Start(world.Services.Require<IEventAnalyticsSdk>(), world.Console, null);
    }

    public override void TrackGameStarted() => throw new NotImplementedException();

    public override void TrackLevelStarted() => throw new NotImplementedException();
}
