namespace TeenPatti.Framework.Threading;

/// <summary>Something the scheduler's timeline can wake: a delayed call or a waiting coroutine.</summary>
internal interface ITimed
{
    /// <summary>False once the entry with this sequence number was cancelled or replaced by a newer one.</summary>
    bool IsCurrent(long seq);

    void Fire(long seq);
}
