using System.Numerics;
using Ridevale.Platform;

namespace Ridevale.Game.City;

/// <summary>
/// One node of a route, placed in the city. A curve node is rounded along a curve from
/// <see cref="CurveStartPoint"/> to <see cref="CurveEndPoint"/>; a stop node holds the vehicle there. Nodes
/// have no lifecycle of their own: the route reads them.
/// </summary>
public sealed class NodeScript : Component
{
    public bool CurvePoint = true;
    public bool StopPoint;
    /// <summary>With <see cref="StopPoint"/>: slow down into the node and speed up out of it.</summary>
    public bool SmoothStopping;
    /// <summary>Seconds held at a stop when the route has no stop routine of its own.</summary>
    public float StopTime = 5f;
    /// <summary>How far before the node, toward the previous one, a curve begins (0 to 100).</summary>
    public float EntryDistance = 4f;
    /// <summary>How far after the node, toward the next one, a curve ends (0 to 100).</summary>
    public float ExitDistance = 4f;
    /// <summary>Units per second while heading for this node's points; smooth stops change it as they run.</summary>
    public float Speed = 15f;
    public NodeScript? BefNode;
    public NodeScript? AftNode;
    public Vector3 CurveStartPoint;
    public Vector3 CurveEndPoint;
    public CarPath car = null!;
    public NodeListClass ThisNodeClass = null!;
    /// <summary>Driven to on the first lap only: a starting spot off the loop.</summary>
    public bool isInitialNode;
    /// <summary>A portal the vehicle passes through at this node, or none.</summary>
    public FXPortalCarHouse? portal;

    private WaitForSeconds? stopWait;

    public Vector3 position => transform.position;

    /// <summary>Pairs the node with its speed and keeps a curve node from also being a stop.</summary>
    public void Validate()
    {
        ThisNodeClass = new NodeListClass(this, Speed);
        if (CurvePoint)
            StopPoint = false;
    }

    /// <summary>
    /// Places the curve's ends on the straight lines to the neighbours, never beyond them. Run once the
    /// neighbours are linked; a node without one keeps that end on itself.
    /// </summary>
    public void CalculateCurvePoints()
    {
        var here = position;
        CurveStartPoint = BefNode is null ? here : Toward(here, BefNode.position, EntryDistance);
        CurveEndPoint = AftNode is null ? here : Toward(here, AftNode.position, ExitDistance);
    }

    private static Vector3 Toward(Vector3 from, Vector3 to, float distance)
    {
        var gap = Vector3.Distance(from, to);
        return gap <= distance || gap == 0f ? to : from + (to - from) * (distance / gap);
    }

    /// <summary>The wait of a stop without a stop routine, made once per stop time so stops allocate nothing.</summary>
    internal WaitForSeconds StopWait()
    {
        if (stopWait is null || stopWait.seconds != StopTime)
            stopWait = new WaitForSeconds(StopTime);
        return stopWait;
    }
}
