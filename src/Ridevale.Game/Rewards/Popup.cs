using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.Input;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Rewards;

/// <summary>
/// How every dialog opens and closes. Showing the object plays the open sound and the open animation (the
/// card grows from 0.8 and fades in); <see cref="_Close"/> hides <see cref="objectWillDisable"/>, at once
/// or after the close animation. All of it runs in real time, so the boost cannot hurry a dialog.
/// Escape closes the topmost open popup as its close control would.
/// </summary>
public sealed class Popup : Behaviour
{
    public const string STATE_OPEN = "Open";
    public const string STATE_CLOSE = "Close";

    /// <summary>The time the close animation is given before the object is hidden.</summary>
    public const float timeDisablePopup = 0.5f;

    public const float timeOpenAnimation = 0.25f;

    /// <summary>What closing hides; the popup's own object when left unset.</summary>
    public GameObject objectWillDisable = null!;

    /// <summary>With an animation the close waits <see cref="timeDisablePopup"/> and plays the close sound.</summary>
    public bool isHasCloseAnimation;

    /// <summary>The white card that grows in and shrinks away; none for a popup without one.</summary>
    public RectTransform? trfCard;

    /// <summary>The dim layer behind the card; it fades with the card.</summary>
    public Image? imgBackdrop;

    /// <summary>What Escape presses; without one Escape closes through <see cref="_Close"/>.</summary>
    public Button? btnClose;

    /// <summary>False for hints over the city that are not dialogs: Escape passes them by.</summary>
    public bool closeOnEscape = true;

    /// <summary>
    /// A dialog that cannot close yet (the wheel still turning): Escape is swallowed, neither closing it
    /// nor reaching what lies under it or the menu.
    /// </summary>
    public bool isCloseHeld;

    private Animator animator = null!;
    private Image? imgCard;
    private float cardAlpha = 1f;
    private float backdropAlpha = 1f;
    private Tween? animation;
    private Routine? closeRoutine;

    public Animator Animator => animator;

    /// <summary>Between a <see cref="_Close"/> with animation and the moment the object is hidden.</summary>
    public bool isClosing { get; private set; }

    protected override void Awake()
    {
        objectWillDisable ??= gameObject;
        animator = gameObject.GetComponent<Animator>() ?? gameObject.AddComponent<Animator>();
        imgCard = trfCard?.gameObject.GetComponent<Image>();
        cardAlpha = imgCard?.color.a ?? 1f;
        backdropAlpha = imgBackdrop?.color.a ?? 1f;
    }

    protected override void OnEnable()
    {
        isClosing = false;
        PopupStack.Of(application).Opened(this);
        SoundManager.Instance?.PlayPopupOpenSound();
        animator.Play(STATE_OPEN);
        PlayOpenAnimation();
    }

    protected override void OnDisable()
    {
        isClosing = false;
        closeRoutine = null;
        PopupStack.Of(application).Closed(this);
        animation?.Kill();
        animation = null;
        ApplyLook(1f, 1f, 1f);
    }

    public void _Close()
    {
        if (!isHasCloseAnimation)
        {
            objectWillDisable.SetActive(false);
            return;
        }
        if (!gameObject.activeInHierarchy)
        {
            objectWillDisable.SetActive(false);
            return;
        }
        if (animator.currentState == STATE_OPEN)
        {
            animator.Play(STATE_CLOSE);
            PlayCloseAnimation();
        }
        isClosing = true;
        closeRoutine ??= StartCoroutine(IEDisablePopup());
        SoundManager.Instance?.PlayPopupCloseSound();
    }

    /// <summary>What Escape does to this popup: its close control, or a plain close.</summary>
    public void CloseByEscape()
    {
        if (btnClose is { } button && button.interactable && button.gameObject.activeInHierarchy)
            button.Press();
        else
            _Close();
    }

    private IEnumerator IEDisablePopup()
    {
        yield return new WaitForSecondsRealtime(timeDisablePopup);
        closeRoutine = null;
        objectWillDisable.SetActive(false);
    }

    private void PlayOpenAnimation()
    {
        animation?.Kill();
        ApplyLook(0.8f, 0f, 0f);
        var progress = 0f;
        animation = application.Tweens.To(() => progress, p =>
            {
                progress = p;
                var grow = Easing.Evaluate(Ease.OutCubic, p);
                ApplyLook(0.8f + 0.2f * grow, p, p);
            }, 1f, timeOpenAnimation)
            .SetEase(Ease.Linear)
            .SetUpdate(realTime: true);
    }

    // The card shrinks away quickly and the dim layer fades out over the whole close time.
    private void PlayCloseAnimation()
    {
        animation?.Kill();
        var progress = 0f;
        animation = application.Tweens.To(() => progress, p =>
            {
                progress = p;
                var shrink = Easing.Evaluate(Ease.InCubic, Math.Min(1f, p / 0.7f));
                ApplyLook(1f - shrink, 1f - shrink, 1f - p);
            }, 1f, timeDisablePopup)
            .SetEase(Ease.Linear)
            .SetUpdate(realTime: true);
    }

    // Only the popup's own card and dim layer fade: the panels judge their buttons by colour.
    private void ApplyLook(float cardScale, float cardFade, float backdropFade)
    {
        if (trfCard != null)
            trfCard.transform.localScale = new Vector3(cardScale, cardScale, 1f);
        if (imgCard != null)
            imgCard.color = imgCard.color with { a = RestingAlpha(imgCard, cardAlpha) * cardFade };
        if (imgBackdrop != null)
            imgBackdrop.color = imgBackdrop.color with { a = RestingAlpha(imgBackdrop, backdropAlpha) * backdropFade };
    }

