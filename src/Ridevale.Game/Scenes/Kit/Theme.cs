namespace Ridevale.Game.Scenes.Kit;

// How a builder uses the kit
// --------------------------
// Colours are never written into a widget by value: a builder names the role and the theme in force
// gives the colour, e.g. `image.Paint(Role.Surface, shadow: Role.Shadow)` or `text.Paint(Role.Ink)`.
// The role stays on the widget (Graphic.colorRole and friends), so when the player or the desktop
// switches the theme, ThemeKeeper re-colours the whole tree once; nothing is paid in frames where the
// theme stays. Code that changes a colour later (a button going grey) paints a role too, never a value.
// Sizes come from TypeScale, Radius and Spacing below. The parts (Parts.cs, AccentButton.cs) build what
// several screens share: Card, RoundButton, AccentButton, Pill, the choice rows, SwitchRow, ListRow,
// Purchase; the price line is AffordLines and the panel frame PopupShell. A builder keeps its
// placements and its wiring, and asks the parts for the look.
// A colour with no role (the city's own colours, an icon's white tint) is kept as written.

/// <summary>What a colour is for; the theme in force says which colour that is. Values are stored on widgets only.</summary>
public enum Role
{
    None = 0,
    /// <summary>Cards, panels, dialogs.</summary>
    Surface,
    /// <summary>The HUD's cards, a shade see-through over the city.</summary>
    SurfaceGlass,
    /// <summary>A row or box set into a card.</summary>
    SurfaceSoft,
    Ink,
    InkSoft,
    /// <summary>Letters on a refused (grey) button.</summary>
    InkDimmed,
    /// <summary>Letters and icons on a coloured button.</summary>
    OnAccent,
    /// <summary>A gain: "+12/s".</summary>
    Positive,
    /// <summary>The gold of coins, level badges and diamonds' captions.</summary>
    Price,
    /// <summary>Tabs, idle choice pills, small boxes.</summary>
    Chip,
    /// <summary>The disc behind an icon.</summary>
    IconDisc,
    CloseFill,
    /// <summary>The dim behind a dialog.</summary>
    Scrim,
    /// <summary>The darker dim behind the HUD's full-screen cards.</summary>
    ScrimDeep,
    Shadow,
    ShadowCard,
    ShadowSoft,
    Toast,
    ButtonEnable,
    ButtonDisable,
    ButtonOrange,
    ButtonGreen,
    ButtonPink,
    /// <summary>The settings' "Export save", apart from the warm buttons beside it.</summary>
    ButtonBlue,
    /// <summary>Cancel in the shop's confirmation: a quiet grey that still carries white letters.</summary>
    ButtonCancel,
    /// <summary>Cancel in the import question, a shade deeper, as Confirm there overwrites the game.</summary>
    ButtonCancelDeep,
    /// <summary>A diamond reward's number (the quests' rewards).</summary>
    DiamondInk,
    PinkSoft,
    OrangeSoft,
    GreenSoft,
    RowActive,
    RowInactive,
    SwitchOff,
    /// <summary>The red dot of something waiting.</summary>
    Alert,
    LetterShadowLive,
    LetterShadowDimmed,
    /// <summary>The faint drop under white letters on a coloured button.</summary>
    LetterShadow,
    /// <summary>The hint pill over the city ("Tap the city to speed up!").</summary>
    Banner,
    /// <summary>The touch guide's hand and ripple, over the city: the same in every theme.</summary>
    Hand,
    HandEdge,
    HandFold,
    Ripple,
    RippleEdge,
    /// <summary>An icon's tint on a chosen tab, and on an idle one.</summary>
    IconLive,
    IconIdle,
    /// <summary>The labels standing in the city keep the city's colours in every theme.</summary>
    CityBubble,
    CityBar,
    CityInk,
    Progress,
    CoinRim,
    FloatCoin,
    FloatCoinEdge,
    FloatCash,
    FloatCashEdge,
    /// <summary>A currency icon on a refused button, and the city's padlock on one.</summary>
    IconDimmed,
    LockDimmed,
}

/// <summary>
/// The interface's look in one place: a colour for every <see cref="Role"/>, in a light and a dark
/// variant. Light holds the colours the game has always had.
/// </summary>
public sealed class Theme
{
    private readonly Color[] colors;

    public string name { get; }

    private Theme(string name, Dictionary<Role, Color> byRole)
    {
        this.name = name;
        colors = new Color[Enum.GetValues<Role>().Length];
        foreach (var role in Enum.GetValues<Role>())
        {
            if (role == Role.None)
                continue;
            colors[(int)role] = byRole.TryGetValue(role, out var c)
                ? c
                : throw new InvalidOperationException($"Theme '{name}' has no colour for {role}.");
        }
    }

