using TeenPatti.Framework.UI;

namespace TeenPatti.Client.Video;

/// <summary>The table's video switch: a button that flips its state and names it on its label.</summary>
public sealed class VideoToggle
{
    private readonly Button _button;
    private readonly Text? _label;

    public VideoToggle(Button button)
    {
        _button = button;
        _label = button.Element.GetComponentInChildren<Text>();
        _button.OnClick.AddListener(Flip);
        Show();
    }

    public bool isOn { get; private set; } = true;

    /// <summary>Raised with the new state after each click.</summary>
    public event Action<bool>? onValueChanged;

    private void Flip()
    {
        isOn = !isOn;
        Show();
        onValueChanged?.Invoke(isOn);
    }

    private void Show()
    {
        if (_label is not null)
            _label.Value = isOn ? "Video on" : "Video off";
    }

    public void Detach() => _button.OnClick.RemoveListener(Flip);
}
