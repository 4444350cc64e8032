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

    public object Owner { get; }

    public bool IsActive { get; private set; } = true;

    internal Action Callback { get; }

    public void Dispose()
    {
        if (!IsActive) return;
        IsActive = false;
        _list.Removed();
    }
}
