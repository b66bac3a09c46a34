namespace Ridevale.Game.Scenes.Kit;

public static partial class Parts
{
    /// <summary>
    /// The accent button: a filled capsule of an accent colour with white bold letters. The dialogs' OK /
    /// Collect / x2 / Buy / Cancel, the franchise's Invest, Sell and its question, the escape menu, the
    /// journey's Exit, the quests' Claim, the save row's Export / Import and the cheat buttons are accent
    /// buttons. The letters stretch over it inside the given margins; a radius below zero rounds the ends
    /// fully. The fill can be painted again later (a waiting button going grey).
    /// </summary>
    public static (Button button, Text label) AccentButton(Scene scene, RectTransform rt, string text, float fontSize, Role fill,
        float left = 30f, float right = 30f, float top = 8f, float bottom = 8f, float radius = -1f,
        Role shadow = Role.Shadow, float shadowOffset = 6f, bool letterShadow = true)
    {
        Box(rt, fill, radius < 0f ? rt.sizeDelta.Y / 2f : radius, shadow, shadowOffset);
        var labelRect = scene.CreateWidget("Label", rt.transform).Stretch(left, top, right, bottom);
        var label = Label(labelRect, text, fontSize, Role.OnAccent, bold: true, TextAlignment.Center);
        if (letterShadow)
            label.Paint(Role.OnAccent, shadow: Role.LetterShadow);
        label.shrinkToFit = true;
        return (rt.gameObject.AddComponent<Button>(), label);
    }

    /// <summary>An accent button on a new child widget, placed in its parent.</summary>
    public static (Button button, Text label) AccentButton(Scene scene, RectTransform parent, string name, string text, Role fill,
        Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, float fontSize = 54f, float shadowOffset = 6f) =>
        AccentButton(scene, scene.CreateWidget(name, parent.transform).Place(anchor, pivot, position, size), text, fontSize, fill,
            shadowOffset: shadowOffset);
}
