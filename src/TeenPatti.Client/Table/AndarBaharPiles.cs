using System.Globalization;
using TeenPatti.Framework.UI;

namespace TeenPatti.Client.Table;

/// <summary>
/// The Andar and Bahar piles in the middle of the table: each shows its latest cards fanned under the top one and
/// how many it holds; at the result the winning pile is marked and the result is said in large over the table.
/// What it keeps (the last few pictures of each pile) is only what it draws, and a new round clears it.
/// </summary>
public sealed class AndarBaharPiles
{
    /// <summary>Cards shown of a pile: the top one and those fanned under it.</summary>
    public const int Shown = 5;

    public static readonly Color WinnerMark = new(1f, 0.8f, 0.2f, 1f);
    private static readonly Color Plain = new(0f, 0f, 0f, 0.63f);

    private readonly Pile? _andar;
    private readonly Pile? _bahar;
    private readonly Text? _banner;

    /// <param name="area">The piles' element (AndarBahir) of the table screen; a screen without one shows nothing.</param>
    public AndarBaharPiles(Element? area)
    {
        _andar = Pile.Find(area, "Andar", "ANDAR");
        _bahar = Pile.Find(area, "Bahar", "BAHAR");
        _banner = area?.Find("Result/Text")?.GetComponent<Text>();
        Clear();
    }

    /// <summary>A card dealt onto a side (1 Andar, -1 Bahar); <paramref name="count"/> is the pile's size now when the table knows it.</summary>
    public void Deal(int side, Sprite card, int? count = null) => (side > 0 ? _andar : _bahar)?.Add(card, count);

    /// <summary>The cards the round put in the piles so far, by side.</summary>
    public (int Andar, int Bahar) Counts => (_andar?.Count ?? 0, _bahar?.Count ?? 0);

    /// <summary>The winning side (1 Andar, -1 Bahar), or 0 while the round runs.</summary>
    public int Winner { get; private set; }

    /// <summary>The round's result: the winning pile is marked and named over the table.</summary>
    public void ShowResult(int result)
    {
        if (result == 0 || Winner == result)
            return;
        Winner = result;
        _andar?.Mark(result > 0);
        _bahar?.Mark(result < 0);
        if (_banner is not null)
        {
            _banner.Value = result > 0 ? "ANDAR WINS" : "BAHAR WINS";
            _banner.Element.Parent?.SetActive(true);
        }
    }

    /// <summary>A new round: empty piles, no mark, no result.</summary>
    public void Clear()
    {
        Winner = 0;
        _andar?.Clear();
        _bahar?.Clear();
        _banner?.Element.Parent?.SetActive(false);
    }

    public void ClearSide(int side) => (side > 0 ? _andar : _bahar)?.Clear();

    private sealed class Pile(Element box, Image top, Image[] fan, Text? label, string name)
    {
        private readonly List<Sprite> _cards = [];
        private int _dealt;

        public int Count { get; private set; }

        public static Pile? Find(Element? area, string boxName, string name)
        {
            if (area?.Find(boxName) is not { } box || box.Find("Image")?.GetComponent<Image>() is not { } top)
                return null;
            var fan = new List<Image>();
            for (int i = 0; box.Find("Fan" + i.ToString(CultureInfo.InvariantCulture))?.GetComponent<Image>() is { } under; i++)
                fan.Add(under);
            return new Pile(box, top, [.. fan], box.Find("Label")?.GetComponent<Text>(), name);
        }

        public void Add(Sprite card, int? count)
        {
            _cards.Add(card);
            if (_cards.Count > Shown)
                _cards.RemoveAt(0);
            // A joiner sees the table's count; the deals seen here are counted where the table's lags.
            _dealt++;
            Count = Math.Max(_dealt, count ?? 0);
            Draw();
        }

        public void Clear()
        {
            _cards.Clear();
            _dealt = 0;
            Count = 0;
            Mark(false);
            Draw();
        }

        public void Mark(bool won)
        {
            if (box.GetComponent<Image>() is { } back)
                back.Color = won ? WinnerMark : Plain;
            box.Find("Glow")?.SetActive(won);
            if (label is not null)
                label.Color = won ? SeatColors.White : WinnerMark;
        }

        private void Draw()
        {
            top.Element.SetActive(_cards.Count > 0);
            if (_cards.Count > 0)
                top.Sprite = _cards[^1];
            // The fan holds the cards before the top one, the most recent nearest it.
            for (int i = 0; i < fan.Length; i++)
            {
                int index = _cards.Count - 2 - i;
                fan[i].Element.SetActive(index >= 0);
                if (index >= 0)
                    fan[i].Sprite = _cards[index];
            }
            if (label is not null)
                label.Value = Count > 0 ? name + "  " + Count.ToString(CultureInfo.InvariantCulture) : name;
        }
    }
}
