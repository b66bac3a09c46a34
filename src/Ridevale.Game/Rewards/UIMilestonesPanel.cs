using System.Globalization;

namespace Ridevale.Game.Rewards;

/// <summary>
/// The Milestones panel: the next milestones first, nearest to done at the top, each with its bar, then
/// the ones reached, newest first, each with its date. Read afresh each time it opens and once a second.
/// </summary>
public sealed class UIMilestonesPanel : Behaviour, IListViewDataSource
{
    public const string titleText = "Milestones";
    public const float rowHeight = 170f;

    public GameManager gameManager = null!;
    public Popup popup = null!;
    public Button btnClose = null!;
    public ListView list = null!;
    public Text txtSummary = null!;
    public Prefab<MilestoneRowView> rowTemplate = null!;

    /// <summary>The rows in the order shown.</summary>
    public List<MilestoneProgress> rows { get; private set; } = [];

    private float sinceRefresh;

    protected override void Awake()
    {
        btnClose.AddListener(popup._Close);
        list.dataSource = this;
    }

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        sinceRefresh += application.Clock.unscaledDeltaTime;
        if (sinceRefresh >= 1f)
            Refresh();
    }

    public void Refresh()
    {
        sinceRefresh = 0f;
        rows = Order(gameManager.MilestonesWithProgress());
        var reached = rows.Count(r => r.Reached);
        txtSummary.text = $"{reached} of {rows.Count} reached, +{gameManager.longGame.MilestonePercent} % to all production";
        list.ReloadData();
    }

    /// <summary>The next ones by how near they are, then the reached ones by date, newest first.</summary>
    public static List<MilestoneProgress> Order(IEnumerable<MilestoneProgress> all) =>
        [.. all.Where(m => !m.Reached).OrderByDescending(m => m.Fraction),
            .. all.Where(m => m.Reached).OrderByDescending(m => m.ReachedAtUnixSeconds ?? 0)];

    /// <summary>"3 / 10", or for coins the share of the decades, "75 %".</summary>
    public static string ProgressText(MilestoneProgress m) => m.Milestone.kind == Content.MilestoneKinds.LifetimeCoins
        ? (m.Fraction * 100).ToString("0", CultureInfo.InvariantCulture) + " %"
        : $"{Math.Floor(m.Current).ToString("0", CultureInfo.InvariantCulture)} / {m.Milestone.target.ToString("0", CultureInfo.InvariantCulture)}";

    /// <summary>"Reached 3 Jan 2027", in UTC.</summary>
    public static string ReachedText(long unixSeconds) =>
        "Reached " + DateTimeOffset.FromUnixTimeSeconds(unixSeconds).UtcDateTime.ToString("d MMM yyyy", CultureInfo.InvariantCulture);

    public int GetRowCount(ListView listView) => rows.Count;

    public float GetRowHeight(ListView listView, int index) => rowHeight;

    public GameObject GetRowView(ListView listView, int index)
    {
        var view = listView.DequeueReusableRow()?.GetComponent<MilestoneRowView>() ?? rowTemplate.Instantiate(listView.transform);
        view.Show(rows[index]);
        return view.gameObject;
    }
}

/// <summary>One milestone's row: its name and bonus, then its bar or the day it was reached.</summary>
public sealed class MilestoneRowView : Behaviour
{
    public Text txtName = null!;
    public Text txtBonus = null!;
    public GameObject goBar = null!;
    public Image imgFill = null!;
    public Text txtProgress = null!;
    public Text txtReached = null!;

    public void Show(MilestoneProgress m)
    {
        txtName.text = m.Milestone.name;
        txtBonus.text = $"+{m.Milestone.bonusPercent} %";
        goBar.SetActive(!m.Reached);
        txtReached.gameObject.SetActive(m.Reached);
        if (m.Reached)
            txtReached.text = m.ReachedAtUnixSeconds is { } at ? ReachedTextOf(at) : "Reached";
        else
        {
            imgFill.fillAmount = (float)m.Fraction;
            txtProgress.text = UIMilestonesPanel.ProgressText(m);
        }
    }

    private static string ReachedTextOf(long at) => UIMilestonesPanel.ReachedText(at);
}
