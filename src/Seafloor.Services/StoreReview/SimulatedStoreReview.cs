using Seafloor.Engine.Core;
using Seafloor.Engine.Diagnostics;

namespace Seafloor.Services.StoreReview;

/// <summary>
/// A stand-in store: requests end after <see cref="RequestDelay"/> with <see cref="RequestOutcome"/>,
/// worked out off the main thread and posted back to it; launching opens the <see cref="Sheet"/>
/// unless it is already open, and every launch is counted.
/// </summary>
public sealed class SimulatedStoreReview : IStoreReview
{
    private readonly MainThreadQueue _mainThread;
    private readonly GameConsole _console;
    private readonly object _gate = new();
    private readonly List<Task> _background = new();
    private readonly List<ReviewInfo> _launched = new();
    private int _nextInfoId;
    private ReviewErrorCode _outcome = ReviewErrorCode.NoError;
    private TimeSpan _delay = TimeSpan.FromMilliseconds(150);

    public SimulatedStoreReview(MainThreadQueue mainThread, GameConsole console)
    {
        _mainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));
        _console = console ?? throw new ArgumentNullException(nameof(console));
    }

    public ReviewSheet Sheet { get; } = new();

    /// <summary>How the next requests end; each request takes the value set when it is made.</summary>
    public ReviewErrorCode RequestOutcome
    {
        get { lock (_gate) return _outcome; }
        set
        {
            if (!Enum.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Not a review error code");
            lock (_gate) _outcome = value;
        }
    }

    /// <summary>Real time a request takes before its answer is posted.</summary>
    public TimeSpan RequestDelay
    {
        get { lock (_gate) return _delay; }
        set
        {
            if (value < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(value), value, "A delay cannot be negative");
            lock (_gate) _delay = value;
        }
    }

    public int RequestCount { get; private set; }

    /// <summary>Every launch in order, with the information it was given.</summary>
    public IReadOnlyList<ReviewInfo> Launches
    {
        get { lock (_gate) return _launched.ToArray(); }
    }

    public IStoreReviewClient CreateClient() => new SimulatedReviewClient(this);

    /// <summary>Waits until every request made so far has posted its answer to the main thread.</summary>
    public bool WaitUntilPosted(TimeSpan timeout)
    {
        Task[] pending;
        lock (_gate) pending = _background.ToArray();
        return Task.WaitAll(pending, timeout);
    }

    internal ReviewFlowRequest Request()
    {
        var request = new ReviewFlowRequest(_mainThread, _console);
        ReviewErrorCode outcome;
        TimeSpan delay;
        ReviewInfo? info = null;
        lock (_gate)
        {
            RequestCount++;
            outcome = _outcome;
            delay = _delay;
            if (outcome == ReviewErrorCode.NoError) info = new ReviewInfo(++_nextInfoId);
            _background.RemoveAll(static t => t.IsCompleted);
        }
        var work = Task.Run(async () =>
        {
            if (delay > TimeSpan.Zero) await Task.Delay(delay).ConfigureAwait(false);
            _mainThread.Post(() => request.Complete(outcome, info));
        });
        lock (_gate) _background.Add(work);
        return request;
    }

    internal void Launch(ReviewInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        lock (_gate) _launched.Add(info);
        Sheet.Open();
    }
}
