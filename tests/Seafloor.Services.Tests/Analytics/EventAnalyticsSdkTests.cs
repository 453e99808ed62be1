using Seafloor.Engine.Diagnostics;
using Seafloor.Engine.Files;
using Seafloor.Services.Analytics;

namespace Seafloor.Services.Tests.Analytics;

public sealed class EventAnalyticsSdkTests : IDisposable
{
    /// <summary>
    /// Only bounds a hang: WaitAsync throws after 30 seconds, and a wait that ends sooner costs
    /// just the time it took.
    /// </summary>
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(30);
    private readonly TempFolder _folder = new();
    private readonly GameConsole _console;
    private readonly AnalyticsStore _store;
    private readonly EventAnalyticsSdk _sdk;

    public EventAnalyticsSdkTests()
    {
        _console = new GameConsole(new DataFolder(_folder.Path), false, false);
        _store = new AnalyticsStore(_folder.File(AnalyticsStore.FileName), _console);
        _sdk = new EventAnalyticsSdk(_store);
    }

    public void Dispose()
    {
        // The store reports to the console, so it goes first; the folder that both were given goes
        // last.
        _store.Dispose();
        _console.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public async Task Events_are_recorded_with_text_and_integer_parameters_in_order()
    {
        var parameters = new[] { new EventParameter("fb_currency", "USD"), new EventParameter("fb_amount", 499L) };
        _sdk.LogEvent("settings_opened_0");
        _sdk.LogEvent("FirebasePurchase", parameters);
        // Changing the caller's array after the call shows whether LogEvent took the parameters at
        // once; the row must still hold fb_currency.
        parameters[0] = new EventParameter("changed", "afterwards");
        await _store.WhenWritten().WaitAsync(Generous);

        var rows = StoreRow.ReadAll(_store.Path);
        Assert.Equal(["settings_opened_0", "FirebasePurchase"], rows.Select(r => r.Name));
        Assert.All(rows, r => Assert.Equal(AnalyticsServiceNames.EventSdk, r.Service));
        // Pairs in an array keep the order of the parameters; the long 499 stays a bare number
        // while the text is quoted.
        Assert.Equal("""[["fb_currency","USD"],["fb_amount",499]]""", rows[1].Parameters);
    }

    [Theory]
    [InlineData(DependencyStatus.Available)]
    [InlineData(DependencyStatus.Missing)]
    [InlineData(DependencyStatus.UpdateRequired)]
    public async Task The_dependency_check_reports_the_set_outcome(DependencyStatus outcome)
    {
        _sdk.DependencyOutcome = outcome;

        Assert.Equal(outcome, await _sdk.CheckAndFixDependenciesAsync().WaitAsync(Generous));
    }

    [Fact]
    public async Task A_failing_dependency_check_ends_without_a_status()
    {
        _sdk.DependencyCheckFailure = "no network";
        // Called outside ThrowsAsync, so the failure must come through the task and not from the
        // call itself.
        var check = _sdk.CheckAndFixDependenciesAsync();

        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => check.WaitAsync(Generous));
        Assert.Contains("no network", failure.Message);
    }

    [Fact]
    public void The_default_app_is_made_once_on_first_use()
    {
        Assert.False(_sdk.HasDefaultApp);
        var apps = new EventAnalyticsApp[8];
        // Eight parallel reads race for the first use; a second app made by a losing thread would
        // fail Assert.Same.
        Parallel.For(0, apps.Length, i => apps[i] = _sdk.DefaultInstance);

        Assert.True(_sdk.HasDefaultApp);
        Assert.All(apps, a => Assert.Same(apps[0], a));
        Assert.Equal(EventAnalyticsApp.DefaultName, apps[0].Name);
        Assert.Equal(_store.SessionId, apps[0].SessionId);
    }
}
