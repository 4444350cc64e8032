using System.Text;

namespace TeenPatti.Framework.UI;

/// <summary>
/// A one-line text field. Editing happens while it has focus (the input router gives it); editing ends on Enter,
/// on Escape (which first restores the text it had when focused), and on any loss of focus, and each end fires
/// <see cref="OnEndEdit"/> with the text. Line breaks and other control characters are never inserted.
/// </summary>
public sealed class TextInput : Component
{
    private string _text = "";
    private string _textAtFocus = "";
    private int _caret;
    private int _characterLimit;

    /// <summary>The field's text, control characters removed and cut to <see cref="CharacterLimit"/>; setting a new one moves the caret to the end and fires <see cref="OnValueChanged"/>.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>Sets the text without firing <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Shown in <see cref="PlaceholderColor"/> while the text is empty.</summary>
    public string Placeholder { get; set; } = "";

    /// <summary>The most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            if (_characterLimit > 0 && _text.Length > _characterLimit)
                SetText(_text, notify: true);
        }
    }

    /// <summary>The caret as an index into <see cref="Text"/>, 0 to its length.</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    /// <summary>Off: the field cannot take focus, and a focused one loses it at the input router's next event.</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>True while the field is being edited, between gaining focus and the end of editing.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>Font size of the text and the placeholder, in reference units.</summary>
    public float FontSize { get; set; } = 20f;
    /// <summary>Colour of the typed text.</summary>
    public Color TextColor { get; set; } = Color.Black;
    /// <summary>Colour of <see cref="Placeholder"/>; a faded grey by default.</summary>
    public Color PlaceholderColor { get; set; } = new(0.5f, 0.5f, 0.5f, 0.75f);
    /// <summary>Where the text sits in the rect; left and vertically centred by default.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleLeft;

    /// <summary>Fired with the text when editing ends. Clones start without listeners.</summary>
    public UiEvent<string> OnEndEdit { get; private set; } = new();

    /// <summary>Fired with the new text whenever it changes.</summary>
    public UiEvent<string> OnValueChanged { get; private set; } = new();

    /// <summary>Interactable here and in every group above, and active.</summary>
    public bool IsEditable => IsActiveAndEnabled && Interactable && CanvasGroup.AllowsInteraction(Owner!);

    /// <summary>Gives the field focus with the caret at the end. Prefer <see cref="InputRouter.Focus"/> when a router runs.</summary>
    public void ActivateInput()
    {
        if (IsFocused)
            return;
        IsFocused = true;
        _textAtFocus = _text;
        _caret = _text.Length;
    }

    /// <summary>Takes focus away and fires <see cref="OnEndEdit"/>; nothing when not focused.</summary>
    public void DeactivateInput()
    {
        if (!IsFocused)
            return;
        IsFocused = false;
        OnEndEdit.Invoke(_text);
        WasCancelled = false;
    }

    /// <summary>True while <see cref="OnEndEdit"/> runs for an edit ended by <see cref="Cancel"/> (Escape).</summary>
    public bool WasCancelled { get; private set; }

    /// <summary>Enter: ends editing with the text as typed.</summary>
    public void Submit() => DeactivateInput();

    /// <summary>Escape: restores the text from when focus began, then ends editing.</summary>
    public void Cancel()
    {
        if (!IsFocused)
            return;
        SetText(_textAtFocus, notify: true);
        WasCancelled = true;
        DeactivateInput();
    }

    /// <summary>Inserts typed or pasted text at the caret; control characters are dropped, line breaks become spaces.</summary>
    public void Insert(string typed)
    {
        if (string.IsNullOrEmpty(typed))
            return;
        var clean = Clean(typed);
        if (_characterLimit > 0)
        {
            var room = _characterLimit - _text.Length;
            if (room <= 0)
                return;
            if (clean.Length > room)
            {
                // Never keep half of a surrogate pair.
                var cut = room;
                if (char.IsHighSurrogate(clean[cut - 1]))
                    cut--;
                clean = clean[..cut];
            }
        }
        if (clean.Length == 0)
            return;
        var newText = _text.Insert(_caret, clean);
        var newCaret = _caret + clean.Length;
        Replace(newText, newCaret);
    }

    /// <summary>Pasted text: the same as typing it.</summary>
    public void Paste(string? clipboardText)
    {
        if (clipboardText is not null)
            Insert(clipboardText);
    }

    /// <summary>Backspace: removes the character before the caret (both halves of a surrogate pair).</summary>
    public void Backspace()
    {
        if (_caret == 0)
            return;
        var n = _caret >= 2 && char.IsSurrogatePair(_text[_caret - 2], _text[_caret - 1]) ? 2 : 1;
        Replace(_text.Remove(_caret - n, n), _caret - n);
    }

    /// <summary>Delete: removes the character after the caret (both halves of a surrogate pair).</summary>
    public void Delete()
    {
        if (_caret >= _text.Length)
            return;
        var n = _caret + 1 < _text.Length && char.IsSurrogatePair(_text[_caret], _text[_caret + 1]) ? 2 : 1;
        Replace(_text.Remove(_caret, n), _caret);
    }

    /// <summary>Left arrow: moves the caret back one character, never into a surrogate pair.</summary>
    public void MoveLeft()
    {
        if (_caret == 0)
            return;
        _caret -= _caret >= 2 && char.IsSurrogatePair(_text[_caret - 2], _text[_caret - 1]) ? 2 : 1;
    }

    /// <summary>Right arrow: moves the caret on one character, never into a surrogate pair.</summary>
    public void MoveRight()
    {
        if (_caret >= _text.Length)
            return;
        _caret += _caret + 1 < _text.Length && char.IsSurrogatePair(_text[_caret], _text[_caret + 1]) ? 2 : 1;
    }

    /// <summary>Home: moves the caret before the first character.</summary>
    public void Home() => _caret = 0;
    /// <summary>End: moves the caret after the last character.</summary>
    public void End() => _caret = _text.Length;

    private void SetText(string? value, bool notify)
    {
        value = Clean(value ?? "");
        if (_characterLimit > 0 && value.Length > _characterLimit)
            value = value[.._characterLimit];
        if (value == _text)
        {
            _caret = Math.Min(_caret, _text.Length);
            return;
        }
        _text = value;
        _caret = _text.Length;
        if (notify)
            OnValueChanged.Invoke(_text);
    }

    private void Replace(string newText, int newCaret)
    {
        _text = newText;
        _caret = newCaret;
        OnValueChanged.Invoke(_text);
    }

    private static string Clean(string s)
    {
        var ok = true;
        foreach (var c in s)
            if (char.IsControl(c)) { ok = false; break; }
        if (ok)
            return s;
        var sb = new StringBuilder(s.Length);
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (c == '\r' || c == '\n')
            {
                if (c == '\r' && i + 1 < s.Length && s[i + 1] == '\n')
                    i++;
                sb.Append(' ');
            }
            else if (c == '\t')
            {
                sb.Append(' ');
            }
            else if (!char.IsControl(c))
            {
                sb.Append(c);
            }
        }
        return sb.ToString();
    }

    /// <summary>Gives the copy its own events, without listeners, and no focus.</summary>
    protected override void OnCloned()
    {
        OnEndEdit = new UiEvent<string>();
        OnValueChanged = new UiEvent<string>();
        IsFocused = false;
    }
}
