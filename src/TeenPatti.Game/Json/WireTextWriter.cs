/*
 * Builds JSON text by appending to a character buffer that is reused on each thread. A caller gets
 * the writer from Start, chains appends that write at _length and advance it, then copies the text
 * out with ToString. The length given to Start must cover the whole text, because appending never
 * grows the buffer. Another Start on the same thread discards unfinished text.
 */
using System.Globalization;
using TeenPatti.Game.Rules;

namespace TeenPatti.Game.Json;

/// <summary>Appends wire text to a buffer sized beforehand, one per thread.</summary>
internal sealed class WireTextWriter
{
    /// <summary>
    /// Created in Start because a thread-static initializer would run on only one thread.
    /// </summary>
    [ThreadStatic]
    private static WireTextWriter? _threadWriter;

    private char[] _buffer = new char[512];
    private int _length;

    /// <summary>The thread's writer, emptied, with room for <paramref name="length"/> characters.</summary>
    public static WireTextWriter Start(int length)
    {
        var w = _threadWriter ??= new WireTextWriter();
        // Old characters needn't be copied, since the text restarts at zero.
        if (w._buffer.Length < length) w._buffer = new char[length];
        w._length = 0;
        return w;
    }

    public WireTextWriter Raw(string text)
    {
        text.CopyTo(0, _buffer, _length, text.Length);
        _length += text.Length;
        return this;
    }

    public WireTextWriter Int(int value)
    {
        value.TryFormat(_buffer.AsSpan(_length), out int written, default, CultureInfo.InvariantCulture);
        _length += written;
        return this;
    }

    public WireTextWriter Bool(bool value) => Raw(value ? "true" : "false");

    /// <summary>
    /// Names and order must match FastWireText.TryRead, which accepts only this exact form.
    /// </summary>
    public WireTextWriter Card(CardData card) =>
        Raw(FastWireText.CardStart).Int((int)card.suitCard)
            .Raw(",\"rankCard\":").Int(card.rankCard)
            .Raw(",\"isClose\":").Bool(card.isClose)
            .Raw(",\"originalRankCard\":").Int(card.originalRankCard)
            .Raw(",\"originalSuitCard\":").Int((int)card.originalSuitCard)
            .Raw("}");

    /// <summary>
    /// A null list gives null, an empty one [].
    /// </summary>
    public WireTextWriter Cards(List<CardData>? cards)
    {
        if (cards is null) return Raw("null");
        Raw("[");
        for (int i = 0; i < cards.Count; i++)
        {
            if (i > 0) Raw(",");
            Card(cards[i]);
        }
        return Raw("]");
    }

    public override string ToString() => new(_buffer, 0, _length);
}
