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

    public static Image Icon(Scene scene, RectTransform parent, string name, string sprite, Vector2 anchor, Vector2 pivot, Vector2 position, float size) =>
        Parts.Icon(scene, parent, name, sprite, anchor, pivot, position, size);

    public static Text Label(RectTransform rt, string text, float size, Color color, bool bold, TextAlignment alignment)
    {
        var label = Parts.Label(rt, text, size, Role.None, bold, alignment);
        label.color = color;
        return label;
    }
}
