using System.Numerics;
using Ridevale.Game.Content;

namespace Ridevale.Game.City;

/// <summary>Where a lot's building stands, as one box, and what of the town the fixed camera cannot see.</summary>
public static class LotGeometry
{
    /// <summary>The box around a lot's base model and every level model.</summary>
    public static (Vector3 min, Vector3 max) Box(BuildingLotConfig lot)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var part in lot.baseModel.Concat(lot.levels.SelectMany(l => l.parts)))
        {
            var bottom = lot.position + part.offset;
            var half = new Vector3(part.size.X / 2f, 0f, part.size.Z / 2f);
            min = Vector3.Min(min, bottom - half);
            max = Vector3.Max(max, bottom + half + new Vector3(0f, part.size.Y, 0f));
        }
        return lot.baseModel.Count + lot.levels.Sum(l => l.parts.Count) == 0 ? (lot.position, lot.position) : (min, max);
    }

    /// <summary>
    /// The ground (x, z) the streets and lots cover, within the ground itself: the view's centre stays
    /// over it, since past the last street there is only grass and then sky.
    /// </summary>
    public static (Vector2 min, Vector2 max) TownArea(CityLayout city)
    {
        var half = city.groundSize / 2f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var street in city.streets)
        {
            var w = street.width / 2f;
            min = Vector2.Min(min, new Vector2(Math.Min(street.from.X, street.to.X) - w, Math.Min(street.from.Z, street.to.Z) - w));
            max = Vector2.Max(max, new Vector2(Math.Max(street.from.X, street.to.X) + w, Math.Max(street.from.Z, street.to.Z) + w));
        }
        foreach (var lot in city.lots)
        {
            var h = lot.footprint / 2f;
            min = Vector2.Min(min, new Vector2(lot.position.X - h.X, lot.position.Z - h.Y));
            max = Vector2.Max(max, new Vector2(lot.position.X + h.X, lot.position.Z + h.Y));
        }
        if (min.X > max.X)
            return (new Vector2(-half), new Vector2(half));
        return (Vector2.Clamp(min, new Vector2(-half), new Vector2(half)), Vector2.Clamp(max, new Vector2(-half), new Vector2(half)));
    }

    /// <summary>Whether any of the boxes stands between the point and the camera.</summary>
    public static bool IsHidden(Vector3 point, IEnumerable<(Vector3 min, Vector3 max)> boxes)
    {
        var toward = CameraManager.towardCamera;
        foreach (var box in boxes)
        {
            if (RayHits(point, toward, box))
                return true;
        }
        return false;
    }

    private static bool RayHits(Vector3 origin, Vector3 direction, (Vector3 min, Vector3 max) box)
    {
        var near = 0f;
        var far = float.MaxValue;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            if (MathF.Abs(d) < 1e-6f)
            {
                if (o < box.min[axis] || o > box.max[axis])
                    return false;
                continue;
            }
            var t1 = (box.min[axis] - o) / d;
            var t2 = (box.max[axis] - o) / d;
            near = Math.Max(near, Math.Min(t1, t2));
            far = Math.Min(far, Math.Max(t1, t2));
        }
        return near <= far;
    }
}
