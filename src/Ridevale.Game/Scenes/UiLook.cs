using System.Numerics;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Scenes;

/// <summary>What the interface builders share: the ink colours, the card shadow, labels and icons.</summary>
internal static class UiLook
{
    public static readonly Color ink = ColorHex.GetColorFromString("2E3350");
    public static readonly Color inkSoft = ColorHex.GetColorFromString("6E7491");
    public static readonly Color shadow = new(0.12f, 0.14f, 0.25f, 0.22f);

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
