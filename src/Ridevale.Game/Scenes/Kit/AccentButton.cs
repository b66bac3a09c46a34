namespace Ridevale.Game.Scenes.Kit;

/// <summary>
/// The accent button: a filled capsule of an accent colour with white bold letters that carry a soft
/// shadow. The dialogs' Collect / x2 / Buy / Cancel buttons, the escape menu, the journey's Exit, the
/// quests' Claim, the save row's Export / Import and the cheat buttons are accent buttons.
/// </summary>
public static class AccentButtons
{
    /// <summary>
    /// Makes the widget an accent button. The letters stretch over it inside the given margins; a radius
    /// below zero rounds the ends fully. The fill can be painted again later (a waiting button going grey).
    /// </summary>
    public static (Button button, Text label) AccentButton(Scene scene, RectTransform rt, string text, float fontSize, Role fill,
        float left = 30f, float right = 30f, float top = 8f, float bottom = 8f, float radius = -1f,
        Role shadow = Role.Shadow, float shadowOffset = 6f, bool letterShadow = true)
    {
        Parts.Box(rt, fill, radius < 0f ? rt.sizeDelta.Y / 2f : radius, shadow, shadowOffset);
        var labelRect = scene.CreateWidget("Label", rt.transform).Stretch(left, top, right, bottom);
        var label = Parts.Label(labelRect, text, fontSize, Role.OnAccent, bold: true, TextAlignment.Center);
        if (letterShadow)
            label.Paint(Role.OnAccent, shadow: Role.Shadow);
        label.shrinkToFit = true;
        return (rt.gameObject.AddComponent<Button>(), label);
    }
}
