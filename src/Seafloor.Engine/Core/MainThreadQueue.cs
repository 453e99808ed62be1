using System.Collections.Concurrent;
using Seafloor.Engine.Diagnostics;

namespace Seafloor.Engine.Core;

/// <summary>Work that background services hand to the main thread; run at the start of every frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public int Pending => _queue.Count;

    /// <summary>Safe from any thread.</summary>
    public void Post(Action action) => _queue.Enqueue(action ?? throw new ArgumentNullException(nameof(action)));

    /// <summary>Runs what has been posted so far; work posted meanwhile waits for the next frame.</summary>
    public void Drain(GameConsole console)
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                console.Exception(e);
            }
        }
    }
}
