using static Ridevale.Game.Scenes.Kit.Parts;

namespace Ridevale.Game.Scenes;

/// <summary>The settings' "Export save" and "Import save" row and the import dialog over the settings.</summary>
public static class SaveTransferInterface
{
    /// <summary>The height the row takes in the settings card, with its gap.</summary>
    public const float rowHeight = 170f;

    /// <summary>Builds the row at <paramref name="top"/> of the settings card's body, and the dialog.</summary>
    public static UISaveTransfer Build(Scene scene, UIManager ui, RectTransform settingsBody, float top)
    {
        var row = scene.CreateWidget("SaveRow", settingsBody.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, top), new Vector2(784f, 140f));
        var (export, _) = AccentButton(scene, row, "BtnExportSave", UISaveTransfer.exportText, Role.ButtonBlue,
            new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(380f, 130f), 52f);
        var (import, _) = AccentButton(scene, row, "BtnImportSave", UISaveTransfer.importText, Role.ButtonOrange,
            new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(380f, 130f), 52f);

        var shell = PopupShell.Create(scene, ui.transform, "UIImportSaveDialog", new Vector2(920f, 980f), UISaveTransfer.titleText, withCloseButton: false);
        var content = scene.CreateWidget("Content", shell.body.transform).Stretch(left: 10f, top: 0f, right: 10f, bottom: 170f);
        var text = Parts.Label(content, "", 40f, Role.Ink, bold: false, TextAlignment.Left);
        var (cancel, cancelLabel) = AccentButton(scene, shell.body, "BtnCancel", UISaveTransfer.cancelText, Role.ButtonCancelDeep,
            new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(380f, 124f), 52f);
        var (confirm, _) = AccentButton(scene, shell.body, "BtnConfirm", UISaveTransfer.confirmText, Role.ButtonGreen,
            new Vector2(1f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(380f, 124f), 52f);
        // Escape is Cancel (or OK under a refusal): it never imports.
        shell.popup.btnClose = cancel;

        var transfer = row.gameObject.AddComponent<UISaveTransfer>();
        transfer.btnExportSave = export;
        transfer.btnImportSave = import;
        transfer.goDialog = shell.root;
        transfer.popup = shell.popup;
        transfer.txtContent = text;
        transfer.btnConfirm = confirm;
        transfer.btnCancel = cancel;
        transfer.txtCancel = cancelLabel;
        transfer.gameManager = ui.gameManager;
        ui.uiSaveTransfer = transfer;
        shell.root.SetActive(false);
        return transfer;
    }

    /// <summary>Opens the settings and presses "Import save" 3 s after the start, to look at the question.</summary>
    public static void Preview(GameManager game) =>
        ToolUtils.DelayFunction(game, () =>
        {
            // The settings come first because the import button and its component sit inside them;
            // the press then runs with its row's panel showing.
            game.uiManager.uiSettingPanel.gameObject.SetActive(true);
            game.uiManager.uiSaveTransfer.PressImport();
        }, 3f);
}
