using Seafloor.Engine.Core;
using Seafloor.Engine.Diagnostics;

namespace Seafloor.Services.StoreReview;

/// <summary>
/// A pending request for the review flow. It ends on the main thread; every completion
/// callback runs exactly once there, also one registered after the request had ended.
/// </summary>
public sealed class ReviewFlowRequest
{
    private readonly MainThreadQueue _mainThread;
    private readonly GameConsole _console;
    private List<Action<ReviewFlowRequest>>? _waiting = new();

    internal ReviewFlowRequest(MainThreadQueue mainThread, GameConsole console)
    {
        _mainThread = mainThread;
        _console = console;
    }

    public bool IsDone { get; private set; }

    /// <summary>Meaningful once <see cref="IsDone"/>.</summary>
    public ReviewErrorCode Error { get; private set; }

    /// <summary>Set when the request ended with no error.</summary>
    public ReviewInfo? Result { get; private set; }

    /// <summary>Registers <paramref name="callback"/>; call it on the main thread.</summary>
    public void OnCompleted(Action<ReviewFlowRequest> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (_waiting is not null)
        {
            _waiting.Add(callback);
            return;
        }
        // Already ended: still answer through the main-thread queue, never inside the caller,
        // so a callback always sees the same order of events whenever it was registered.
        _mainThread.Post(() => Invoke(callback));
    }

    internal void Complete(ReviewErrorCode error, ReviewInfo? result)
    {
        if (IsDone) return;
        IsDone = true;
        Error = error;
        Result = error == ReviewErrorCode.NoError ? result : null;
        var waiting = _waiting!;
        _waiting = null;
        foreach (var callback in waiting) Invoke(callback);
    }

    private void Invoke(Action<ReviewFlowRequest> callback)
    {
        try
        {
            callback(this);
        }
        catch (Exception e)
        {
            // One failing callback must not keep the others from their answer.
            _console.Exception(e, this);
        }
    }
}
