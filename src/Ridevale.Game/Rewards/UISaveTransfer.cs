using Ridevale.Game.City;
using Ridevale.Game.Core;
using Ridevale.Game.Scenes;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.Diagnostics;
using Ridevale.Platform.Services;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Rewards;

/// <summary>
/// "Export save" and "Import save" in the settings. Export copies the save code to the clipboard and
/// writes it to the host's save code file; import takes the code from the clipboard (or, when that holds
/// none, from the file), shows what it holds and asks; on confirm the store is copied, the progress
/// replaced and the city built again on it. A code that cannot be taken is shown with the reason and
/// changes nothing.
/// </summary>
public sealed class UISaveTransfer : Behaviour
{
    public const string exportText = "Export save";
    public const string importText = "Import save";
    public const string titleText = "Import save";
    public const string confirmText = "Import";
    public const string cancelText = "Cancel";
    public const string okText = "OK";

    /// <summary>Characters a line of the dialog holds; labels do not wrap by themselves.</summary>
    public const int lineLength = 38;

    /// <summary>How long a confirmed import waits for the copy of the store before it gives up.</summary>
    public static readonly TimeSpan copyTimeout = TimeSpan.FromSeconds(5);

    public GameManager gameManager = null!;
    public Button btnExportSave = null!;
    public Button btnImportSave = null!;

    public GameObject goDialog = null!;
    public Popup popup = null!;
    public Text txtContent = null!;
    public Button btnConfirm = null!;
    public Button btnCancel = null!;
    public Text txtCancel = null!;

    /// <summary>The code the dialog asks about; null while it shows a refusal or is closed.</summary>
    public SaveCodeContents? pendingImport { get; private set; }

    /// <summary>The last thing said about an export or an import, as the toast or the dialog put it.</summary>
    public string lastMessage { get; private set; } = "";

    private AppServices services => application.Services;

    protected override void Awake()
    {
        btnExportSave.AddListener(PressExport);
        btnImportSave.AddListener(PressImport);
        btnConfirm.AddListener(PressConfirm);
        btnCancel.AddListener(PressCancel);
    }

    public void PressExport()
    {
        // The totals live in the managers until a save: the code must hold them as they are now.
        gameManager.saveManager.SaveGame();
        string code;
        try
        {
            code = SaveCode.Export(services.Settings, gameManager.content, services.WallClock.UnixSeconds());
        }
        catch (SaveCodeException e)
        {
            Toast(e.Message);
            return;
        }
        services.Clipboard.SetText(code);
        var file = services.SaveCodeFile;
        try
        {
            file.Write(code + "\n");
            Toast($"Save code copied to the clipboard\nand written to {file.Location}");
        }
        catch (IOException e)
        {
            Log.Error($"The save code could not be written to {file.Location}: {e.Message}");
            Toast($"Save code copied; it could not be written to {file.Location}");
        }
        SoundManager.Instance?.PlaySingleSfx(2, true);
    }

    public void PressImport()
    {
        SoundManager.Instance?.PlaySingleSfx(0, true);
        string? text;
        string from;
        var clipboard = services.Clipboard.GetText();
        var file = services.SaveCodeFile;
        // Whatever else the clipboard holds is not meant as a code: then the exported file is.
        if (clipboard.TrimStart().StartsWith(SaveCode.prefix, StringComparison.Ordinal))
        {
            (text, from) = (clipboard, "the clipboard");
        }
        else
        {
            // It is the file "Export save" wrote beside the store: its name says enough.
            from = "the file " + Path.GetFileName(file.Location);
            try
            {
                text = file.Read();
            }
            catch (IOException e)
            {
                ShowRefusal($"{e.Message} Nothing was changed.");
                return;
            }
            if (text is null)
            {
                ShowRefusal($"There is no save code on the clipboard, and no file {file.Location}. Copy a code, then try again.");
                return;
            }
        }

        try
        {
            pendingImport = SaveCode.Decode(text, gameManager.content);
        }
        catch (SaveCodeException e)
        {
            ShowRefusal($"The save code from {from} was not imported. {e.Message} Nothing was changed.");
            return;
        }
        var holds = string.Join("\n", pendingImport.Summary().Split(", "));
        Show($"The save code from {from}, made {pendingImport.MadeAtText()}, holds:\n\n{holds}\n\n" +
            "Importing replaces the city you play now with it. Your current game is kept as a backup first.", cancelText, asks: true);
    }

    /// <summary>Cancel, or OK under a refusal; Escape presses it too. Nothing is imported.</summary>
    public void PressCancel()
    {
        pendingImport = null;
        popup._Close();
    }

    public void PressConfirm()
    {
        if (pendingImport is not { } contents)
            return;
        pendingImport = null;
        var settings = services.Settings;
        gameManager.saveManager.SaveGame();
        string? kept;
        try
        {
            kept = settings.KeepCopy(copyTimeout);
        }
        catch (IOException e)
        {
            Log.Error($"The import was refused: {e.Message}");
            ShowRefusal($"The save was not imported: {e.Message} Nothing was changed.");
            return;
        }
        SaveCode.Apply(settings, contents, gameManager.content);
        var message = kept is null ? "Save imported." : $"Save imported. Your previous game is kept as {kept}";
        Log.Info(message);
        lastMessage = message;
        // The folder is the store's own: its name is what the player looks for there.
        var toast = kept is null ? message : $"Save imported. Your previous game\nis kept as {Path.GetFileName(kept)}";
        // This city and its dialog go with the reload; the toast lives across it.
        CityReload.Reload(gameManager);
        ToastUIScript.Instance?.ShowToast(toast);
    }

    private void ShowRefusal(string message)
    {
        pendingImport = null;
        SoundManager.Instance?.PlaySingleSfx(3, true);
        Show(message, okText, asks: false);
    }

    private void Show(string message, string closeText, bool asks)
    {
        lastMessage = message;
        txtContent.text = string.Join("\n", message.Split('\n').Select(p => UIStoreReportDialog.Wrap(p, lineLength)));
        txtCancel.text = closeText;
        btnConfirm.gameObject.SetActive(asks);
        goDialog.SetActive(true);
    }

    private void Toast(string message)
    {
        lastMessage = message;
        ToastUIScript.Instance?.ShowToast(message);
    }
}