    // A colour taken from the theme rests at the theme's opacity, which a switch since Awake may have changed.
    private static float RestingAlpha(Image image, float atAwake) =>
        image.colorRole != 0 ? Paints.ThemeOf(image)[(Role)image.colorRole].a : atAwake;
}

/// <summary>
/// The open popups of one running game in the order they were shown, and the one place that reads
/// Escape: once a frame it closes the topmost popup that is open and not already closing.
/// </summary>
public sealed class PopupStack : Behaviour
{
    private static readonly ConditionalWeakTable<Application, PopupStack> stacks = new();

    private readonly List<Popup> open = [];

    public IReadOnlyList<Popup> OpenPopups => open;

    /// <summary>What Escape does when no dialog is open at all; nothing when unset.</summary>
    public Action? escapeWithNothingOpen;

    /// <summary>Whether some dialog is shown, also one still closing; hints over the city do not count.</summary>
    public bool HasOpenDialog
    {
        get
        {
            foreach (var popup in open)
            {
                if (popup.closeOnEscape && popup.gameObject.activeInHierarchy)
                    return true;
            }
            return false;
        }
    }

    /// <summary>The stack of the given game, made on first use and kept across scene loads.</summary>
    public static PopupStack Of(Application application)
    {
        if (stacks.TryGetValue(application, out var stack) && !stack.gameObject.isDestroyed)
            return stack;
        stack = application.PersistentScene.CreateObject("PopupStack").AddComponent<PopupStack>();
        stacks.AddOrUpdate(application, stack);
        return stack;
    }

    /// <summary>The popup Escape would close now, if any.</summary>
    public Popup? Topmost
    {
        get
        {
            for (var i = open.Count - 1; i >= 0; i--)
            {
                var popup = open[i];
                if (popup.closeOnEscape && !popup.isClosing && popup.gameObject.activeInHierarchy)
                    return popup;
            }
            return null;
        }
    }

    internal void Opened(Popup popup)
    {
        open.Remove(popup);
        open.Add(popup);
    }

    internal void Closed(Popup popup) => open.Remove(popup);

    protected override void Update()
    {
        if (!application.Input.GetKeyDown(Key.Escape))
            return;
        if (Topmost is { } top)
        {
            if (!top.isCloseHeld)
                top.CloseByEscape();
        }
        else if (!HasOpenDialog)
            escapeWithNothingOpen?.Invoke();
    }
}

/// <summary>
/// The panel frame of the kit, used by every dialog and panel: a dim backdrop that keeps taps off the city, a white rounded card with a title and
/// a round close button at its top right, and the <see cref="Popup"/> that animates it.
/// </summary>
public sealed class PopupShell
{
    public required GameObject root { get; init; }
    public required Popup popup { get; init; }
    public required RectTransform card { get; init; }
    /// <summary>The card below its title: where the dialog's own content goes.</summary>
    public required RectTransform body { get; init; }
    public required Text title { get; init; }
    public Button? btnClose { get; init; }

    /// <summary>
    /// Builds a dialog under a screen-space canvas (or any full-screen widget). With a close button the
    /// popup closes through it; the caller adds its own handlers to it. The root is left shown.
    /// </summary>
    public static PopupShell Create(Scene scene, Transform parent, string name, Vector2 cardSize, string titleText, bool withCloseButton = true)
    {
        var root = scene.CreateWidget(name, parent).Stretch();
        var backdrop = scene.CreateWidget("Backdrop", root.transform).Stretch().gameObject.AddComponent<Image>();
        backdrop.Paint(Role.Scrim);
        backdrop.raycastTarget = true;

        var card = scene.CreateWidget("Card", root.transform)
            .Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, cardSize);
        var cardImage = card.gameObject.AddComponent<Image>();
        cardImage.cornerRadius = Radius.Dialog;
        cardImage.shadowOffset = Spacing.ShadowDrop;
        cardImage.Paint(Role.Surface, shadow: Role.ShadowCard);
        cardImage.raycastTarget = true;

        var titleRect = scene.CreateWidget("Title", card.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 44f), new Vector2(cardSize.X - 260f, 84f));
        var title = titleRect.gameObject.AddComponent<Text>();
        title.fontSize = TypeScale.DialogTitle;
        title.bold = true;
        title.Paint(Role.Ink);
        title.shrinkToFit = true;
        title.text = titleText;

        var body = scene.CreateWidget("Body", card.transform).Stretch(left: 48f, top: 150f, right: 48f, bottom: 48f);

        Button? close = null;
        if (withCloseButton)
        {
            var closeRect = scene.CreateWidget("BtnClose", card.transform)
                .Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-30f, 30f), new Vector2(104f, 104f));
            var closeImage = closeRect.gameObject.AddComponent<Image>();
            closeImage.Paint(Role.CloseFill);
            closeImage.cornerRadius = 52f;
            var x = scene.CreateWidget("X", closeRect.transform).Stretch().gameObject.AddComponent<Text>();
            x.fontSize = 56f;
            x.bold = true;
            x.Paint(Role.InkSoft);
            x.text = "X";
            close = closeRect.gameObject.AddComponent<Button>();
        }

        var popup = root.gameObject.AddComponent<Popup>();
        popup.objectWillDisable = root.gameObject;
        popup.isHasCloseAnimation = true;
        popup.trfCard = card;
        popup.imgBackdrop = backdrop;
        popup.btnClose = close;
        return new PopupShell { root = root.gameObject, popup = popup, card = card, body = body, title = title, btnClose = close };
    }
}
