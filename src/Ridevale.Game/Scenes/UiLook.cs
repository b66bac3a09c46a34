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

    /// <summary>
    /// The line of an unlock that names the car type it makes buyable: the car's picture and "Unlocks
    /// City Taxi" on a soft pill, on a line of its own so it does not read as one of the rewards.
    /// </summary>
    public static (GameObject line, Text text, Image icon) UnlocksCarLine(Scene scene, RectTransform parent, float top, float width, Color fill)
    {
        var rt = scene.CreateWidget("UnlocksCar", parent.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, top), new Vector2(width, 96f));
        var pill = rt.gameObject.AddComponent<Image>();
        pill.color = fill;
        pill.cornerRadius = 48f;
        var icon = Icon(scene, rt, "Icon", "", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(20f, 0f), 80f);
        var textRect = scene.CreateWidget("Text", rt.transform).Stretch(left: 116f, right: 28f);
        var text = Label(textRect, "", 44f, ink, bold: true, TextAlignment.Center);
        text.shrinkToFit = true;
        return (rt.gameObject, text, icon);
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