    public Color this[Role role] => colors[(int)role];

    /// <summary>Every role the theme colours, with its colour.</summary>
    public IEnumerable<(Role role, Color color)> All =>
        Enum.GetValues<Role>().Where(r => r != Role.None).Select(r => (r, colors[(int)r]));

    private static Color Hex(string hex) => Services.ColorHex.GetColorFromString(hex);

    // One line a role: its light colour (the game's first look), then its dark one. In the dark, the
    // accents (pink, orange, green, the alert red) stay: they read on both and a purchase button's
    // colour is its state; surfaces go slate, inks go pale, soft tints become deep ones. The city's own
    // labels and the touch guide over the streets keep one colour in both.
    private static readonly (Role role, Color light, Color dark)[] table =
    [
        (Role.Surface, Color.white, Hex("222638")),
        (Role.SurfaceGlass, new(1f, 1f, 1f, 0.97f), new(0.133f, 0.149f, 0.22f, 0.97f)),
        (Role.SurfaceSoft, Hex("F3F5FA"), Hex("2B3046")),
        (Role.Ink, Hex("2E3350"), Hex("ECEEF7")),
        (Role.InkSoft, Hex("6E7491"), Hex("A7ADC9")),
        (Role.InkDimmed, new(0.36f, 0.38f, 0.47f, 1f), Hex("B4B8C8")),
        (Role.OnAccent, Color.white, Color.white),
        (Role.Positive, Hex("3E9B3A"), Hex("7FD673")),
        (Role.Price, Hex("C98A00"), Hex("FFC83D")),
        (Role.Chip, Hex("EEF1F7"), Hex("30364D")),
        (Role.IconDisc, Hex("DDF1FA"), Hex("253B4D")),
        (Role.CloseFill, Hex("EEF0F6"), Hex("343A52")),
        (Role.Scrim, new(0.09f, 0.11f, 0.2f, 0.55f), new(0.02f, 0.02f, 0.06f, 0.7f)),
        (Role.ScrimDeep, new(0.08f, 0.09f, 0.16f, 0.6f), new(0.02f, 0.02f, 0.06f, 0.75f)),
        (Role.Shadow, new(0.12f, 0.14f, 0.25f, 0.22f), new(0f, 0f, 0.02f, 0.4f)),
        (Role.ShadowCard, new(0.12f, 0.14f, 0.25f, 0.25f), new(0f, 0f, 0.02f, 0.45f)),
        (Role.ShadowSoft, new(0.12f, 0.14f, 0.25f, 0.12f), new(0f, 0f, 0.02f, 0.25f)),
        (Role.Toast, new(0.13f, 0.15f, 0.24f, 0.9f), new(0.3f, 0.33f, 0.46f, 0.94f)),
        (Role.ButtonEnable, Hex("FB608A"), Hex("FB608A")),
        (Role.ButtonDisable, Hex("D1D1D1"), Hex("4B5066")),
        (Role.ButtonOrange, Hex("FDB913"), Hex("FDB913")),
        (Role.ButtonGreen, Hex("69B342"), Hex("69B342")),
        (Role.ButtonPink, Hex("F8608A"), Hex("F8608A")),
        (Role.ButtonBlue, Hex("4E9BE6"), Hex("4E9BE6")),
        (Role.ButtonCancel, Hex("B5BACB"), Hex("5A6078")),
        (Role.ButtonCancelDeep, Hex("9AA0B8"), Hex("656C88")),
        (Role.DiamondInk, Hex("2A7FB8"), Hex("6FC3F5")),
        (Role.PinkSoft, Hex("FFE3EB"), Hex("4D2636")),
        (Role.OrangeSoft, Hex("FFF0C7"), Hex("4A3C1C")),
        (Role.GreenSoft, Hex("E0F2D4"), Hex("27402A")),
        (Role.RowActive, Hex("e2f4f9"), Hex("24394A")),
        (Role.RowInactive, Hex("e4e4e4"), Hex("2C2F3B")),
        (Role.SwitchOff, Hex("C9CDD8"), Hex("4B5066")),
        (Role.Alert, Hex("F0483E"), Hex("F0483E")),
        (Role.LetterShadowLive, new(0.45f, 0.1f, 0.22f, 0.55f), new(0.45f, 0.1f, 0.22f, 0.55f)),
        (Role.LetterShadowDimmed, new(1f, 1f, 1f, 0.35f), new(0f, 0f, 0f, 0.35f)),
        (Role.LetterShadow, new(0f, 0f, 0f, 0.18f), new(0f, 0f, 0f, 0.18f)),
        (Role.Banner, new(0.13f, 0.15f, 0.24f, 0.9f), new(0.13f, 0.15f, 0.24f, 0.9f)),
        (Role.Hand, Color.white, Color.white),
        (Role.HandEdge, Hex("2E3350"), Hex("2E3350")),
        (Role.HandFold, Hex("D5D9E6"), Hex("D5D9E6")),
        (Role.Ripple, new(1f, 1f, 1f, 0.8f), new(1f, 1f, 1f, 0.8f)),
        (Role.RippleEdge, new(1f, 1f, 1f, 0.9f), new(1f, 1f, 1f, 0.9f)),
        (Role.IconLive, Color.white, Color.white),
        (Role.IconIdle, new(1f, 1f, 1f, 0.75f), new(1f, 1f, 1f, 0.75f)),
        (Role.CityBubble, new(1f, 1f, 1f, 0.96f), new(1f, 1f, 1f, 0.96f)),
        (Role.CityBar, new(1f, 1f, 1f, 0.95f), new(1f, 1f, 1f, 0.95f)),
        (Role.CityInk, Hex("2E3350"), Hex("2E3350")),
        (Role.Progress, Hex("7DD15C"), Hex("7DD15C")),
        (Role.CoinRim, Hex("E3A21A"), Hex("E3A21A")),
        (Role.FloatCoin, Hex("FFD23F"), Hex("FFD23F")),
        (Role.FloatCoinEdge, Hex("7A4A00"), Hex("7A4A00")),
        (Role.FloatCash, Hex("A5EB7E"), Hex("A5EB7E")),
        (Role.FloatCashEdge, Hex("1F5A22"), Hex("1F5A22")),
        (Role.IconDimmed, new(0.62f, 0.62f, 0.66f, 1f), new(0.62f, 0.62f, 0.66f, 1f)),
        (Role.LockDimmed, new(0.9f, 0.9f, 0.9f, 0.9f), new(0.9f, 0.9f, 0.9f, 0.9f)),
    ];

