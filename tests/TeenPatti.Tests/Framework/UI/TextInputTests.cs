/*
 * Checks the editing rules of TextInput: caret movement, deletion, filtered insertion, the
 * character limit and the two events. Field builds a component with a given text, caret and limit,
 * and the tests then call the editing methods directly and compare text, caret or the values that
 * listeners collected. Caret and limit count UTF-16 units, so an emoji takes two.
 */
using TeenPatti.Framework.UI;

namespace TeenPatti.Tests.Framework.UI;

public class TextInputTests
{
    /// <summary>
    /// The text goes in before the caret so that the caret has a position to land on. A limit of 0
    /// means no limit: "abc" can still grow to five characters.
    /// </summary>
    private static TextInput Field(string text, int caret, int limit = 0)
    {
        var t = new Element("InputField").AddComponent<TextInput>();
        t.CharacterLimit = limit;
        t.Text = text;
        t.CaretPosition = caret;
        return t;
    }

    [Theory]
    [InlineData("abc", 3, 0, "backspace", "ab", 2)]
    [InlineData("abc", 0, 0, "backspace", "abc", 0)]
    [InlineData("abc", 1, 0, "delete", "ac", 1)]
    [InlineData("abc", 3, 0, "delete", "abc", 3)]
    [InlineData("abc", 0, 0, "left", "abc", 0)]
    [InlineData("abc", 3, 0, "right", "abc", 3)]
    [InlineData("abc", 1, 0, "insert:XY", "aXYbc", 3)]
    [InlineData("abc", 3, 4, "insert:XY", "abcX", 4)] // cut at the limit
    [InlineData("abcd", 2, 4, "insert:X", "abcd", 2)] // full
    [InlineData("a", 1, 0, "insert:b\tc\u0007d", "ab cd", 5)] // tab becomes a space, other controls go
    [InlineData("a😀", 3, 0, "backspace", "a", 1)] // a surrogate pair goes as one
    [InlineData("😀b", 0, 0, "delete", "b", 0)]
    [InlineData("😀b", 0, 0, "right", "😀b", 2)]
    [InlineData("a", 1, 2, "insert:😀", "a", 1)] // never half a pair at the limit
    public void Editing_operations(string text, int caret, int limit, string op, string expected, int expectedCaret)
    {
        var t = Field(text, caret, limit);
        // Splitting into at most two parts keeps a colon inside the inserted text, and the list
        // patterns tell a bare operation from one with an argument.
        switch (op.Split(':', 2))
        {
            case ["backspace"]: t.Backspace(); break;
            case ["delete"]: t.Delete(); break;
            case ["left"]: t.MoveLeft(); break;
            case ["right"]: t.MoveRight(); break;
            case ["insert", var s]: t.Insert(s); break;
        }
        Assert.Equal(expected, t.Text);
        Assert.Equal(expectedCaret, t.CaretPosition);
    }

    [Fact]
    public void Value_changes_are_reported_but_not_for_silent_sets_or_no_ops()
    {
        // The listener is added after Field has set the text, so the setup cannot add to the list.
        var t = Field("", 0);
        var changes = new List<string>();
        t.OnValueChanged.AddListener(changes.Add);
        t.Insert("ab");
        t.Backspace();
        t.MoveLeft();
        t.Backspace(); // at 0: nothing
        t.SetTextWithoutNotify("quiet");
        // Assigning the text already held is no change, so even the notifying setter stays quiet.
        t.Text = "quiet";
        Assert.Equal(["ab", "a"], changes);
    }

    [Fact]
    public void A_limit_set_later_cuts_the_text()
    {
        var t = Field("abcdef", 6);
        t.CharacterLimit = 3;
        Assert.Equal("abc", t.Text);
        Assert.Equal(3, t.CaretPosition);
    }

    [Fact]
    public void End_of_edit_fires_only_when_focused_and_once()
    {
        var t = Field("x", 1);
        var ends = new List<string>();
        t.OnEndEdit.AddListener(ends.Add);
        // Without focus neither call may report. After ActivateInput the first Submit reports "x"
        // and ends the edit, which leaves the second with nothing to end.
        t.DeactivateInput();
        t.Submit();
        t.ActivateInput();
        t.Submit();
        t.Submit();
        Assert.Equal(["x"], ends);
    }
}
