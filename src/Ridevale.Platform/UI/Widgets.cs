namespace Ridevale.Platform.UI;

// The state of the interface controls the game drives. The layout (UiSystem) places them, the window
// draws them, and the game and the tests press them the same way. Sizes are canvas units: pixels of the
// 1080 x 1920 reference screen.

/// <summary>Something drawn in a widget's rectangle, with a colour, that may take touches.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;

    /// <summary>
    /// Which of the game's theme colours <see cref="color"/>, the shadow and the outline take, so a change of
    /// theme can re-colour the tree; 0 is a colour of the widget's own. The engine never reads them.
    /// </summary>
    public int colorRole, shadowRole, outlineRole;

    /// <summary>Whether a touch on this graphic stops there (a backdrop that keeps taps off the city).</summary>
    public bool raycastTarget;
}

public enum TextAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>
/// A text label; rich-text tags and inline sprites are kept in the text as written (see
/// <see cref="RichText"/>). Labels that change every frame (a counting total) write characters into the
/// label's own buffer, so no string is made until someone asks for <see cref="text"/>.
/// </summary>
public sealed class Text : Graphic
{
    private char[] buffer = new char[32];
    private int length;
    private string? cached = "";

    /// <summary>Height of a line's letters in canvas units.</summary>
    public float fontSize = 36f;

    public bool bold;

    public TextAlignment alignment = TextAlignment.Center;

    /// <summary>When false, tags are shown as written.</summary>
    public bool richText = true;

    /// <summary>Shrinks the letters to fit the rectangle's width instead of running past it.</summary>
    public bool shrinkToFit;

    /// <summary>Drawn a little below the letters, so light text stays readable over the city; clear for none.</summary>
    public Color shadowColor = Color.clear;

    /// <summary>A thin edge round each letter, for amounts that float over the city; clear for none.</summary>
    public Color outlineColor = Color.clear;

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

public enum ImageType
{
    /// <summary>The whole rectangle.</summary>
    Simple,
    /// <summary>Only the share <see cref="Image.fillAmount"/> of it, by <see cref="Image.fillMethod"/>.</summary>
    Filled,
}

public enum FillMethod
{
    /// <summary>From the left edge (or the right, with <see cref="Image.fillFromEnd"/>).</summary>
    Horizontal,
    /// <summary>From the bottom edge (or the top, with <see cref="Image.fillFromEnd"/>).</summary>
    Vertical,
    /// <summary>A pie from twelve o'clock, clockwise (anticlockwise with <see cref="Image.fillFromEnd"/>).</summary>
    Radial360,
}

/// <summary>
/// A panel or an icon. With no sprite it is a rectangle of its colour, rounded by
/// <see cref="cornerRadius"/>; with a sprite (an icon name, see <see cref="SpriteAssets"/>) it is that
/// icon, tinted by the colour and kept square in the middle of the rectangle.
/// </summary>
public sealed class Image : Graphic
{
    public string sprite = "";

    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public bool fillFromEnd;

    /// <summary>0 to 1; counts only for <see cref="ImageType.Filled"/> images.</summary>
    public float fillAmount = 1f;

    /// <summary>Corner radius in canvas units; half the shorter side makes a pill or a circle.</summary>
    public float cornerRadius;

    public Color outlineColor = Color.clear;
    public float outlineWidth;

    /// <summary>A copy of the shape drawn <see cref="shadowOffset"/> units lower; clear for none.</summary>
    public Color shadowColor = Color.clear;
    public float shadowOffset = 6f;
}

/// <summary>A tappable control: handlers run in the order they were added.</summary>
public sealed class Button : Component
{
    private readonly List<Action> onClick = [];

    public bool interactable = true;

    /// <summary>A finger went down on the button and is still over it; the window draws it pressed.</summary>
    public bool isPressed { get; internal set; }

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
