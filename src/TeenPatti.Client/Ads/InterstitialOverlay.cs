using TeenPatti.Framework.UI;

namespace TeenPatti.Client.Ads;

/// <summary>An interstitial: a full-screen panel the player closes with its close button.</summary>
public sealed class InterstitialOverlay : AdOverlay
{
    internal InterstitialOverlay(Element root, string location, Action<AdOverlay> closed)
        : base(root, location, closed)
    {
        CloseButton = Required<Button>(root, "ButtonClose");
        CloseButton.OnClick.AddListener(Close);
    }

    public override AdKind Kind => AdKind.Interstitial;

    public Button CloseButton { get; }
}
