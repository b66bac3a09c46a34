using Ridevale.Platform;

namespace Ridevale.Game.City;

/// <summary>
/// How a person looks, for the renderer: colours as "RRGGBB". The pose comes from the object's animator
/// ("isWalking", "isCouching", "isWaving") and the stride from its walking agent.
/// </summary>
public sealed class PersonLook : Component
{
    public string shirt = "E86A5C";
    public string trousers = "3D4A5C";
    public string skin = "F1C9A5";
    public string hair = "4A3426";

    /// <summary>The walking agent and animator the pose is read from; null parts mean a still, upright person.</summary>
    public Animator? animator;
    public Platform.Navigation.NavMeshAgent? agent;
}
