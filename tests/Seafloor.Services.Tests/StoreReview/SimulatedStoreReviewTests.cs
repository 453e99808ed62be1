/*
 * Checks the simulated store review from the request to the rating sheet. A request is answered by
 * a post to the main-thread queue, so a test waits with WaitUntilPosted and then runs frames
 * itself, which makes the test's thread the main thread. Only then is the request done; on success
 * its Result is what LaunchReviewFlow takes to open the sheet. Launches and Sheet belong to the
 * store, so they show what any client it created has done.
 */
using Seafloor.Engine.Core;
using Seafloor.Engine.Hosting;
using Seafloor.Services.StoreReview;

namespace Seafloor.Services.Tests.StoreReview;

public sealed class SimulatedStoreReviewTests : IDisposable
{
    /// <summary>
    /// An upper limit only: the wait ends as soon as the answer is posted, and gives false if the
    /// time runs out.
    /// </summary>
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(30);
    private readonly string _folder = Directory.CreateTempSubdirectory("seafloor-review-").FullName;
    private readonly World _world;
    private readonly FrameLoop _host;
    private readonly SimulatedStoreReview _store;

    public SimulatedStoreReviewTests()
    {
        _world = new World(new WorldOptions { DataFolder = _folder, Seed = 1, WriteLogFile = false });
        _host = new FrameLoop(_world);
        _store = new SimulatedStoreReview(_world.MainThread, _world.Console) { RequestDelay = TimeSpan.Zero };
    }

    public void Dispose()
    {
        // The world was given this folder as its DataFolder, so it is disposed before the folder
        // is deleted.
        _world.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Returns a finished request: the outcome is set before the request reads it, and one frame is
    /// enough to take the posted answer. Result is null for any outcome but NoError.
    /// </summary>
    private ReviewFlowRequest RequestAndSettle(ReviewErrorCode outcome)
    {
        _store.RequestOutcome = outcome;
        var request = _store.CreateClient().RequestReviewFlow();
        Assert.True(_store.WaitUntilPosted(Generous), "the simulated store never answered");
        _host.RunFrame();
        return request;
    }

    [Theory]
    [InlineData(ReviewErrorCode.NoError)]
    [InlineData(ReviewErrorCode.ErrorRequestingFlow)]
    [InlineData(ReviewErrorCode.ErrorLaunchingFlow)]
    [InlineData(ReviewErrorCode.StoreNotFound)]
    public void A_request_ends_on_the_main_thread_with_the_set_outcome(ReviewErrorCode outcome)
    {
        _store.RequestOutcome = outcome;
        var request = _store.CreateClient().RequestReviewFlow();
        var calls = new List<(ReviewErrorCode Error, int Thread)>();
        // The thread id is recorded inside the callback, to be compared with that of the test,
        // whose thread runs the frames. A callback run straight from the background would show
        // another id.
        request.OnCompleted(r => calls.Add((r.Error, Environment.CurrentManagedThreadId)));

        Assert.True(_store.WaitUntilPosted(Generous), "the simulated store never answered");
        Assert.False(request.IsDone); // not before the main thread takes the answer
        Assert.Empty(calls);
        // One frame would deliver the answer; the others would expose a callback that runs again.
        _host.RunFrames(3);

        Assert.True(request.IsDone);
        Assert.Equal((outcome, Environment.CurrentManagedThreadId), Assert.Single(calls));
        Assert.Equal(outcome == ReviewErrorCode.NoError, request.Result is not null);
    }

    [Fact]
    public void A_callback_registered_after_the_end_runs_once_on_a_later_frame()
    {
        var request = RequestAndSettle(ReviewErrorCode.NoError);
        var calls = 0;

        request.OnCompleted(_ => calls++);
        // Registering on a finished request must not call back from inside OnCompleted, so the
        // count is still 0 until a frame runs.
        Assert.Equal(0, calls);
        _host.RunFrames(5);

        Assert.Equal(1, calls);
    }

    [Fact]
    public void Every_callback_runs_once_even_when_one_of_them_fails()
    {
        _store.RequestOutcome = ReviewErrorCode.NoError;
        var request = _store.CreateClient().RequestReviewFlow();
        var calls = new List<string>();
        request.OnCompleted(_ => calls.Add("first"));
        // This exception must neither keep "third" from running nor escape from RunFrames, which
        // would end the test. "late" then checks that the request still takes callbacks
        // afterwards.
        request.OnCompleted(_ => throw new InvalidOperationException("broken callback"));
        request.OnCompleted(_ => calls.Add("third"));

        Assert.True(_store.WaitUntilPosted(Generous));
        _host.RunFrames(3);
        request.OnCompleted(_ => calls.Add("late"));
        _host.RunFrames(3);

        Assert.Equal(["first", "third", "late"], calls);
    }

    [Fact]
    public void The_outcome_is_taken_when_the_request_is_made()
    {
        _store.RequestOutcome = ReviewErrorCode.StoreNotFound;
        var request = _store.CreateClient().RequestReviewFlow();
        // Changed while the request is under way. If the outcome were read only when answering,
        // the request would end with NoError and a Result.
        _store.RequestOutcome = ReviewErrorCode.NoError;

        Assert.True(_store.WaitUntilPosted(Generous));
        _host.RunFrame();

        Assert.Equal(ReviewErrorCode.StoreNotFound, request.Error);
        Assert.Null(request.Result);
    }

    [Fact]
    public void Launching_records_each_launch_and_opens_the_sheet_once_until_it_is_closed()
    {
        var info = RequestAndSettle(ReviewErrorCode.NoError).Result!;
        var client = _store.CreateClient();

        client.LaunchReviewFlow(info);
        // The sheet is still open, so this launch adds to Launches but not to TimesShown. After
        // Close the same info opens it again, which makes the count 2.
        client.LaunchReviewFlow(info);

        Assert.Equal([info, info], _store.Launches);
        Assert.True(_store.Sheet.IsOpen);
        Assert.Equal(1, _store.Sheet.TimesShown);

        _store.Sheet.Close();
        client.LaunchReviewFlow(info);
        Assert.Equal(2, _store.Sheet.TimesShown);
    }

    /// <summary>
    /// With no pick, Submit does nothing and the sheet stays open. Of the picks 1 and 5 the last
    /// one counts, and a pick of 9 is submitted as 5.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0, true)]
    [InlineData(new[] { 3 }, 3, false)]
    [InlineData(new[] { 1, 5 }, 5, false)]
    [InlineData(new[] { 9 }, 5, false)]
    public void The_sheet_submits_only_a_picked_rating(int[] picks, int expectedSubmitted, bool staysOpen)
    {
        _store.CreateClient().LaunchReviewFlow(RequestAndSettle(ReviewErrorCode.NoError).Result!);

        foreach (var stars in picks) _store.Sheet.Choose(stars);
        _store.Sheet.Submit();

        Assert.Equal(expectedSubmitted, _store.Sheet.LastSubmittedStars);
        Assert.Equal(staysOpen, _store.Sheet.IsOpen);
    }

    [Fact]
    public void Launching_without_review_information_is_refused()
    {
        Assert.Throws<ArgumentNullException>(() => _store.CreateClient().LaunchReviewFlow(null!));
        // The refusal has to come before any change of state: no launch is recorded and the sheet
        // stays closed.
        Assert.Empty(_store.Launches);
        Assert.False(_store.Sheet.IsOpen);
    }
}
