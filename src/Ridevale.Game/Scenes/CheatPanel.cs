/*
 * Creates a separate canvas in the running game's scene and wires its buttons into a CheatGame
 * component, which also receives the GameManager; presses are not handled here.
 */
namespace Ridevale.Game.Scenes;

/// <summary>The developer cheat panel: three small buttons down the right edge, over the city's interface.</summary>
public static class CheatPanel
{
    /// <summary>
    /// Sorts far above the adverts canvas, which uses 97.
    /// </summary>
    private const int panelOrder = 900;

    /// <summary>Adds the panel to the city's scene; may be called while the scene runs.</summary>
    public static CheatGame Build(GameManager game)
    {
        var scene = game.gameObject.scene;
        // Stays open until the method returns, so every widget exists and CheatGame's fields are
        // set before the scope is disposed.
        using var build = scene.application.BeginBuild();
        var canvas = scene.CreateCanvas("CheatPanel", CanvasRenderMode.ScreenSpace);
        canvas.sortingOrder = panelOrder;
        var root = canvas.gameObject.Rect();
        var cheat = canvas.gameObject.AddComponent<CheatGame>();
        cheat.gameManager = game;
        cheat.btnCheatCoin = CheatButton(scene, root, "CheatCoin", "+ Coins", 0);
        cheat.btnCheatCash = CheatButton(scene, root, "CheatCash", "+ Cash", 1);
        cheat.btnCheatDiamond = CheatButton(scene, root, "CheatDiamond", "+ Diamonds", 2);
        return cheat;
    }

    private static Button CheatButton(Scene scene, RectTransform root, string name, string label, int row)
    {
        // Rows step down 100 units from the right edge's middle: row 2 sits at 200, and the
        // 84-unit height leaves 16 between buttons.
        var rt = scene.CreateWidget(name, root.transform)
            .Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-16f, row * 100f), new Vector2(250f, 84f));
        var (button, _) = Parts.AccentButton(scene, rt, label, TypeScale.Small, Role.ButtonPink, left: 10f, right: 10f, top: 0f, bottom: 0f,
            shadow: Role.None, letterShadow: false);
        // Relies on AccentButton having put an Image on this same object, so it must come after
        // that call.
        rt.gameObject.GetComponent<Image>()!.raycastTarget = true;
        return button;
    }
}
