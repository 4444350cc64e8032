using TeenPatti.Rooms.Client;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Testing.Rooms;

/// <summary>A link through a network that is out: opening it fails at once, as a refused connection does.</summary>
public sealed class UnreachableTransport : IRoomTransport
{
    public event Action? Opened
    {
        add { }
        remove { }
    }

    public event Action<ServerMessage>? Received
    {
        add { }
        remove { }
    }

    public event Action<DisconnectCause>? Closed;

    public void Open() => Closed?.Invoke(DisconnectCause.ConnectFailed);

    public void Send(ClientMessage message)
    {
    }

    public void Close()
    {
    }

    public void Dispose()
    {
    }
}
