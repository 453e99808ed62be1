/*
 * Tests how the sdk's dependency check sets the static FireBaseReady flag and what it logs, both
 * when a FirebaseInitializer component runs it and when the manager starts it. The real services
 * are needed, since the recorder's check does not complete. RunCheck is the common path: it
 * prepares the outcome, adds the component, runs one frame and waits for the check. The flag is
 * shared by all initializers, so a later check can change what an earlier one published.
 */
using Seafloor.Engine.Core;
using Seafloor.Engine.Diagnostics;
using Seafloor.Game.Analytics;
using Seafloor.Services.Analytics;

namespace Seafloor.Game.Tests.Analytics;

public sealed class FirebaseInitializerTests
{
    /// <summary>
    /// An upper limit for waits that normally end quickly; it only keeps a hung task from blocking
    /// the run.
    /// </summary>
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Outcome and failure are written on each call, so a failure set for one check does not linger
    /// into the next. The cast works only in a world built with realServices.
    /// </summary>
    private static async Task<(FirebaseInitializer, EventAnalyticsSdk)> RunCheck(AnalyticsWorld world, DependencyStatus outcome, string? failure = null)
    {
        var sdk = (EventAnalyticsSdk)world.World.Services.Require<IEventAnalyticsSdk>();
        sdk.DependencyOutcome = outcome;
        sdk.DependencyCheckFailure = failure;
        var obj = new SceneObject("Firebase");
        var initializer = obj.AddComponent<FirebaseInitializer>();
        world.World.Add(obj);
        // Adding the object must not start the check; it begins in the first frame, and only then
        // is there a task to wait for.
        Assert.Null(initializer.DependencyCheck);
        world.Host.RunFrame();
        await initializer.DependencyCheck!.WaitAsync(Generous);
        return (initializer, sdk);
    }

    [Theory]
    [InlineData(DependencyStatus.Available, true, null)]
    [InlineData(DependencyStatus.Missing, false, "Could not resolve all Firebase dependencies: Missing")]
    [InlineData(DependencyStatus.UpdateRequired, false, "Could not resolve all Firebase dependencies: UpdateRequired")]
    public async Task The_check_publishes_its_outcome(DependencyStatus outcome, bool ready, string? errorLine)
    {
        using var world = new AnalyticsWorld(AnalyticsWorld.Settings(), realServices: true);

        var (_, sdk) = await RunCheck(world, outcome);

        Assert.Equal(ready, FirebaseInitializer.FireBaseReady);
        Assert.Equal(ready, sdk.HasDefaultApp);
        // An available result must leave the error list empty; any other status gives exactly one
        // line that ends with its name.
        Assert.Equal(errorLine is null ? [] : [errorLine], world.Lines(ConsoleLevel.Error));
    }

    [Fact]
    public async Task A_later_check_overwrites_the_flag_and_one_without_a_status_leaves_it()
    {
        using var world = new AnalyticsWorld(AnalyticsWorld.Settings(), realServices: true);

        await RunCheck(world, DependencyStatus.Available);
        Assert.True(FirebaseInitializer.FireBaseReady);
        // The check fails before it yields a status, so the flag keeps the true from the first
        // run. The third check does deliver one, Missing, and sets it to false.
        await RunCheck(world, DependencyStatus.Available, failure: "no network");
        Assert.True(FirebaseInitializer.FireBaseReady);
        await RunCheck(world, DependencyStatus.Missing);
        Assert.False(FirebaseInitializer.FireBaseReady);
    }

    [Fact]
    public async Task Events_are_sent_whether_or_not_the_sdk_is_ready()
    {
        using var world = new AnalyticsWorld(AnalyticsWorld.Settings(), realServices: true);
        world.AddManager();
        await RunCheck(world, DependencyStatus.Missing);

        AnalyticsHelper.LogLevelStartedEvent(1);
        await world.Store!.WhenWritten().WaitAsync(Generous);

        Assert.False(FirebaseInitializer.FireBaseReady);
        // Both services write to the same store under the same event name, so one helper call
        // leaves two rows.
        Assert.Equal(2, StoreNames(world).Count(n => n == "level_started_1"));
    }

    [Fact]
    public async Task The_manager_start_reports_missing_dependencies_without_the_error_prefix()
    {
        using var world = new AnalyticsWorld(AnalyticsWorld.Settings(velora: false), realServices: true);
        ((EventAnalyticsSdk)world.World.Services.Require<IEventAnalyticsSdk>()).DependencyOutcome = DependencyStatus.Disabled;
        // The outcome has to be set before this call, because the manager starts the check itself.
        // With the vendor disabled, no other start can add an error line.
        world.AddManager();

        await AnalyticsManager.SettingsAA!.FirebaseAnalyticsSettings!.LastDependencyCheck!.WaitAsync(Generous);

        // Whole lines are compared, so an "ERROR: " prefix, as seen on other analytics errors,
        // would fail here.
        Assert.Equal(["Could not resolve all Firebase dependencies: Disabled"], world.Lines(ConsoleLevel.Error));
        Assert.False(FirebaseInitializer.FireBaseReady);
    }

    private static List<string> StoreNames(AnalyticsWorld world)
    {
        // Read-only mode keeps the query from altering the store, and without pooling the file is
        // released on dispose instead of staying open while the world is cleaned up.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={world.Store!.Path};Pooling=False;Mode=ReadOnly");
        connection.Open();
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT name FROM events ORDER BY id";
        using var reader = query.ExecuteReader();
        var names = new List<string>();
        while (reader.Read()) names.Add(reader.GetString(0));
        return names;
    }
}
