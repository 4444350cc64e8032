/*
 * Queues each continuation posted by an await, with its state, until a later drain runs it on the
 * draining thread.
 */
namespace TeenPatti.Framework.Threading;

/// <summary>Sends await continuations back to the game thread through its queue.</summary>
internal sealed class GameThreadSynchronizationContext : SynchronizationContext
{
    private readonly GameThreadQueue _queue;

    public GameThreadSynchronizationContext(GameThreadQueue queue) => _queue = queue;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Post(d, state);

    /// <summary>
    /// Throws at once: a blocking wait made on the game thread would hold up the very drain it
    /// needs.
    /// </summary>
    public override void Send(SendOrPostCallback d, object? state)
        => throw new NotSupportedException("The game thread does not block on other threads.");

    /// <summary>
    /// The base method returns a plain context, whose Post goes to the thread pool instead of this
    /// queue.
    /// </summary>
    public override SynchronizationContext CreateCopy() => this;
}
