namespace Ridevale.Game.Rewards;

/// <summary>
/// The settings' "Theme" choice: Light, Dark or Follow the desktop. It belongs to this machine, like the
/// sound switches: a save code never carries it. A choice re-colours the interface at once.
/// </summary>
public sealed class ThemeSetting : Behaviour
{
    public Button btnLight = null!, btnDark = null!, btnFollowDesktop = null!;
    public Text txtLight = null!, txtDark = null!, txtFollowDesktop = null!;

    protected override void Awake()
    {
        btnLight.AddListener(() => Choose(ThemeChoice.Light));
        btnDark.AddListener(() => Choose(ThemeChoice.Dark));
        btnFollowDesktop.AddListener(() => Choose(ThemeChoice.FollowDesktop));
    }

    protected override void OnEnable() => Show();

    public void Choose(ThemeChoice choice)
    {
        ThemeKeeper.Of(application).Choose(choice);
        SoundManager.Instance?.PlaySingleSfx(6, true);
        Show();
    }

    private void Show()
    {
        var now = ThemeKeeper.Of(application).Choice;
        Parts.Choice(btnLight, txtLight, now == ThemeChoice.Light, Role.Surface);
        Parts.Choice(btnDark, txtDark, now == ThemeChoice.Dark, Role.Surface);
        Parts.Choice(btnFollowDesktop, txtFollowDesktop, now == ThemeChoice.FollowDesktop, Role.Surface);
    }
}
