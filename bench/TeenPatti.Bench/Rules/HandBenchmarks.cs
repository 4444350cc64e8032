/*
 * Prepares 4096 pairs of three-card hands for each table type, then times three CardCombination
 * calls over them. Setup deals both hands of a pair from the same deck, sorts them by rank and
 * stores them at the same index of two parallel arrays. Each benchmark loops over those arrays and
 * returns a total, which keeps the JIT from dropping the calls as unused.
 */
using BenchmarkDotNet.Attributes;
using TeenPatti.Framework;
using TeenPatti.Framework.Preferences;
using TeenPatti.Client.Session;
using TeenPatti.Game.Rules;

namespace TeenPatti.Bench.Rules;

/// <summary>Classifying and comparing dealt hands, over a fixed set of random deals so that branches do not learn
/// one hand. The baseline only reads the cards each comparison reads.</summary>
[ShortRunJob]
[MemoryDiagnoser]
public class HandBenchmarks
{
    /// <summary>
    /// Doubles as OperationsPerInvoke, so each benchmark must make exactly this many passes for its
    /// time per operation to be right.
    /// </summary>
    private const int Pairs = 4096;

    private CardData[][] _first = [];
    private CardData[][] _second = [];

    [Params(eTable.Standard, eTable.Ak47)]
    public eTable Table { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var deck = new DeckManager(new GameRandom(20261223));
        _first = new CardData[Pairs][];
        _second = new CardData[Pairs][];
        for (int i = 0; i < Pairs; i++)
        {
            deck.NewDeck(Table);
            // Made anew for each pair and shared by its six ChooseCard calls, so no slot state
            // passes from one deal to the next.
            CardData[] slots = WildCards.NewCacheCards(2);
            _first[i] = new CardData[3];
            _second[i] = new CardData[3];
            for (int round = 0; round < 3; round++)
            {
                _first[i][round] = WildCards.ChooseCard(Table, deck, slots, 0, round);
                _second[i][round] = WildCards.ChooseCard(Table, deck, slots, 1, round);
            }
            // Held hands are sorted by rank, as the players' records keep them.
            Array.Sort(_first[i], (a, b) => a.rankCard.CompareTo(b.rankCard));
            Array.Sort(_second[i], (a, b) => a.rankCard.CompareTo(b.rankCard));
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Pairs)]
    public int ReadCards()
    {
        int sum = 0;
        for (int i = 0; i < Pairs; i++)
        {
            CardData[] a = _first[i], b = _second[i];
            // Four values a hand, three ranks and the last card's suit, so eight reads a pair.
            sum += a[0].rankCard + a[1].rankCard + a[2].rankCard + (int)a[2].suitCard
                 + b[0].rankCard + b[1].rankCard + b[2].rankCard + (int)b[2].suitCard;
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Pairs)]
    public int CompareCards()
    {
        int wins = 0;
        for (int i = 0; i < Pairs; i++)
            if (CardCombination.CompareCards(_first[i], _second[i], Table))
                wins++;
        return wins;
    }

    [Benchmark(OperationsPerInvoke = Pairs)]
    public int GetCombinationFromCard()
    {
        int sum = 0;
        // Only the first hands are classified, so an operation here is one hand, while in
        // CompareCards it is a pair.
        for (int i = 0; i < Pairs; i++)
            sum += (int)CardCombination.GetCombinationFromCard(_first[i]);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Pairs)]
    public int GetHighCard()
    {
        int sum = 0;
        for (int i = 0; i < Pairs; i++)
            sum += CardCombination.GetHighCard(_first[i]);
        return sum;
    }
}
