using Ridevale.Platform;

namespace Ridevale.Game.City;

/// <summary>The route follower of every moving vehicle: fleet cars, the tram and the gift carriers.</summary>
public sealed class CarPath : Behaviour
{
    /// <summary>
    /// Called at every stop node; the route waits until the routine it returns has ended. Null: the stop
    /// waits its node's stop time instead.
    /// </summary>
    public Func<Routine>? callbackTaxiStop;
}
