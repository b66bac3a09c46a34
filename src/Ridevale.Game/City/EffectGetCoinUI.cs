using System.Collections;
using System.Numerics;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.City;

/// <summary>
/// One flying-reward show: pictures burst out of where the reward came from, fly to the currency's counter
/// in the header, and the reward is paid when the show is over. Runs in game time, so the boost hurries it.
/// The pictures are widgets of a screen-space canvas; positions are screen pixels, burst distances are
/// canvas units (so a burst looks the same at every window size).
/// </summary>
public sealed class EffectGetCoinUI : Behaviour
{
    public enum Type_Effect_Get_Coin
    {
        /// <summary>A random burst of <see cref="amountCoinElement"/> pictures.</summary>
        DYNAMIC_EXPAND_POSITION = 0,
        /// <summary>One picture per point of <see cref="listPointExpand"/>.</summary>
        STATIC_EXPAND_POSITION = 1,
    }

    /// <summary>Converts world start objects to the screen; the scene's main camera when unset.</summary>
    public Platform.Rendering.Camera? mainCamera;

    public Prefab<RectTransform> coinPrefabs = null!;

    /// <summary>Holds the pictures; hidden while idle.</summary>
    public RectTransform trfParent = null!;

    public Type_Effect_Get_Coin typeEffectGetCoin = Type_Effect_Get_Coin.DYNAMIC_EXPAND_POSITION;
    public int amountCoinElement = 10;

    /// <summary>Burst offsets of the static burst, canvas units (y down).</summary>
    public List<Vector3> listPointExpand = [];

    public Transform? startObj;
    public Transform endObj = null!;
    public Vector3 startPos;
    public Vector3 endPos;

    /// <summary>Burst radius, canvas units.</summary>
    public float maxDistanceExpand = 1f;
    public float timeAniExpand = 0.8f;
    public float timeAniBack = 1.2f;
    public float timeSpaceBetweenEachCoin = 0.05f;

    public List<GameObject> listCoinElement = [];

    public Action? OnComplete;

    private readonly List<RectTransform> pictures = [];
    private readonly List<Sequence> flights = [];
    private Vector3[] positions = [];
    private Routine? completeRoutine;

    /// <summary>Shows started so far.</summary>
    public int playCount { get; private set; }

    /// <summary>Whether the reward of the running show is still to be paid.</summary>
    public bool isPending => OnComplete != null;

    public int GetSizeOfEffectElement() =>
        typeEffectGetCoin == Type_Effect_Get_Coin.STATIC_EXPAND_POSITION ? listPointExpand.Count : amountCoinElement;

    protected override void Awake()
    {
        trfParent.gameObject.SetActive(false);
        var count = GetSizeOfEffectElement();
        // The random burst spreads its pictures from 0.3 to 1 of the radius, which takes two at least.
        if (typeEffectGetCoin == Type_Effect_Get_Coin.DYNAMIC_EXPAND_POSITION && count < 2)
            throw new InvalidOperationException($"'{name}': a random burst needs at least two pictures, not {count}.");
        for (var i = 0; i < count; i++)
        {
            var picture = coinPrefabs.Instantiate(trfParent.transform);
            picture.anchorMin = Vector2.Zero;
            picture.anchorMax = Vector2.Zero;
            picture.gameObject.SetActive(false);
            pictures.Add(picture);
            listCoinElement.Add(picture.gameObject);
        }
        positions = new Vector3[count];
    }

    public void PlayEffect(Action? OnComplete)
    {
        // An interrupted show still pays.
        if (this.OnComplete is { } pending)
        {
            this.OnComplete = null;
            pending();
        }
        trfParent.gameObject.SetActive(true);
        StopEffect();
        playCount++;

        startPos = ScreenPositionOf(startObj);
        endPos = ScreenPositionOf(endObj);
        var unitsToPixels = Canvas.FitScale(application.Screen.width, application.Screen.height, Canvas.DefaultReferenceResolution);
        var n = pictures.Count;
        var random = application.Services.Random;
        for (var i = 0; i < n; i++)
        {
            var index = i;
            SetPosition(index, startPos);
            pictures[index].gameObject.SetActive(true);

            Vector3 burst;
            if (typeEffectGetCoin == Type_Effect_Get_Coin.STATIC_EXPAND_POSITION)
            {
                burst = startPos + listPointExpand[i] * maxDistanceExpand * unitsToPixels;
            }
            else
            {
                var r = maxDistanceExpand * unitsToPixels * (0.3f + 0.7f * i / (n - 1));
                var sx = random.Range(0, 2) == 0 ? -1f : 1f;
                var sy = random.Range(0, 2) == 0 ? -1f : 1f;
                burst = new Vector3(startPos.X + sx * r, startPos.Y + sy * r, startPos.Z);
            }

            var isLast = i == n - 1;
            var flight = application.Tweens.Sequence();
            flight.AppendInterval(timeSpaceBetweenEachCoin * i);
            flight.Append(application.Tweens.To(() => positions[index], p => SetPosition(index, p), burst, timeAniExpand));
            flight.Append(application.Tweens.To(() => positions[index], p => SetPosition(index, p), endPos, timeAniBack));
            flight.AppendCallback(() =>
            {
                pictures[index].gameObject.SetActive(false);
                if (isLast)
                    trfParent.gameObject.SetActive(false);
            });
            flights.Add(flight);
        }

        this.OnComplete = OnComplete;
        SoundManager.Instance?.PlaySingleSfx(5, true);
        completeRoutine = StartCoroutine(IEComplete(timeAniExpand + timeAniBack));
    }

    /// <summary>Stops every picture where it is, hides them and cancels the show's pending payment timer.</summary>
    public void StopEffect()
    {
        foreach (var flight in flights)
            flight.Kill();
        flights.Clear();
        foreach (var picture in pictures)
            picture.gameObject.SetActive(false);
        StopCoroutine(completeRoutine);
        completeRoutine = null;
    }

    private IEnumerator IEComplete(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        completeRoutine = null;
        var pay = OnComplete;
        OnComplete = null;
        pay?.Invoke();
    }

    /// <summary>
    /// Where an object is on the screen, in pixels from the top-left corner: an interface object by the
    /// centre of its laid-out rectangle, a city object through the camera.
    /// </summary>
    public Vector3 ScreenPositionOf(Transform? target)
    {
        if (target is null)
            return Vector3.Zero;
        if (target.gameObject.GetComponent<RectTransform>() is { } rt)
        {
            var centre = rt.seenCenter;
            return new Vector3(centre.X, centre.Y, 0f);
        }
        var camera = mainCamera ?? application.MainCamera;
        if (camera is null)
            return Vector3.Zero;
        var screen = camera.WorldToScreenPoint(target.position);
        return new Vector3(screen.X, screen.Y, 0f);
    }

    private void SetPosition(int index, Vector3 pixels)
    {
        positions[index] = pixels;
        var fit = Canvas.FitScale(application.Screen.width, application.Screen.height, Canvas.DefaultReferenceResolution);
        pictures[index].anchoredPosition = new Vector2(pixels.X / fit, pixels.Y / fit);
    }
}
