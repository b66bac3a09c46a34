namespace Ridevale.Game.Scenes.Kit;

/// <summary>
/// The named parts screens are built from. Each takes its colours by role (see Theme.cs), so a screen
/// file says what is where and the look stays here.
/// </summary>
public static partial class Parts
{
    /// <summary>A filled, rounded rectangle stretched over its parent's rectangle or placed by the caller.</summary>
    public static Image Box(RectTransform rt, Role fill, float radius, Role shadow = Role.None, float shadowOffset = 6f)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.cornerRadius = radius;
        image.shadowOffset = shadowOffset;
        return image.Paint(fill, shadow);
    }

    /// <summary>A new child widget holding a <see cref="Box"/>.</summary>
    public static Image Box(Scene scene, RectTransform parent, string name, Role fill, float radius) =>
        Box(scene.CreateWidget(name, parent.transform).Stretch(), fill, radius);

    /// <summary>A text in the widget's rectangle, coloured by its role.</summary>
    public static Text Label(RectTransform rt, string text, float size, Role ink, bool bold, TextAlignment alignment)
    {
        var label = rt.gameObject.AddComponent<Text>();
        label.fontSize = size;
        label.bold = bold;
        label.alignment = alignment;
        label.text = text;
        return label.Paint(ink);
    }

    /// <summary>A child text stretched over its parent, shrinking to fit its width.</summary>
    public static Text Label(Scene scene, RectTransform parent, string name, string text, float size, Role ink, bool bold,
        TextAlignment alignment = TextAlignment.Center)
    {
        var label = Label(scene.CreateWidget(name, parent.transform).Stretch(), text, size, ink, bold, alignment);
        label.shrinkToFit = true;
        return label;
    }

    /// <summary>A child rounded rectangle, left for the caller to place.</summary>
    public static Image Panel(Scene scene, RectTransform parent, string name, Role fill, float radius)
    {
        var image = scene.CreateWidget(name, parent.transform).gameObject.AddComponent<Image>();
        image.cornerRadius = radius;
        return image.Paint(fill);
    }

    /// <summary>An icon of the sprite atlas, square, at a point of its parent; its own colours.</summary>
    public static Image Icon(Scene scene, RectTransform parent, string name, string sprite, Vector2 anchor, Vector2 pivot, Vector2 position, float size)
    {
        var rt = scene.CreateWidget(name, parent.transform).Place(anchor, pivot, position, new Vector2(size, size));
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        return image;
    }

    /// <summary>
    /// The card: a surface with rounded corners and a soft shadow. The HUD's cards, a panel's rows, the
    /// building and car list items and the dialogs' inner boxes are cards.
    /// </summary>
    public static Image Card(RectTransform rt, Role fill = Role.Surface, float radius = Radius.Card, Role shadow = Role.Shadow, float shadowOffset = 6f) =>
        Box(rt, fill, radius, shadow, shadowOffset);

    /// <summary>
    /// The pill: a soft box with one bold text in it, a capsule unless a radius is given. The HUD's
    /// counters, a row's level badge, the milestones' bonus and the stats' range pills are pills; so are
    /// the boxes that show an amount large before it is taken (the gift panels, the shop's confirmation,
    /// the journey's and the welcome-back rewards).
    /// </summary>
    public static (Image fill, Text text) Pill(Scene scene, RectTransform rt, string text, float fontSize, Role fill, Role ink,
        float textLeft = 20f, float textRight = 20f, float radius = -1f, float textVertical = 0f, string textName = "Text")
    {
        var image = Box(rt, fill, radius < 0f ? rt.sizeDelta.Y / 2f : radius);
        var textRect = scene.CreateWidget(textName, rt.transform).Stretch(textLeft, textVertical, textRight, textVertical);
        var label = Label(textRect, text, fontSize, ink, bold: true, TextAlignment.Center);
        label.shrinkToFit = true;
        return (image, label);
    }

    /// <summary>
    /// The round HUD button: a surface disc with a tinted inner disc and an icon, its label under it,
    /// the whole slot taking the tap. The HUD's bottom row and the chest buttons use it.
    /// </summary>
    public static Button RoundButton(Scene scene, RectTransform rt, string label, float discSize, float labelWidth, Role disc, string icon, float iconSize = 76f)
    {
        var circle = scene.CreateWidget("Circle", rt.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(discSize, discSize));
        Box(circle, Role.Surface, discSize / 2f, Role.Shadow);
        var inner = scene.CreateWidget("Disc", circle.transform).Stretch(10f, 10f, 10f, 10f);
        Box(inner, disc, (discSize - 20f) / 2f);
        if (icon.Length > 0)
            Icon(scene, circle, "Icon", icon, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, iconSize);

        var text = scene.CreateWidget("Label", rt.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, discSize + 6f), new Vector2(labelWidth, 50f));
        var caption = Label(text, label, TypeScale.Small, Role.Ink, bold: true, TextAlignment.Center).Paint(Role.Ink, outline: Role.Surface);
        caption.shrinkToFit = true;
        return rt.gameObject.AddComponent<Button>();
    }

    /// <summary>
    /// One row of choice pills (x1 / x10 / Max, a number format, "Upgrade scenes", "Theme"): the chosen
    /// pill filled with the accent, the others idle. Call it again whenever the choice changes.
    /// </summary>
    public static void Choice(Button button, Text label, bool chosen, Role idleFill)
    {
        if (button.gameObject.GetComponent<Image>() is { } image)
            image.Paint(chosen ? Role.ButtonEnable : idleFill);
        label.Paint(chosen ? Role.OnAccent : Role.InkSoft);
    }

    /// <summary>
    /// A settings row of choice pills under its title ("Upgrade scenes", "Theme"): a soft strip, the title
    /// at its top, one pill per choice at the given left edge and width, in the order given.
    /// </summary>
    public static (RectTransform row, (Button button, Text text)[] pills) ChoiceRow(Scene scene, RectTransform body, string name, string title,
        float y, float width, float height, (string name, string text, float x, float width)[] choices)
    {
        var row = scene.CreateWidget(name, body.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(width, height));
        Box(row, Role.SurfaceSoft, 36f);
        var label = Label(scene, row, "Title", title, TypeScale.Heading, Role.Ink, bold: true, TextAlignment.Left);
        label.gameObject.Rect().Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(40f, 14f), new Vector2(width - 80f, 80f));
        var pills = new (Button, Text)[choices.Length];
        for (var i = 0; i < choices.Length; i++)
        {
            var (pillName, text, x, pillWidth) = choices[i];
            var rt = scene.CreateWidget(pillName, row.transform)
                .Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(x, 110f), new Vector2(pillWidth, 92f));
            var image = rt.gameObject.AddComponent<Image>();
            image.cornerRadius = 46f;
            var pillText = Label(scene, rt, "Label", text, TypeScale.Small, Role.Ink, bold: true, TextAlignment.Center);
            pillText.gameObject.Rect().Stretch(left: 14f, right: 14f);
            pills[i] = (rt.gameObject.AddComponent<Button>(), pillText);
        }
        return (row, pills);
    }

    /// <summary>
    /// A settings row with its title at the left and its choice pills at the right ("Numbers", "Theme"):
    /// the first pill at the right edge, the others leftwards, 10 units apart; the title keeps clear of
    /// the last <paramref name="titleRight"/> units.
    /// </summary>
    public static (RectTransform row, (Button button, Text text)[] pills) InlineChoiceRow(Scene scene, RectTransform body, string name, string title,
        float y, float width, float titleRight, (string name, string text, float width)[] fromRight)
    {
        var row = scene.CreateWidget(name, body.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(width, 140f));
        Box(row, Role.SurfaceSoft, 36f);
        var label = Label(scene, row, "Title", title, TypeScale.Heading, Role.Ink, bold: true, TextAlignment.Left);
        label.gameObject.Rect().Stretch(left: 40f, top: 10f, right: titleRight, bottom: 10f);
        var pills = new (Button, Text)[fromRight.Length];
        var x = -28f;
        for (var i = 0; i < fromRight.Length; i++)
        {
            var (pillName, text, pillWidth) = fromRight[i];
            var rt = scene.CreateWidget(pillName, row.transform)
                .Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(x, 0f), new Vector2(pillWidth, 92f));
            x -= pillWidth + 10f;
            var image = rt.gameObject.AddComponent<Image>();
            image.cornerRadius = 46f;
            var pillText = Label(scene, rt, "Label", text, TypeScale.Small, Role.Ink, bold: true, TextAlignment.Center);
            pillText.gameObject.Rect().Stretch(left: 10f, right: 10f);
            pills[i] = (rt.gameObject.AddComponent<Button>(), pillText);
        }
        return (row, pills);
    }

    /// <summary>
    /// A purchase button's look: a capsule that is pink when it can be bought and grey when not. The colour
    /// is the state, so the panels compare against the live colour.
    /// </summary>
    public static void Purchase(Button button, Text label, bool live)
    {
        var image = button.gameObject.GetComponent<Image>()
            ?? throw new InvalidOperationException($"Button '{button.name}' needs an image: its colour is the purchase state.");
        image.Paint(live ? Role.ButtonEnable : Role.ButtonDisable);
        PanelLook.Letters(label, live);
    }

    /// <summary>
    /// The switch row of the settings (music, sound, reminders, statistics): a soft row with a name on the
    /// left and a switch on the right, a 0..1 slider on a coloured pill whose colour the setting paints.
    /// </summary>
    public static (Slider slider, Text state, Image pill) SwitchRow(Scene scene, RectTransform body, string name, string title, float y)
    {
        var row = scene.CreateWidget(name + "Row", body.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(784f, 140f));
        Parts.Box(row, Role.SurfaceSoft, 36f);
        var label = Label(scene, row, "Title", title, 52f, Role.Ink, bold: true, TextAlignment.Left);
        // A name too long for one line at the rows' size is given two, not smaller letters.
        label.gameObject.Rect().Stretch(left: 40f, top: 4f, right: 360f, bottom: 4f);
        var state = Label(scene, row, "State", "On", 44f, Role.InkSoft, bold: false, TextAlignment.Right);
        state.gameObject.Rect().Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-250f, 0f), new Vector2(110f, 60f));

        // A tap anywhere on the row, its name and the switch included, flips it. The slider only shows the
        // knob: taken by side, a tap just off the middle set the side it already had and did nothing.
        var rowToggle = row.gameObject.AddComponent<Button>();
        var pillRect = scene.CreateWidget("Switch" + name, row.transform)
            .Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-36f, 0f), new Vector2(196f, 92f));
        var pill = pillRect.gameObject.AddComponent<Image>();
        pill.Paint(Role.ButtonGreen);
        pill.cornerRadius = 46f;
        var toggle = pillRect.gameObject.AddComponent<Button>();

        var sliderRect = scene.CreateWidget("Slider" + name, pillRect.transform).Stretch(left: 46f, right: 46f);
        var slider = sliderRect.gameObject.AddComponent<Slider>();
        slider.interactable = false;
        slider.minValue = 0f;
        slider.maxValue = 1f;
        slider.wholeNumbers = true;
        slider.backgroundColor = Color.clear;
        slider.fillColor = Color.clear;
        slider.handleColor = Color.white;
        void Flip() => slider.value = slider.value == 1f ? 0f : 1f;
        toggle.AddListener(Flip);
        rowToggle.AddListener(Flip);
        return (slider, state, pill);
    }

    /// <summary>
    /// The list row: a soft rounded strip with an icon disc at its left and a title, as in the
    /// settings, the stats and the quests lists. Returns the strip and the title.
    /// </summary>
    public static (Image strip, Text title) ListRow(Scene scene, RectTransform rt, string title, string icon, float iconSize, Role fill = Role.SurfaceSoft)
    {
        var strip = Box(rt, fill, Radius.Row);
        var height = rt.sizeDelta.Y;
        var left = 24f;
        if (icon.Length > 0)
        {
            var disc = scene.CreateWidget("IconDisc", rt.transform)
                .Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(left, 0f), new Vector2(height - 28f, height - 28f));
            Box(disc, Role.IconDisc, (height - 28f) / 2f);
            Icon(scene, disc, "Icon", icon, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, iconSize);
            left += height - 28f + 24f;
        }
        var titleRect = scene.CreateWidget("Title", rt.transform).Stretch(left: left, right: 24f);
        var label = Label(titleRect, title, TypeScale.Body, Role.Ink, bold: true, TextAlignment.Left);
        label.shrinkToFit = true;
        return (strip, label);
    }

    /// <summary>
    /// The line of an unlock that names the car type it makes buyable: the car's picture and "Unlocks
    /// City Taxi" on a soft pill (the unlock hint and the confirmation), on a line of its own so it does not read as one of the rewards.
    /// </summary>
    public static (GameObject line, Text text, Image icon) UnlocksCarLine(Scene scene, RectTransform parent, float top, float width, Role fill)
    {
        var rt = scene.CreateWidget("UnlocksCar", parent.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, top), new Vector2(width, 96f));
        Box(rt, fill, 48f);
        var icon = Icon(scene, rt, "Icon", "", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(20f, 0f), 80f);
        var textRect = scene.CreateWidget("Text", rt.transform).Stretch(left: 116f, right: 28f);
        var text = Label(textRect, "", 44f, Role.Ink, bold: true, TextAlignment.Center);
        text.shrinkToFit = true;
        return (rt.gameObject, text, icon);
    }
}
