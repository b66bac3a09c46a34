namespace Ridevale.Game.Scenes;

/// <summary>
/// Shorthands from before the kit; a colour from here is the light theme's and does not follow a switch,
/// so converted builders use <see cref="Kit.Parts"/> and roles instead.
/// </summary>
internal static class UiLook
{
    public static readonly Color ink = Theme.Light[Role.Ink];
    public static readonly Color inkSoft = Theme.Light[Role.InkSoft];
    public static readonly Color shadow = Theme.Light[Role.Shadow];

    public static Image Icon(Scene scene, RectTransform parent, string name, string sprite, Vector2 anchor, Vector2 pivot, Vector2 position, float size)
    {
        var rt = scene.CreateWidget(name, parent.transform).Place(anchor, pivot, position, new Vector2(size, size));
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        return image;
    }

    public static Text Label(RectTransform rt, string text, float size, Color color, bool bold, TextAlignment alignment)
    {
        var label = rt.gameObject.AddComponent<Text>();
        label.fontSize = size;
        label.color = color;
        label.bold = bold;
        label.alignment = alignment;
        label.text = text;
        return label;
    }
}
