using Ridevale.Game.City;
using Ridevale.Game.Core;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Rewards;

/// <summary>
/// Tells the player at the first frame what the start found wrong with their stored progress: the
/// findings of the load report, a saved game that could not be read, and what the host adds (a store
/// set aside and where it went, a store that cannot be written). When the host can put a backup back
/// it sets <see cref="restoreBackup"/>, and the dialog offers it. Shows nothing when all was well.
/// </summary>
public sealed class UIStoreReportDialog : Behaviour
{
    public const string titleText = "About your saved game";
    public const string restoreText = "Restore backup";
    public const string okText = "OK";

    public GameManager gameManager = null!;
    public GameObject goDialog = null!;
    public Popup popup = null!;
    public Text txtContent = null!;
    public Button btnOk = null!;
    public Button btnRestore = null!;

    /// <summary>Puts the newest good backup back; set by the host before the first frame, or left null.</summary>
    public Action? restoreBackup;

    /// <summary>What the dialog said, one finding a line; empty when it did not show.</summary>
    public IReadOnlyList<string> shownFindings { get; private set; } = [];

    protected override void Awake()
    {
        btnOk.AddListener(popup._Close);
        btnRestore.AddListener(PressRestore);
    }

    protected override void Start()
    {
        var findings = new List<string>(gameManager.loadReport.Messages);
        if (gameManager.saveManager.brokenSavedGameKey is { } key)
            findings.Add($"Your buildings' saved progress could not be read. Its text is kept under \"{key}\"; the buildings start afresh.");
        if (findings.Count == 0)
            return;
        if (restoreBackup is not null)
            findings.Add("A backup from your last good session can be put back.");
        shownFindings = findings;
        txtContent.text = string.Join("\n\n", findings);
        btnRestore.gameObject.SetActive(restoreBackup is not null);
        goDialog.SetActive(true);
    }

    private void PressRestore()
    {
        var restore = restoreBackup;
        restoreBackup = null;
        popup._Close();
        restore?.Invoke();
    }
}
