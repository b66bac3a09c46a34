namespace Ridevale.Game.Core;

/// <summary>One car type as the car list shows it; rebuilt each time the list is shown.</summary>
public sealed class CarScrollData
{
    /// <summary>Position of the type in the car manager's templates.</summary>
    public int index;
    public string name = "";
    /// <summary>The price of the next car, the same on every row.</summary>
    public BigInt price;
    /// <summary>The required building's name followed by " needed".</summary>
    public string buildingRequire = "";
    public string icon = "";
    public int amountCarUnlocked;
    public bool isUnlock;
}
