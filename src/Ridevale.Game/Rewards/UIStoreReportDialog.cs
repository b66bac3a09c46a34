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

    /// <summary>Characters a line of the dialog's text holds; labels do not wrap by themselves.</summary>
    public const int lineLength = 44;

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
        // The saved game's own reading reports a broken saved game there, with the key that keeps it.
        var findings = new List<string>(gameManager.loadReport.Messages);
        if (findings.Count == 0)
            return;
        if (restoreBackup is not null)
            findings.Add("A backup from your last good session can be put back.");
        shownFindings = findings;
        txtContent.text = string.Join("\n\n", findings.Select(f => Wrap(f, lineLength)));
        btnRestore.gameObject.SetActive(restoreBackup is not null);
        goDialog.SetActive(true);
    }

    /// <summary>
    /// Breaks the text into lines of at most <paramref name="width"/> characters at spaces, and a long
    /// path also after its slashes, so a file name of any length stays on the card.
    /// </summary>
    public static string Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        foreach (var word in text.Split(' '))
        {
            var firstPiece = true;
            foreach (var piece in Pieces(word, width))
            {
                // The pieces of one cut word join without a space.
                var joiner = line.Length == 0 || !firstPiece ? "" : " ";
                if (line.Length > 0 && line.Length + joiner.Length + piece.Length > width)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                    joiner = "";
                }
                line.Append(joiner).Append(piece);
                firstPiece = false;
            }
        }
        if (line.Length > 0)
            lines.Add(line.ToString());
        return string.Join("\n", lines);
    }

    // A word longer than a line is cut before its slashes (or anywhere, when it has none).
    private static IEnumerable<string> Pieces(string word, int width)
    {
        if (word.Length <= width)
        {
            yield return word;
            yield break;
        }
        var start = 0;
        while (start < word.Length)
        {
            var length = Math.Min(width, word.Length - start);
            if (start + length < word.Length)
            {
                var slash = word.LastIndexOf('/', start + length - 1, length);
                if (slash > start)
                    length = slash - start;
            }
            yield return word.Substring(start, length);
            start += length;
        }
    }

    private void PressRestore()
    {
        var restore = restoreBackup;
        restoreBackup = null;
        popup._Close();
        restore?.Invoke();
    }
}
