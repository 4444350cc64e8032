namespace TeenPatti.Rooms.SignalR;

/// <summary>
/// Sends frames in the order given. While nothing is in flight a frame goes out on the caller's thread (the
/// common case: no hop through the thread pool); behind a slow send, frames wait in a queue that one
/// continuation drains.
/// </summary>
public sealed class OrderedSender
{
    private readonly Func<byte[], Task> send;
    private readonly object gate = new();
    private readonly Queue<byte[]> waiting = new();
    private Task inFlight = Task.CompletedTask;
    private bool draining;
    private bool completed;
    private TaskCompletionSource? idle;

    /// <summary>A sender that passes each frame to <paramref name="send"/>, one at a time.</summary>
    public OrderedSender(Func<byte[], Task> send) => this.send = send;

    /// <summary>Raised once when a send fails; everything after it is dropped.</summary>
    public event Action<Exception>? Failed;

    /// <summary>Sends the frame after every frame given before it; dropped once the sender is completed or a send failed. Thread-safe.</summary>
    public void Enqueue(byte[] frame)
    {
        lock (gate)
        {
            if (completed) return;
            if (draining)
            {
                waiting.Enqueue(frame);
                return;
            }
            inFlight = SendSafely(frame);
            if (!inFlight.IsCompletedSuccessfully)
            {
                draining = true;
                _ = DrainAsync();
            }
        }
    }

    /// <summary>Takes no more frames; completes when those already given are out (or failed).</summary>
    public Task CompleteAsync()
    {
        lock (gate)
        {
            completed = true;
            if (!draining) return Task.CompletedTask;
            idle ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            return idle.Task;
        }
    }

    private async Task DrainAsync()
    {
        while (true)
        {
            Task current;
            lock (gate) current = inFlight;
            try
            {
                await current.ConfigureAwait(false);
            }
            catch (Exception e)
            {
                lock (gate)
                {
                    completed = true;
                    waiting.Clear();
                }
                // Reported before the sender counts as idle, so whoever awaits CompleteAsync sees the failure.
                Failed?.Invoke(e);
                lock (gate)
                {
                    draining = false;
                    idle?.TrySetResult();
                }
                return;
            }

            lock (gate)
            {
                if (waiting.Count == 0)
                {
                    draining = false;
                    idle?.TrySetResult();
                    return;
                }
                inFlight = SendSafely(waiting.Dequeue());
            }
        }
    }

    private Task SendSafely(byte[] frame)
    {
        try
        {
            return send(frame);
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }
}
