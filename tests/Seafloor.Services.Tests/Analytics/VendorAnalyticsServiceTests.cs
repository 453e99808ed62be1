/*
 * Exercises VendorAnalyticsService over a real store file and a main-thread queue that the test
 * drains by hand. One test follows events through the store into its rows; the other checks that
 * starting the service completes on the main thread, with success or with a given failure.
 */
using Seafloor.Engine.Core;
using Seafloor.Engine.Diagnostics;
using Seafloor.Engine.Files;
using Seafloor.Services.Analytics;

namespace Seafloor.Services.Tests.Analytics;

public sealed class VendorAnalyticsServiceTests : IDisposable
{
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(30);
    private readonly TempFolder _folder = new();
    private readonly GameConsole _console;
    private readonly AnalyticsStore _store;
    private readonly MainThreadQueue _mainThread = new();
    private readonly VendorAnalyticsService _service;

    public VendorAnalyticsServiceTests()
    {
        _console = new GameConsole(new DataFolder(_folder.Path), false, false);
        _store = new AnalyticsStore(_folder.File(AnalyticsStore.FileName), _console);
        _service = new VendorAnalyticsService(_store, _mainThread);
    }

    /// <summary>
    /// The store closes first, since it writes into the folder and was given the console.
    /// </summary>
    public void Dispose()
    {
        _store.Dispose();
        _console.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public async Task Events_are_recorded_with_their_map_entries_in_order_as_text()
    {
        _service.CustomData("level_started_7");
        // The int 1 is stored as the text "1", like the string values beside it, and the entries
        // keep the order in which they were added here.
        _service.CustomData("VeloraPurchase", new Dictionary<string, object> { ["u_revenue"] = "499", ["u_currency"] = "USD", ["u_quantity"] = 1 });
        await _store.WhenWritten().WaitAsync(Generous);

        var rows = StoreRow.ReadAll(_store.Path);
        Assert.Equal(["level_started_7", "VeloraPurchase"], rows.Select(r => r.Name));
        Assert.All(rows, r => Assert.Equal(AnalyticsServiceNames.Vendor, r.Service));
        Assert.Equal("[]", rows[0].Parameters);
        Assert.Equal("""[["u_revenue","499"],["u_currency","USD"],["u_quantity","1"]]""", rows[1].Parameters);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("the services could not be reached")]
    public void The_start_finishes_on_the_main_thread_with_its_outcome(string? failure)
    {
        _service.InitializationFailure = failure;
        var start = _service.Initialize(new VendorServicesOptions().SetEnvironmentName("Development"));

        // The outcome is queued from elsewhere, so the test waits for it to appear. It must not
        // count as done until Drain runs the queued work on this thread.
        Assert.True(SpinWait.SpinUntil(() => _mainThread.Pending > 0, Generous));
        Assert.False(start.IsDone);
        _mainThread.Drain(_console);

        Assert.True(start.IsDone);
        Assert.Equal(failure, start.Failure);
        // A failed start leaves the environment name unset, even though the options carried one.
        Assert.Equal(failure is null ? "Development" : null, _service.EnvironmentName);
    }
}