    public static readonly Theme Light = new("Light", table.ToDictionary(r => r.role, r => r.light));
    public static readonly Theme Dark = new("Dark", table.ToDictionary(r => r.role, r => r.dark));
}

/// <summary>The colours of the bursts: confetti, taps and upgrade sparks, the same in every theme.</summary>
public static class Bursts
{
    public static readonly string[] Party = ["FF6B8B", "FFD23F", "6FD3F7", "8BE36B", "B68CFF"];
    public static readonly string[] Tap = ["FFFFFF", "FFF3B0", "FFD23F"];
    public static readonly string[] Upgrade = ["FFD23F", "FFF3B0", "FFFFFF", "FFB627"];
}

/// <summary>Letter sizes in canvas units, by what the text is.</summary>
public static class TypeScale
{
    public const float DialogTitle = 66f;
    public const float Title = 56f;
    public const float Heading = 52f;
    public const float Body = 44f;
    public const float Small = 36f;
    public const float Caption = 30f;
}

/// <summary>Corner radii in canvas units.</summary>
public static class Radius
{
    public const float Dialog = 56f;
    public const float Card = 40f;
    public const float Row = 32f;
}

/// <summary>Gaps in canvas units.</summary>
public static class Spacing
{
    /// <summary>Between a dialog's edge and its content.</summary>
    public const float Edge = 48f;
    public const float Gap = 24f;
    /// <summary>How far a card's shadow falls.</summary>
    public const float ShadowDrop = 12f;
}

/// <summary>Colouring widgets by role from the theme of the game they belong to.</summary>
public static class Paints
{
    /// <summary>Gives the graphic its roles and their colours now; a later theme switch re-colours it.</summary>
    public static T Paint<T>(this T graphic, Role color, Role shadow = Role.None, Role outline = Role.None) where T : Graphic
    {
        graphic.colorRole = (int)color;
        if (shadow != Role.None)
            graphic.shadowRole = (int)shadow;
        if (outline != Role.None)
            graphic.outlineRole = (int)outline;
        ThemeKeeper.Apply(ThemeKeeper.Of(graphic.application).current, graphic);
        return graphic;
    }

    /// <summary>The theme in force in the graphic's game.</summary>
    public static Theme ThemeOf(Component component) => ThemeKeeper.Of(component.application).current;
}
