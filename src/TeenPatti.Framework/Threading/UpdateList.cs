using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace TeenPatti.Framework.Threading;

/// <summary>
/// Callbacks run once per frame (or once per fixed-rate step), in the order they were added.
/// One added while the list runs starts with the next run; one removed while the list runs does not run again.
/// </summary>
public sealed class UpdateList
{
    private readonly ILogger _log;
    private readonly List<UpdateRegistration> _entries = new();
    private bool _running;
    private bool _hasRemoved;

    /// <summary>An empty list; <paramref name="logger"/> receives the exceptions of callbacks.</summary>
    public UpdateList(ILogger? logger = null) => _log = logger ?? NullLogger.Instance;

    /// <summary>Raised with every exception a callback threw, after it was logged.</summary>
    public event Action<Exception>? Faulted;

    /// <summary>Callbacks that are registered.</summary>
    public int Count { get; private set; }

    /// <summary>Adds a callback of <paramref name="owner"/>; dispose the registration (or <see cref="Remove"/> the owner) to stop it.</summary>
    public UpdateRegistration Add(object owner, Action callback)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(callback);
        var registration = new UpdateRegistration(this, owner, callback);
        _entries.Add(registration);
        Count++;
        return registration;
    }

    /// <summary>Removes every callback of <paramref name="owner"/>.</summary>
    public void Remove(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        foreach (var entry in _entries)
            if (ReferenceEquals(entry.Owner, owner)) entry.Dispose();
    }

    /// <summary>Whether <paramref name="owner"/> has a callback here.</summary>
    public bool Contains(object owner)
    {
        foreach (var entry in _entries)
            if (entry.IsActive && ReferenceEquals(entry.Owner, owner)) return true;
        return false;
    }

    /// <summary>Runs every callback once; the loop calls this.</summary>
    public void Run()
    {
        if (_running) throw new InvalidOperationException("The update list is already running.");
        Compact();
        _running = true;
        try
        {
            int count = _entries.Count;
            for (int i = 0; i < count; i++)
            {
                var entry = _entries[i];
                if (!entry.IsActive) continue;
                try
                {
                    entry.Callback();
                }
                catch (Exception e)
                {
                    _log.LogError(e, "Update callback of {Owner} threw", entry.Owner);
                    Faulted?.Invoke(e);
                }
            }
        }
        finally
        {
            _running = false;
            Compact();
        }
    }

    internal void Removed()
    {
        // Removed entries are swept before and after each run, never while a loop walks the list.
        Count--;
        _hasRemoved = true;
    }

    private void Compact()
    {
        if (!_hasRemoved) return;
        _hasRemoved = false;
        _entries.RemoveAll(e => !e.IsActive);
    }
}
