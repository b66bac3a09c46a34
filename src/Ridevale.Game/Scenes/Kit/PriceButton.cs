namespace Ridevale.Game.Scenes.Kit;

/// <summary>
/// The kit's price button line, used by the building and car rows, the shop and the HUD's offers:
/// the "in 2m 05s" line inside a price button: while it shows, the price moves up to the button's top
/// part and the line takes the bottom.
/// </summary>
internal static class AffordLines
{
    // How far the line sits above the button's bottom edge.
    private const float lineLift = 6f;

    public static TimeToAfford Add(Scene scene, RectTransform button, RectTransform cost, GameManager game, AffordCurrency currency,
        Func<BigInt?> price, float lineHeight, float fontSize, float left = 16f, float right = 16f)
    {
        var rt = scene.CreateWidget("TimeToAfford", button.transform).Stretch(left: left, right: right);
        rt.anchorMin = new Vector2(0f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.anchoredPosition = new Vector2((left - right) / 2f, -lineLift);
        rt.sizeDelta = new Vector2(-(left + right), lineHeight);
        var label = rt.gameObject.AddComponent<Text>();
        label.fontSize = fontSize;
        label.Paint(Role.Ink);
        label.bold = true;
        label.alignment = TextAlignment.Center;
        label.shrinkToFit = true;
        rt.gameObject.SetActive(false);

        var (size, position) = (cost.sizeDelta, cost.anchoredPosition);
        var line = button.gameObject.AddComponent<TimeToAfford>();
        line.gameManager = game;
        line.currency = currency;
        line.label = label;
        line.price = price;
        // The price gives up the line and the gap under it, or its bottom would run into the line.
        var room = lineHeight + lineLift;
        line.onShown = on =>
        {
            cost.sizeDelta = on ? size with { Y = size.Y - room } : size;
            cost.anchoredPosition = on ? position with { Y = position.Y - room / 2f } : position;
        };
        return line;
    }
}
