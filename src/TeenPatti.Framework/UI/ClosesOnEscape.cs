namespace TeenPatti.Framework.UI;

/// <summary>
/// Marks a panel that the Escape key closes. The input router closes the open one drawn on top before Escape
/// means anything else (cancelling an edit, leaving a screen).
/// </summary>
public sealed class ClosesOnEscape : Component
{
    private readonly Action _close;

    /// <summary>A marker that runs <paramref name="close"/> to close its panel.</summary>
    public ClosesOnEscape(Action close) => _close = close ?? throw new ArgumentNullException(nameof(close));

    /// <summary>Closes the panel.</summary>
    public void Close() => _close();

    /// <summary>The open marked panel drawn last (on top) under <paramref name="root"/>, or null when none is open.</summary>
    public static ClosesOnEscape? Top(Element? root)
    {
        if (root is null || !root.ActiveSelf)
            return null;
        ClosesOnEscape? top = null;
        Visit(root, ref top);
        return top;
    }

    private static void Visit(Element element, ref ClosesOnEscape? top)
    {
        if (element.GetComponent<ClosesOnEscape>() is { Enabled: true } marker)
            top = marker;
        foreach (var child in element.Children)
        {
            if (child.ActiveSelf)
                Visit(child, ref top);
        }
    }
}
