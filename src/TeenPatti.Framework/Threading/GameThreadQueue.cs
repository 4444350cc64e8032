using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace TeenPatti.Framework.Threading;

/// <summary>
/// Work handed to the game thread from any thread (network, camera, sign-in and HTTP completions). The loop
/// drains it at the start of each frame; work posted while it drains waits for the next frame. An exception of
/// a posted action is logged and reported through <see cref="Faulted"/>, and the next action runs.
/// </summary>
public sealed class GameThreadQueue
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly ILogger _log;

    /// <summary>An empty queue; <paramref name="logger"/> receives the exceptions of posted actions.</summary>
    public GameThreadQueue(ILogger? logger = null)
    {
        _log = logger ?? NullLogger.Instance;
        SynchronizationContext = new GameThreadSynchronizationContext(this);
    }

    /// <summary>Raised on the game thread with every exception a posted action threw, after it was logged.</summary>
    public event Action<Exception>? Faulted;

    /// <summary>A context whose Post goes to this queue: install it on the game thread so awaits come back to it.</summary>
    public SynchronizationContext SynchronizationContext { get; }

    /// <summary>Actions waiting for the next drain.</summary>
    public int Count => _queue.Count;

    /// <summary>Queues an action for the game thread. Thread-safe.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue((static state => ((Action)state!)(), action));
    }

    /// <summary>Queues a callback with its state for the game thread. Thread-safe.</summary>
    public void Post(SendOrPostCallback callback, object? state)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _queue.Enqueue((callback, state));
    }

    /// <summary>Runs the actions queued before this call; returns how many ran. Game thread only.</summary>
    public int Drain()
    {
        int count = _queue.Count;
        int ran = 0;
        for (; ran < count && _queue.TryDequeue(out var item); ran++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                _log.LogError(e, "Action posted to the game thread threw");
                Faulted?.Invoke(e);
            }
        }
        return ran;
    }
}
