namespace TeenPatti.Rooms.SignalR;

/// <summary>
/// Sends frames in the order given. While nothing is in flight a frame goes out on the caller's thread (the
/// common case: no hop through the thread pool); behind a slow send, frames wait in a queue that one
/// continuation drains.
/// </summary>
public sealed class OrderedSender
{
    private readonly Func<byte[], Task> _send;
    private readonly object _gate = new();
    private readonly Queue<byte[]> _waiting = new();
    private Task _inFlight = Task.CompletedTask;
    private bool _draining;
    private bool _completed;
    private TaskCompletionSource? _idle;

    /// <summary>A sender that passes each frame to <paramref name="send"/>, one at a time.</summary>
    public OrderedSender(Func<byte[], Task> send) => _send = send;

    /// <summary>Raised once when a send fails; everything after it is dropped.</summary>
    public event Action<Exception>? Failed;

    /// <summary>Sends the frame after every frame given before it; dropped once the sender is completed or a send failed. Thread-safe.</summary>
    public void Enqueue(byte[] frame)
    {
        lock (_gate)
        {
            if (_completed) return;
            if (_draining)
            {
                _waiting.Enqueue(frame);
                return;
            }
            _inFlight = SendSafely(frame);
            if (!_inFlight.IsCompletedSuccessfully)
            {
                _draining = true;
                _ = DrainAsync();
            }
        }
    }

    /// <summary>Takes no more frames; completes when those already given are out (or failed).</summary>
    public Task CompleteAsync()
    {
        lock (_gate)
        {
            _completed = true;
            if (!_draining) return Task.CompletedTask;
            _idle ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            return _idle.Task;
        }
    }

    private async Task DrainAsync()
    {
        while (true)
        {
            Task current;
            lock (_gate) current = _inFlight;
            try
            {
                await current.ConfigureAwait(false);
            }
            catch (Exception e)
            {
                lock (_gate)
                {
                    _completed = true;
                    _waiting.Clear();
                }
                // Reported before the sender counts as idle, so whoever awaits CompleteAsync sees the failure.
                Failed?.Invoke(e);
                lock (_gate)
                {
                    _draining = false;
                    _idle?.TrySetResult();
                }
                return;
            }

            lock (_gate)
            {
                if (_waiting.Count == 0)
                {
                    _draining = false;
                    _idle?.TrySetResult();
                    return;
                }
                _inFlight = SendSafely(_waiting.Dequeue());
            }
        }
    }

    private Task SendSafely(byte[] frame)
    {
        try
        {
            return _send(frame);
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }
}
