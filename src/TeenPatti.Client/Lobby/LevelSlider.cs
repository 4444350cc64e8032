using TeenPatti.Framework.UI;

namespace TeenPatti.Client.Lobby;

/// <summary>A horizontal bar showing a value between a minimum and a maximum as the fill of an image.</summary>
public sealed class LevelSlider
{
    private float _value;

    public LevelSlider(Image fill, float minValue = 0, float maxValue = 100)
    {
        ArgumentNullException.ThrowIfNull(fill);
        if (!(maxValue > minValue))
            throw new ArgumentOutOfRangeException(nameof(maxValue), maxValue, "The maximum must be above the minimum.");
        Fill = fill;
        this.minValue = minValue;
        this.maxValue = maxValue;
        value = minValue;
    }

    public Image Fill { get; }

    public float minValue { get; }

    public float maxValue { get; }

    /// <summary>The shown value, kept between the minimum and the maximum.</summary>
    public float value
    {
        get => _value;
        set
        {
            _value = float.IsNaN(value) ? minValue : Math.Clamp(value, minValue, maxValue);
            Fill.FillAmount = (_value - minValue) / (maxValue - minValue);
        }
    }
}
