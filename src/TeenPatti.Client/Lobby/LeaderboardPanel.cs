/*
 * Shows leaderboard lines and the player's own rank in a panel that the layout supplies. Show
 * opens the panel with a loading text and asks the service for scores; the answer comes back later
 * through a callback, which passes it to Fill. A request counter, raised by both Show and Hide,
 * ties each answer to the showing that asked for it.
 */
using System.Globalization;
using TeenPatti.Client.Leaderboard;
using TeenPatti.Framework.UI;
using TeenPatti.Leaderboard;

namespace TeenPatti.Client.Lobby;

/// <summary>The world leaderboard shown in the game: the top lines and the player's own rank.</summary>
public sealed class LeaderboardPanel
{
    public const string RowTemplate = "LeaderboardRow";

    /// <summary>Distance between the tops of two rows.</summary>
    private const float RowPitch = 38;

    private readonly Element _panel;
    private readonly Element _list;
    private readonly Text _ownRank;
    private readonly Func<Element, Element> _newRow;
    private int _request;

    /// <param name="newRow">Makes a row (from the layout's template) under the given list.</param>
    public LeaderboardPanel(Element panel, Func<Element, Element> newRow)
    {
        _panel = panel;
        _newRow = newRow;
        _list = ScreenElements.Required(panel, "List");
        _ownRank = ScreenElements.Required<Text>(panel, "TextOwnRank");
        // The close button is optional, unlike the list and the rank text, which are required.
        panel.Find("ButtonClose")?.GetComponent<Button>()?.OnClick.AddListener(Hide);
        panel.AddComponent(new ClosesOnEscape(Hide));
    }

    public bool IsShown => _panel.ActiveSelf;

    public void Show(ILeaderboardService service, string leaderboardId, int count)
    {
        _panel.SetActive(true);
        ClearRows();
        _ownRank.Value = "Loading...";
        // The callback captures this number. If Show runs twice, the first answer carries 1 while
        // the counter stands at 2, so it is dropped.
        int request = ++_request;
        service.LoadScores(leaderboardId, count, scores =>
        {
            // An answer to an older request, or to a panel closed meanwhile, changes nothing.
            if (request == _request && IsShown)
                Fill(scores);
        });
    }

    public void Hide()
    {
        // Raising the counter makes a pending answer stale even if the panel is opened again
        // before it arrives.
        _request++;
        _panel.SetActive(false);
    }

    private void Fill(LeaderboardScores scores)
    {
        ClearRows();
        if (!scores.Succeeded)
        {
            _ownRank.Value = "The leaderboard cannot be reached";
            return;
        }
        int line = 0;
        foreach (var entry in scores.Top)
        {
            var row = _newRow(_list);
            // Keeps the template's X and sets Y by line: 0, 38, 76 and so on.
            row.AnchoredPosition = new System.Numerics.Vector2(row.AnchoredPosition.X, line++ * RowPitch);
            Set(row, "TextRank", entry.Rank.ToString(CultureInfo.InvariantCulture));
            Set(row, "TextName", entry.Player);
            Set(row, "TextScore", entry.Score.ToString(CultureInfo.InvariantCulture));
        }
        // The own rank comes separately from the top lines, so a player below them still sees it.
        _ownRank.Value = scores.Own is { } own
            ? "Your rank: " + own.Rank.ToString(CultureInfo.InvariantCulture) + " (" + own.Score.ToString(CultureInfo.InvariantCulture) + ")"
            : "You are not ranked yet";
    }

    private void ClearRows()
    {
        // Counts down so that removing a child does not shift the indexes still to be visited.
        for (int i = _list.ChildCount - 1; i >= 0; i--)
            _list.GetChild(i).Destroy();
    }

    private static void Set(Element row, string child, string value)
    {
        // A row template without this child or its text component is tolerated, and that value is
        // simply not shown.
        if (row.Find(child)?.GetComponent<Text>() is { } text)
            text.Value = value;
    }
}
