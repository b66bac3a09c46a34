using System.Collections;
using System.Numerics;
using Ridevale.Game.Core;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.Rendering;

namespace Ridevale.Game.City;

/// <summary>A named camera view: what it centres, how far it zooms, and whether it keeps following.</summary>
public sealed class CamView
{
    public string name = "";
    public Transform target;
    public float sizeCam;
    public bool isDynamicTarget;

    public CamView(Transform target, float sizeCam, bool isDynamicTarget)
    {
        this.target = target;
        this.sizeCam = sizeCam;
        this.isDynamicTarget = isDynamicTarget;
    }
}

/// <summary>
/// Takes the camera over for scripted moves: glides to views, follows moving targets, and tells the
/// zoom-dependent elements how far the player has zoomed.
/// </summary>
public sealed class CameraManager : Behaviour
{
    // The camera sits on the plane D·X = planeOffset, looking along -D, so every target is centred.
    private static readonly Vector3 D = new(-646f, 528f, -646.7f);
    private const float planeOffset = 1115225.75f;
    private const float dSquaredNegated = -1114320.875f;
    private const float homeViewTime = 0.5f;

    /// <summary>The camera's turn: looking along -D, about 30 degrees down and 45 around.</summary>
    public static readonly Quaternion viewRotation = Quaternion.CreateFromYawPitchRoll(
        MathF.Atan2(-D.X, -D.Z), MathF.Asin(D.Y / D.Length()), 0f);
    private const float zoomTime = 1.5f;

    /// <summary>From the ground back toward the camera, along the fixed view.</summary>
    public static readonly Vector3 towardCamera = Vector3.Normalize(D);

    public Camera mainCamera = null!;
    public TouchCameraController touchCamera = null!;
    public GameManager gameManager = null!;
    public CamView mainHouseCamView = null!;
    public List<CamView> listBuildingCamView = [];
    public CamView? currentCamView;
    public Tween? tweenMoveCam;
    public Tween? tweenChangeSize;
    public bool isMoveCamViewDynamic;
    public float smoothSpeed = 2f;
    public float followSpeed = 70f;
    public float timeChangeCamView;
    public float currentTimeChangeCamView;
    public float prevSizeCam = 70f;

    public event Action<float>? OnSizeCameraChange;

    public bool hasSizeListeners => OnSizeCameraChange != null;

    protected override void Start() => ChangeCamView(mainHouseCamView, homeViewTime, 0f);

    public static Vector3 CaculateTargetCamView(Vector3 p)
    {
        var a = (Vector3.Dot(D, p) - planeOffset) / dSquaredNegated;
        return p + a * D;
    }

    public void ChangeCamView(CamView camView, float timeChangeCamView, float timeDelay) =>
        StartCoroutine(IEWaitChangeCam(camView, timeChangeCamView, timeDelay));

    public IEnumerator IEWaitChangeCam(CamView camView, float timeChangeCamView, float timeDelay)
    {
        yield return new WaitForSeconds(timeDelay);
        StopCameraFollow();
        if (camView.isDynamicTarget)
        {
            currentTimeChangeCamView = 0f;
            currentCamView = camView;
            this.timeChangeCamView = timeChangeCamView;
            isMoveCamViewDynamic = true;
        }
        else
        {
            var move = mainCamera.transform.DOMove(CaculateTargetCamView(camView.target.position), timeChangeCamView);
            move.OnComplete(() => { if (tweenMoveCam == move) tweenMoveCam = null; });
            tweenMoveCam = move;
        }
        var zoom = application.Tweens.To(() => mainCamera.orthographicSize, v => mainCamera.orthographicSize = v, camView.sizeCam, zoomTime)
            .SetEase(Ease.OutCirc);
        zoom.OnComplete(() => { if (tweenChangeSize == zoom) tweenChangeSize = null; });
        tweenChangeSize = zoom;
    }

    public void StopCameraFollow()
    {
        if (tweenMoveCam is { } move && move.IsPlaying())
            move.Kill();
        if (tweenChangeSize is { } size && size.IsPlaying())
            size.Kill();
        tweenMoveCam = null;
        tweenChangeSize = null;
        StopFollowDynamicTarget();
    }

    public void StopFollowDynamicTarget()
    {
        isMoveCamViewDynamic = false;
        currentCamView = null;
    }

    public void EnableTouchCamera() => touchCamera.enabled = true;

    public void EnableTouchCamera(float timeDelay) => DelayFunction(EnableTouchCamera, timeDelay);

    public void DisableTouchCamera() => touchCamera.enabled = false;

    public void DelayFunction(Action callback, float timeDelay) => ToolUtils.DelayFunction(this, callback, timeDelay);

    /// <summary>0 at the player's closest zoom, 1 at the farthest; outside when a scripted move went past.</summary>
    public float GetRatioZoom01() =>
        (mainCamera.orthographicSize - touchCamera.camZoomMin) / (touchCamera.camZoomMax - touchCamera.camZoomMin);

    protected override void LateUpdate()
    {
        var size = mainCamera.orthographicSize;
        if (size != prevSizeCam && OnSizeCameraChange is { } listeners)
        {
            prevSizeCam = size;
            listeners(GetRatioZoom01());
        }

        // A drag takes the view back from a follow the player left the controller on for.
        if (isMoveCamViewDynamic && touchCamera.isDragging)
            StopFollowDynamicTarget();

        if (isMoveCamViewDynamic && currentCamView != null)
        {
            currentTimeChangeCamView += time.deltaTime;
            var speed = currentTimeChangeCamView > timeChangeCamView
                ? followSpeed
                : smoothSpeed + (followSpeed - smoothSpeed) * currentTimeChangeCamView / timeChangeCamView;
            var goal = CaculateTargetCamView(currentCamView.target.position);
            var t = Math.Min(1f, speed * time.deltaTime);
            mainCamera.transform.position = Vector3.Lerp(mainCamera.transform.position, goal, t);
        }
    }
}
