using static Ridevale.Game.Scenes.Kit.AccentButtons;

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
        var export = Pill(scene, row, "BtnExportSave", UISaveTransfer.exportText, Role.ButtonPink,
            new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(380f, 130f));
        var import = Pill(scene, row, "BtnImportSave", UISaveTransfer.importText, Role.ButtonOrange,
            new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(380f, 130f));

        var shell = PopupShell.Create(scene, ui.transform, "UIImportSaveDialog", new Vector2(920f, 980f), UISaveTransfer.titleText, withCloseButton: false);
        var content = scene.CreateWidget("Content", shell.body.transform).Stretch(left: 10f, top: 0f, right: 10f, bottom: 170f);
        var text = Parts.Label(content, "", 40f, Role.Ink, bold: false, TextAlignment.Left);
        var cancel = Pill(scene, shell.body, "BtnCancel", UISaveTransfer.cancelText, Role.SwitchOff,
            new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(380f, 124f));
        var confirm = Pill(scene, shell.body, "BtnConfirm", UISaveTransfer.confirmText, Role.ButtonGreen,
            new Vector2(1f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(380f, 124f));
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
        transfer.txtCancel = cancel.gameObject.transform.GetChild(0).gameObject.GetComponent<Text>()!;
        transfer.gameManager = ui.gameManager;
        ui.uiSaveTransfer = transfer;
        shell.root.SetActive(false);
        return transfer;
    }

    /// <summary>Opens the settings and presses "Import save" 3 s after the start, to look at the question.</summary>
    public static void Preview(GameManager game) =>
        ToolUtils.DelayFunction(game, () =>
        {
            game.uiManager.uiSettingPanel.gameObject.SetActive(true);
            game.uiManager.uiSaveTransfer.PressImport();
        }, 3f);

    private static Button Pill(Scene scene, RectTransform parent, string name, string label, Role color,
        Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size) =>
        AccentButton(scene, scene.CreateWidget(name, parent.transform).Place(anchor, pivot, position, size), label, 52f, color).button;
}
