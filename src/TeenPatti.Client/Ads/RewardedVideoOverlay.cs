using System.Globalization;
using System.Numerics;
using TeenPatti.Framework.UI;

namespace TeenPatti.Client.Ads;

/// <summary>
/// A rewarded video: a clip drawn by the game that plays for a set time under a progress bar. Nothing on it can
/// be pressed while it plays, so it cannot be skipped; once it has played out it reports itself watched and shows
/// an end card with a close button. Taken down before its end, it is closed without being watched.
/// </summary>
public sealed class RewardedVideoOverlay : AdOverlay
{
    private readonly double _start;
    private readonly double _seconds;
    private readonly Action<RewardedVideoOverlay> _watched;
    private readonly Image _fill;
    private readonly Text _time;
    private readonly Element _hint;
    private readonly Element _endCard;
    private readonly Element? _chip;
    private readonly Element? _cards;
    private readonly Vector2 _chipFrom;

    internal RewardedVideoOverlay(Element root, string location, double start, double seconds,
        Action<RewardedVideoOverlay> watched, Action<AdOverlay> closed, int? reward = null)
        : base(root, location, closed)
    {
        // The end card says how much the video earned.
        if (root.Find("EndCard/Box/TextAmount")?.GetComponent<Text>() is { } amount)
            amount.Value = reward is { } coins ? "+" + coins.ToString("N0", CultureInfo.InvariantCulture) + " coins" : "";
        _start = start;
        _seconds = seconds;
        _watched = watched;
        _fill = Required<Image>(root, "Progress/Fill");
        _time = Required<Text>(root, "TextTime");
        _hint = root.Find("TextHint") ?? throw new InvalidOperationException("The ad layout has no TextHint");
        _endCard = root.Find("EndCard") ?? throw new InvalidOperationException("The ad layout has no EndCard");
        CloseButton = Required<Button>(root, "EndCard/Box/ButtonClose");
        CloseButton.OnClick.AddListener(Close);
        _chip = root.Find("Clip/Chip");
        _cards = root.Find("Clip/Cards");
        _chipFrom = _chip?.AnchoredPosition ?? Vector2.Zero;
        _endCard.SetActive(false);
        Show(0);
    }

    public override AdKind Kind => AdKind.RewardedVideo;

    /// <summary>The end card's close button; only reachable once the clip has played out.</summary>
    public Button CloseButton { get; }

    /// <summary>The clip has played to its end.</summary>
    public bool IsWatched { get; private set; }

    /// <summary>How much of the clip has played, 0 to 1.</summary>
    public float Progress => _fill.FillAmount;

    internal override void Tick(double now)
    {
        if (IsWatched)
            return;
        double elapsed = Math.Max(0, now - _start);
        Show(elapsed);
        if (elapsed < _seconds)
            return;
        IsWatched = true;
        _hint.SetActive(false);
        _time.Value = "";
        _endCard.SetActive(true);
        _watched(this);
    }

    private void Show(double elapsed)
    {
        float t = (float)Math.Clamp(elapsed / _seconds, 0, 1);
        _fill.FillAmount = t;
        int left = (int)Math.Ceiling(Math.Max(0, _seconds - elapsed));
        _time.Value = "Reward in " + left.ToString(CultureInfo.InvariantCulture);
        // The clip itself: a chip rolls across while the cards breathe.
        if (_chip is not null)
            _chip.AnchoredPosition = _chipFrom + new Vector2(t * 1080f, 0);
        if (_cards is not null)
        {
            float s = 1f + 0.06f * MathF.Sin((float)elapsed * 4f);
            _cards.LocalScale = new Vector2(s, s);
        }
    }
}
