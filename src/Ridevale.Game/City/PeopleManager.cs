using Ridevale.Game.Core;
using Ridevale.Platform;

namespace Ridevale.Game.City;

/// <summary>A building's crowd of customers; its object is active exactly while the building is unlocked.</summary>
public sealed class PeopleManager : Behaviour
{
    public GameManager gameManager = null!;

    /// <summary>Played when the building's manager level rises; may be absent.</summary>
    public ParticleEffect? fxUpgradeManager;

    public void PlayManagerLevelEffect() => fxUpgradeManager?.Play();
}
