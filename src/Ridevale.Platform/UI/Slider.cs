namespace Ridevale.Platform.UI;

/// <summary>
/// A horizontal slider. Its value stays within <see cref="minValue"/> and <see cref="maxValue"/>, rounded
/// to whole numbers when asked; handlers run each time the value actually changes.
/// </summary>
public sealed class Slider : Component
{
    private readonly List<Action<float>> onValueChanged = [];
    private float valueField;

    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public bool interactable = true;

    public Color backgroundColor = new(0.85f, 0.87f, 0.9f);
    public Color fillColor = new(0.41f, 0.7f, 0.26f);
    public Color handleColor = Color.white;

    public float value
    {
        get => valueField;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a share of the range, 0 to 1.</summary>
    public float normalizedValue
    {
        get => maxValue > minValue ? (valueField - minValue) / (maxValue - minValue) : 0f;
        set => Set(minValue + Math.Clamp(value, 0f, 1f) * (maxValue - minValue), notify: true);
    }

    public void AddListener(Action<float> action) => onValueChanged.Add(action);

    public void RemoveAllListeners() => onValueChanged.Clear();

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    private void Set(float newValue, bool notify)
    {
        var low = Math.Min(minValue, maxValue);
        var high = Math.Max(minValue, maxValue);
        newValue = Math.Clamp(newValue, low, high);
        if (wholeNumbers)
            newValue = MathF.Round(newValue, MidpointRounding.AwayFromZero);
        if (newValue == valueField)
            return;
        valueField = newValue;
        if (!notify)
            return;
        for (var i = 0; i < onValueChanged.Count; i++)
            onValueChanged[i](newValue);
    }
}
