using TeenPatti.Framework.UI;

namespace TeenPatti.Client.Ads;

/// <summary>
/// One ad on the screen: a copy of its layout template laid over the current screen. It ends by <see cref="Close"/>
/// (the player's close button, or the provider taking it down), which removes it and reports once.
/// </summary>
public abstract class AdOverlay
{
    private readonly Action<AdOverlay> _closed;

    protected AdOverlay(Element root, string location, Action<AdOverlay> closed)
    {
        Root = root ?? throw new ArgumentNullException(nameof(root));
        Location = location;
        _closed = closed ?? throw new ArgumentNullException(nameof(closed));
    }

    /// <summary>The overlay's element, the last child of the screen it covers.</summary>
    public Element Root { get; }

    public string Location { get; }

    public abstract AdKind Kind { get; }

    public bool IsClosed { get; private set; }

    /// <summary>Takes the ad off the screen and reports it closed; a second call does nothing.</summary>
    public void Close()
    {
        if (IsClosed)
            return;
        IsClosed = true;
        OnClosing();
        Root.Destroy();
        _closed(this);
    }

    /// <summary>Called once per frame while the ad is up.</summary>
    internal virtual void Tick(double now) { }

    /// <summary>Stops whatever the overlay runs, before it leaves the screen.</summary>
    protected virtual void OnClosing() { }

    protected static T Required<T>(Element root, string path) where T : Component =>
        root.Find(path)?.GetComponent<T>()
        ?? throw new InvalidOperationException($"The ad layout has no {typeof(T).Name} at {path}");
}
