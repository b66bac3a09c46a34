namespace Ridevale.Game.City;

/// <summary>A route node paired with the speed the route gives it.</summary>
public sealed class NodeListClass(NodeScript node, float speed)
{
    public NodeScript Node = node;
    public float Speed = speed;
}
