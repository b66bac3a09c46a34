using Ridevale.Game.Services;
using Ridevale.Platform;

namespace Ridevale.Game.City;

/// <summary>
/// Holds the tram at its depot for a moment: the route on the same object starts 1.6 s of game time after
/// each enabling, so the tram does not pull out while the city is still appearing.
/// </summary>
public sealed class DelayEnableCarPathTramstation : Behaviour
{
    public const float timeDelayEnable = 1.6f;

    private CarPath? carPath;

    protected override void Awake()
    {
        carPath = gameObject.GetComponent<CarPath>();
        if (carPath is not null)
            carPath.enabled = false;
    }

    protected override void OnEnable()
    {
        if (carPath is { } path)
            ToolUtils.DelayFunction(this, () => path.enabled = true, timeDelayEnable);
    }
}

/// <summary>
/// The tram's two cars ride its rails: they follow the route's position but keep the line's heading, as a
/// tram with a cab at each end drives back without turning round.
/// </summary>
public sealed class TramCarriage : Behaviour
{
    public Transform body = null!;
    public TrafficBody? trafficBody;

    protected override void LateUpdate() => body.position = transform.position;
}
