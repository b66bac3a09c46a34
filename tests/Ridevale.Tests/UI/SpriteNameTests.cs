/*
 * Checks that SpriteAssets.IndexOf ignores case, falls back to the part before an underscore
 * (car_taxi gives 3, the car), and returns -1 when nothing matches.
 */
using Ridevale.Platform.UI;

namespace Ridevale.Tests.UI;

public class SpriteNameTests
{
    [Theory]
    [InlineData("coin", 0)]
    [InlineData("CASH", 1)]
    [InlineData("building_bakery", 4)]
    [InlineData("car_taxi", 3)]
    [InlineData("manager_baker", 6)]
    [InlineData("plane_cargo", -1)]
    [InlineData("_car", -1)]
    [InlineData("", -1)]
    public void Icons_are_found_by_name_or_by_their_family(string name, int index) =>
        Assert.Equal(index, SpriteAssets.IndexOf(name));
}
