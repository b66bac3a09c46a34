using System.Runtime.CompilerServices;
using Ridevale.Platform.Services;
using Ridevale.Platform.Storage;

namespace Ridevale.Game.Scenes.Kit;

/// <summary>The player's "Theme" choice.</summary>
public enum ThemeChoice
{
    Light = 0,
    Dark = 1,
    FollowDesktop = 2,
}

/// <summary>
/// Holds the theme in force of one running game and re-colours the interface when it changes: once a
/// frame it reads the desktop's wish (a field read, so a quiet frame costs nothing more) and, when the
/// player's choice or that wish asks for the other theme, paints every widget of every scene by its roles.
/// </summary>
public sealed class ThemeKeeper : Behaviour
{
    public const string THEME_KEY = Core.KeyGame.THEME;

    private static readonly ConditionalWeakTable<Application, ThemeKeeper> keepers = new();

    private readonly List<Graphic> graphics = [];
    private ThemeChoice choice;
    private Theme? inForce;

    /// <summary>The theme widgets are painted with now.</summary>
    public Theme current => inForce ??= Resolve(choice, application.Services.Appearance.colorScheme);

    public ThemeChoice Choice => choice;

    /// <summary>How many times the tree has been re-coloured; a quiet frame leaves it.</summary>
    public int repaints { get; private set; }

    /// <summary>The keeper of the given game, made on first use with the stored choice and kept across scene loads.</summary>
    public static ThemeKeeper Of(Application application)
    {
        if (keepers.TryGetValue(application, out var keeper) && !keeper.gameObject.isDestroyed)
            return keeper;
        keeper = application.PersistentScene.CreateObject("ThemeKeeper").AddComponent<ThemeKeeper>();
        keeper.choice = Read(application.Services.Settings);
        keepers.AddOrUpdate(application, keeper);
        return keeper;
    }

    /// <summary>The stored choice; anything else than the three reads as light, the game's first look.</summary>
    public static ThemeChoice Read(IKeyValueStore store) => store.GetInt(THEME_KEY, 0) switch
    {
        1 => ThemeChoice.Dark,
        2 => ThemeChoice.FollowDesktop,
        _ => ThemeChoice.Light,
    };

    /// <summary>Following the desktop is dark only when it asks for dark; no wish or no portal is light.</summary>
    public static Theme Resolve(ThemeChoice choice, ColorScheme desktop) => choice switch
    {
        ThemeChoice.Dark => Theme.Dark,
        ThemeChoice.FollowDesktop when desktop == ColorScheme.PreferDark => Theme.Dark,
        _ => Theme.Light,
    };

    /// <summary>Stores the player's choice and re-colours at once if it changes the theme.</summary>
    public void Choose(ThemeChoice newChoice)
    {
        choice = newChoice;
        application.Services.Settings.SetInt(THEME_KEY, (int)newChoice);
        Follow();
    }

    /// <summary>Takes a choice for this run only, leaving the stored one (a screenshot's --theme).</summary>
    public void Use(ThemeChoice newChoice)
    {
        choice = newChoice;
        Follow();
    }

    protected override void Update() => Follow();

    private void Follow()
    {
        var wanted = Resolve(choice, application.Services.Appearance.colorScheme);
        if (ReferenceEquals(wanted, current))
            return;
        inForce = wanted;
        Repaint();
    }

    private void Repaint()
    {
        repaints++;
        var theme = current;
        Paint(application.PersistentScene, theme);
        foreach (var scene in application.Scenes)
            Paint(scene, theme);
    }

    private void Paint(Scene scene, Theme theme)
    {
        foreach (var root in scene.RootObjects)
        {
            graphics.Clear();
            root.GetComponentsInChildren(graphics);
            foreach (var graphic in graphics)
                Apply(theme, graphic);
        }
        graphics.Clear();
    }

    /// <summary>Sets the colours the graphic's roles name in the theme; colours of its own stay.</summary>
    public static void Apply(Theme theme, Graphic graphic)
    {
        if (graphic.colorRole != 0)
            graphic.color = theme[(Role)graphic.colorRole];
        if (graphic.shadowRole == 0 && graphic.outlineRole == 0)
            return;
        // Only images and texts have edges; each keeps its own copy of the two colours.
        var shadow = graphic.shadowRole != 0 ? theme[(Role)graphic.shadowRole] : (Color?)null;
        var outline = graphic.outlineRole != 0 ? theme[(Role)graphic.outlineRole] : (Color?)null;
        switch (graphic)
        {
            case Image image:
                image.shadowColor = shadow ?? image.shadowColor;
                image.outlineColor = outline ?? image.outlineColor;
                break;
            case Text text:
                text.shadowColor = shadow ?? text.shadowColor;
                text.outlineColor = outline ?? text.outlineColor;
                break;
        }
    }
}
