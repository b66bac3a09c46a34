namespace Ridevale.Game.Scenes.Kit;

/// <summary>
/// The amount box: a soft rounded box holding one large amount in the middle, as a reward is shown
/// before it is taken (the gift panels, the shop's confirmation, the journey's and the welcome-back
/// rewards).
/// </summary>
public static class AmountBoxes
{
    /// <summary>Makes the widget an amount box and returns its text, empty until the screen fills it.</summary>
    public static Text AmountBox(Scene scene, RectTransform rt, string textName, Role fill, float radius, float fontSize,
        float side = 30f, float vertical = 0f)
    {
        Parts.Box(rt, fill, radius);
        var textRect = scene.CreateWidget(textName, rt.transform).Stretch(side, vertical, side, vertical);
        var text = Parts.Label(textRect, "", fontSize, Role.Ink, bold: true, TextAlignment.Center);
        text.shrinkToFit = true;
        return text;
    }
}
