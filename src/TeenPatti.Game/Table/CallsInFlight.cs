namespace TeenPatti.Game.Table;

/// <summary>
/// This client's calls on the players that go via the service: they change a record everywhere, here too, only once
/// the service delivers them, so until they are back this client's records lag what it has sent. An account of a
/// record sent meanwhile would reach the others after those calls and undo them; such accounts wait here until the
/// calls are back (the service keeps one sender's calls in order).
/// </summary>
internal sealed class CallsInFlight
{
    private readonly Queue<(int ViewId, string Method)> _sent = new();
    private readonly List<Action> _waiting = new();

    /// <summary>Accounts waiting for calls still on their way.</summary>
    public bool AnyWaiting => _waiting.Count > 0;

    public void Sent(int viewId, string method) => _sent.Enqueue((viewId, method));

    /// <summary>Whether such a call of this client's is still on its way.</summary>
    public bool IsInFlight(int viewId, string method) => _sent.Contains((viewId, method));

    /// <summary>
    /// One of this client's calls came back. Calls sent before it that have not come back never will (the service
    /// dropped them). True when it was one in flight.
    /// </summary>
    public bool Delivered(int viewId, string method)
    {
        if (!_sent.Contains((viewId, method))) return false;
        while (_sent.Dequeue() != (viewId, method)) { }
        return true;
    }

    /// <summary>Runs <paramref name="send"/> now when nothing is in flight, otherwise once everything sent is back.</summary>
    public void WhenDelivered(Action send)
    {
        if (_sent.Count == 0 && _waiting.Count == 0) send();
        else _waiting.Add(send);
    }

    /// <summary>Sends the waiting accounts once nothing is in flight any more.</summary>
    public void SendIfIdle()
    {
        if (_sent.Count == 0) SendWaiting();
    }

    /// <summary>Gives up on what is in flight (the link is lost, the master changed, or it took too long).</summary>
    public void Forget(bool sendWaiting)
    {
        _sent.Clear();
        if (sendWaiting) SendWaiting();
        else _waiting.Clear();
    }

    private void SendWaiting()
    {
        if (_waiting.Count == 0) return;
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (var send in waiting) send();
    }
}
