using Ridevale.Game.Content;
using Ridevale.Platform;

namespace Ridevale.Game.City;

/// <summary>A model made of simple solids, drawn relative to its object while the object is shown.</summary>
public sealed class ShapeModel : Component
{
    public List<ModelPartConfig> parts = [];
}
