namespace TeenPatti.Framework.Threading;

/// <summary>One callback in an <see cref="UpdateList"/>; disposing it removes the callback.</summary>
public sealed class UpdateRegistration : IDisposable
{
    private readonly UpdateList _list;

    internal UpdateRegistration(UpdateList list, object owner, Action callback)
    {
        _list = list;
        Owner = owner;
        Callback = callback;
    }

    /// <summary>The object the callback was added for; removing that owner from the list removes the callback.</summary>
    public object Owner { get; }

    /// <summary>True until disposed or until its owner was removed from the list; an inactive callback no longer runs.</summary>
    public bool IsActive { get; private set; } = true;

    internal Action Callback { get; }

    /// <summary>Stops the callback; it does not run again, even later in a run that is in progress. Safe to call twice.</summary>
    public void Dispose()
    {
        if (!IsActive) return;
        IsActive = false;
        _list.Removed();
    }
}
