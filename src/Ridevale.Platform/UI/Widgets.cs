namespace Ridevale.Platform.UI;

// The state of the interface controls the game drives. The window lays them out and draws them; the
// game and the tests read and press them the same way.

/// <summary>
/// A text label; rich-text tags and inline sprites are kept in the text as written. Labels that change
/// every frame (a counting total) write characters into the label's own buffer, so no string is made
/// until someone asks for <see cref="text"/>.
/// </summary>
public sealed class Text : Component
{
    private char[] buffer = new char[32];
    private int length;
    private string? cached = "";

    public Color color = Color.white;

    /// <summary>Changes each time the characters do, so a renderer can keep its own copy until then.</summary>
    public int version { get; private set; }

    public string text
    {
        get => cached ??= new string(buffer, 0, length);
        set
        {
            value ??= "";
            if (cached is not null && string.Equals(cached, value, StringComparison.Ordinal))
                return;
            Write(value);
            cached = value;
        }
    }

    public ReadOnlySpan<char> chars => buffer.AsSpan(0, length);

    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(chars))
            return;
        Write(value);
        cached = null;
    }

    private void Write(ReadOnlySpan<char> value)
    {
        if (value.Length > buffer.Length)
            buffer = new char[Math.Max(value.Length, buffer.Length * 2)];
        value.CopyTo(buffer);
        length = value.Length;
        version++;
    }
}

/// <summary>An image whose fill amount (0 to 1) shows progress.</summary>
public sealed class Image : Component
{
    public string sprite = "";
    public Color color = Color.white;
    public float fillAmount = 1f;
}

/// <summary>A tappable control: handlers run in the order they were added.</summary>
public sealed class Button : Component
{
    private readonly List<Action> onClick = [];

    public bool interactable = true;

    public void AddListener(Action action) => onClick.Add(action);

    public void RemoveAllListeners() => onClick.Clear();

    /// <summary>What a tap does: nothing unless the button is shown and interactable.</summary>
    public bool Press()
    {
        if (!interactable || !gameObject.activeInHierarchy)
            return false;
        foreach (var action in onClick.ToArray())
            action();
        return true;
    }
}

/// <summary>The touch receiver of a canvas: while it is switched off, no control under it takes a touch.</summary>
public sealed class GraphicRaycaster : Behaviour
{
}
