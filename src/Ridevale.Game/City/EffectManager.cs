using System.Numerics;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.City;

/// <summary>Reward shows that fly to the header (the rewards are paid and saved before they set out), and the city's particle effects.</summary>
public sealed class EffectManager : Behaviour
{
    public const int FX_SECRET_GIFT = 0;
    public const int FX_TAP = 1;
    public const int FX_BUILDING_UPGRADE = 2;
    public const int FX_UI_BUILDING_UNLOCKED = 0;

    /// <summary>Holds the screen effects; shown only while one plays.</summary>
    public GameObject goCamEffectUI = null!;

    /// <summary>City effects by number: 0 secret gift opened, 1 tap, 2 building upgraded.</summary>
    public List<ParticleEffect> listWorldSpacePS = [];

    /// <summary>Screen effects by number: 0 a building unlocked.</summary>
    public List<ParticleEffect> listEffectUI = [];

    /// <summary>The authored scale of each city effect, recorded at start.</summary>
    public List<Vector3> listStartSizePS = [];

    /// <summary>Coin shows, used in turn so that quick rewards each keep their own show.</summary>
    public List<EffectGetCoinUI> listEffectGetCoin = [];
    public EffectGetCoinUI effectGetHeart = null!;
    public EffectGetCoinUI effectGetDiamond = null!;
    public int currentEffectGetCoin;

    protected override void Awake()
    {
        listStartSizePS.Clear();
        foreach (var ps in listWorldSpacePS)
            listStartSizePS.Add(ps.transform.localScale);
    }

    public void PlayEffectGetCoin(Transform trfStartPoint, Action? OnComplete)
    {
        var show = listEffectGetCoin[currentEffectGetCoin % listEffectGetCoin.Count];
        currentEffectGetCoin++;
        Play(show, trfStartPoint, OnComplete);
    }

    public void PlayEffectGetCash(Transform trfStartPoint, Action? OnComplete) => Play(effectGetHeart, trfStartPoint, OnComplete);

    public void PlayEffectGetDiamond(Transform trfStartPoint, Action? OnComplete) => Play(effectGetDiamond, trfStartPoint, OnComplete);

    private static void Play(EffectGetCoinUI show, Transform start, Action? OnComplete)
    {
        show.startObj = start;
        show.PlayEffect(OnComplete);
    }

    /// <summary>Plays city effect <paramref name="id"/> at a point, at the given scale or its authored one.</summary>
    public void PlayFXWorldSpace(int id, Vector3 position, Vector3? scaleRatio = null)
    {
        var ps = listWorldSpacePS[id];
        ps.transform.position = position;
        ps.transform.localScale = scaleRatio ?? listStartSizePS[id];
        ps.Play();
    }

    /// <summary>Plays screen effect <paramref name="id"/>; its layer is hidden again once the effect is over.</summary>
    public void PlayEffectUI(int id)
    {
        goCamEffectUI.SetActive(true);
        var ps = listEffectUI[id];
        ps.Play();
        ToolUtils.DelayFunction(this, () => goCamEffectUI.SetActive(false), ps.duration + ps.startDelay);
    }
}

/// <summary>
/// Draws a particle effect as a short burst of small round or square pieces on a screen-space layer:
/// they spring out from the centre, drift under a little gravity (or rise, with a negative one), shrink
/// and fade while the effect emits. A city effect is placed over its object's world position through the
/// camera and sized from its world scale, so it sits where it happened; a screen effect stays where it is
/// laid out. Only presentation: the effect's timing is its <see cref="ParticleEffect"/>'s.
/// </summary>
public sealed class BurstEffect : Behaviour
{
    public ParticleEffect ps = null!;

    /// <summary>The burst's own widget, under a screen-space canvas; its pieces are its children.</summary>
    public RectTransform widget = null!;

    public List<Image> pieces = [];

    /// <summary>When set, the burst follows this object's world position and scale through the main camera.</summary>
    public Transform? worldAnchor;

    /// <summary>How far the pieces fly: world units at scale 1 for a city effect, canvas units for a screen one.</summary>
    public float radius = 1f;

    /// <summary>Piece size as a share of the radius.</summary>
    public float pieceShare = 0.16f;

    /// <summary>How far the pieces fall by the end, as a share of the radius; negative rises.</summary>
    public float gravity = 0.4f;

    private Vector2[] directions = [];
    private float[] aspects = [];

    protected override void Awake()
    {
        // Spread evenly by the golden angle with varied reach, so the burst looks scattered yet full.
        directions = new Vector2[pieces.Count];
        aspects = new float[pieces.Count];
        for (var i = 0; i < pieces.Count; i++)
        {
            var authored = pieces[i].gameObject.Rect().sizeDelta;
            aspects[i] = authored.Y > 0f ? authored.X / authored.Y : 1f;
            var angle = i * 2.39996323f;
            var reach = 0.55f + 0.45f * ((i * 7 + 3) % 11) / 10f;
            directions[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach;
        }
        widget.gameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (!ps.isEmitting)
        {
            if (widget.gameObject.activeSelf)
                widget.gameObject.SetActive(false);
            return;
        }
        var fit = Canvas.FitScale(application.Screen.width, application.Screen.height, Canvas.DefaultReferenceResolution);
        var reach = radius;
        if (worldAnchor is not null)
        {
            if (application.MainCamera is not { } camera)
                return;
            var screen = camera.WorldToScreenPoint(worldAnchor.position);
            widget.anchoredPosition = screen / fit;
            reach = radius * worldAnchor.lossyScale.X / camera.worldPerPixel / fit;
        }
        if (!widget.gameObject.activeSelf)
            widget.gameObject.SetActive(true);

        var t = Math.Clamp(ps.emittingTime / Math.Max(1e-3f, ps.duration), 0f, 1f);
        var spread = Easing.Evaluate(Ease.OutCubic, t);
        var size = Math.Max(2f, reach * pieceShare * (1f - 0.6f * t));
        var fade = 1f - t * t;
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            var rt = piece.gameObject.Rect();
            var d = directions[i];
            rt.anchoredPosition = new Vector2(d.X * reach * spread, d.Y * reach * spread + gravity * reach * t * t);
            rt.sizeDelta = new Vector2(size * aspects[i], size);
            piece.color = piece.color with { a = fade };
        }
    }
}
