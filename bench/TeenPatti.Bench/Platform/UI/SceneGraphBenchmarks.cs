using System.Numerics;
using BenchmarkDotNet.Attributes;
using TeenPatti.Framework.UI;

namespace TeenPatti.Bench.Platform.UI;

/// <summary>
/// One frame of scene-graph work at a table-shaped tree of 584 elements (four of five slot layouts hidden): flights move a few elements, the
/// renderer walks every active element reading its world transform, alpha and text runs, and views do a
/// handful of path and name look-ups. The baseline moves the root each frame, so every cached transform is
/// recomputed: the ratio shows what the dirty-flag cache saves.
/// </summary>
[MemoryDiagnoser]
public class SceneGraphBenchmarks
{
    private Element _root = null!;
    private Element[] _movers = null!;
    private Element[] _targets = null!;
    private InputRouter _input = null!;
    private int _frame;
    private float _sink;

    [GlobalSetup]
    public void Setup()
    {
        _root = TableLikeTree.Build();
        _movers = Enumerable.Range(0, 5).Select(i => _root.Find($"Seat{i}/0/CardClose")!).ToArray();
        _targets = Enumerable.Range(0, 5).Select(i => _root.Find($"Seat{i}/0/Cards/2")!).ToArray();
        _input = new InputRouter(() => _root, new MemoryClipboard());
        Console.WriteLine($"elements: {_root.DescendantsAndSelf().Count()}");
    }

    [Benchmark(Baseline = true, Description = "frame, every transform recomputed")]
    public float FrameUncached()
    {
        _root.AnchoredPosition = new Vector2(0, (_frame++ & 1) * 0.001f);
        return Frame();
    }

    [Benchmark(Description = "frame, cached transforms")]
    public float FrameCached() => Frame();

    [Benchmark(Description = "hit test at the centre")]
    public Element? HitTest() => _input.HitTest(new Vector2(640, 600));

    [Benchmark(Description = "10 path look-ups + 2 name look-ups")]
    public int LookUps()
    {
        var n = 0;
        for (var i = 0; i < 5; i++)
        {
            n += _root.Find("HUD/PlayerLocalPanel/PanelChat/Scroll View/Viewport/TextChat") is null ? 0 : 1;
            n += _root.Find($"Seat{i}/4/PanelPlayerInfo/TextEarnings") is null ? 0 : 1;
        }
        n += _root.FindByName("CoinBarPlayer/Text") is null ? 0 : 1;
        n += _root.FindByName("HomeButton") is null ? 0 : 1;
        return n;
    }

    private float Frame()
    {
        // Flights: five elements step toward their targets.
        for (var i = 0; i < _movers.Length; i++)
        {
            var from = _movers[i].Position;
            var to = _targets[i].Position;
            var d = to - from;
            _movers[i].Position = d.Length() < 1 ? to - new Vector2(200, 100) : from + Vector2.Normalize(d);
        }
        _sink = 0;
        Walk(_root, 1f);
        return _sink;
    }

    private void Walk(Element e, float alpha)
    {
        if (!e.ActiveSelf)
            return;
        var group = e.GetComponent<CanvasGroup>();
        if (group is not null)
            alpha *= group.Alpha;
        var m = e.LocalToWorld;
        var r = e.Rect;
        _sink += m.M31 + r.Width * alpha;
        var text = e.GetComponent<Text>();
        if (text is not null)
            _sink += text.Runs.Count;
        var children = e.Children;
        for (var i = 0; i < children.Count; i++)
            Walk(children[i], alpha);
    }
}
