using System.Numerics;
using Ridevale.Platform;

namespace Ridevale.Game.City;

/// <summary>Scales an element with the player's zoom, so markers stay readable from far out.</summary>
public sealed class UIScaleByCamera : Behaviour
{
    public CameraManager cameraManager = null!;
    public float amountScaleMin = 0.5f;
    public float amountScaleMax = 2.5f;
    public bool isScaleZ;
    public float diffirentScale;
    public float rateScale = 1f;
    public Vector3 vecScale;
    public float smoothSpeed = 0.8f;

    protected override void Awake()
    {
        vecScale = transform.localScale;
        diffirentScale = amountScaleMax - amountScaleMin;
    }

    private CameraManager? listening;

    protected override void OnEnable() => Listen();

    // A label built before the camera finds it at its first frame instead.
    protected override void Start() => Listen();

    // Subscribed once for the label's life: adding and removing a handler at every show and hide would
    // make new delegates each time the cash bubble comes and goes.
    protected override void OnDestroy()
    {
        if (listening != null)
            listening.OnSizeCameraChange -= OnRatio;
        listening = null;
    }

    private void Listen()
    {
        if (listening == null)
        {
            cameraManager ??= application.MainCamera?.gameObject.GetComponent<CameraManager>()!;
            if (cameraManager == null)
                return;
            listening = cameraManager;
            cameraManager.OnSizeCameraChange += OnRatio;
        }
        OnRatio(listening.GetRatioZoom01());
    }

    private void OnRatio(float ratio)
    {
        // A hidden label takes the zoom of the moment when it is shown again.
        if (!isActiveAndEnabled)
            return;
        // Again here: code that builds a label sets its limits after adding this.
        diffirentScale = amountScaleMax - amountScaleMin;
        rateScale = diffirentScale * ratio + amountScaleMin;
        var goal = Math.Clamp(rateScale, amountScaleMin, amountScaleMax);
        var scale = transform.localScale;
        scale.X += (goal - scale.X) * smoothSpeed;
        scale.Y += (goal - scale.Y) * smoothSpeed;
        if (isScaleZ)
            scale.Z += (goal - scale.Z) * smoothSpeed;
        vecScale = scale;
        transform.localScale = scale;
    }
}

/// <summary>Keeps near a target, with its starting offset unless told to ignore it, easing each frame.</summary>
public sealed class ObjFollowObj : Behaviour
{
    public const float smoothSpeed = 0.7f;

    public Transform target = null!;
    public bool isFollowX = true;
    public bool isFollowY = true;
    public bool isFollowZ = true;
    public bool ignoreOffset;
    public Vector3 offset;
    public Vector3 targetPosition;
    private bool offsetTaken;

    protected override void OnEnable()
    {
        if (offsetTaken)
            return;
        offset = transform.position - target.position;
        offsetTaken = true;
    }

    protected override void Update()
    {
        var own = transform.position;
        var wanted = ignoreOffset ? target.position : target.position + offset;
        targetPosition = new Vector3(isFollowX ? wanted.X : own.X, isFollowY ? wanted.Y : own.Y, isFollowZ ? wanted.Z : own.Z);
        transform.position = Slerp(own, targetPosition, smoothSpeed);
    }

    /// <summary>Spherical interpolation of two positions taken as vectors from the origin.</summary>
    public static Vector3 Slerp(Vector3 from, Vector3 to, float t)
    {
        var fromLength = from.Length();
        var toLength = to.Length();
        if (fromLength < 1e-6f || toLength < 1e-6f)
            return Vector3.Lerp(from, to, t);
        var a = from / fromLength;
        var b = to / toLength;
        var dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        var angle = MathF.Acos(dot) * t;
        var length = fromLength + (toLength - fromLength) * t;
        if (angle < 1e-5f)
            return Vector3.Lerp(from, to, t);
        var ortho = b - a * dot;
        if (ortho.LengthSquared() < 1e-12f)
            return Vector3.Lerp(from, to, t);
        ortho = Vector3.Normalize(ortho);
        return (a * MathF.Cos(angle) + ortho * MathF.Sin(angle)) * length;
    }
}

/// <summary>Keeps its starting x and z offset from a target, catching up quickly each frame.</summary>
public sealed class CameraFollow : Behaviour
{
    public Transform target = null!;
    public float XOffset;
    public float ZOffset;
    private bool offsetTaken;

    protected override void OnEnable()
    {
        if (offsetTaken)
            return;
        XOffset = transform.position.X - target.position.X;
        ZOffset = transform.position.Z - target.position.Z;
        offsetTaken = true;
    }

    protected override void Update()
    {
        var own = transform.position;
        var goal = new Vector3(target.position.X + XOffset, own.Y, target.position.Z + ZOffset);
        transform.position = Vector3.Lerp(own, goal, Math.Min(1f, time.deltaTime * 20f));
    }
}
