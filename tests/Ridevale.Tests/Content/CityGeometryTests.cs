using System.Numerics;
using Ridevale.Game.Content;

namespace Ridevale.Tests.Content;

/// <summary>
/// Authoring faults in the town that load without complaint but look wrong: a shop on the road, a door
/// facing nowhere, a storey hanging in the air, a tree in the traffic. Distances in metres.
/// </summary>
public sealed class CityGeometryTests
{
    private const float Eps = 0.01f;

    private static readonly GameContent Real = ContentLoader.LoadDefault();
    private static readonly CityLayout City = Real.City;
    private static readonly List<Rect> Streets = City.streets.Select(Rect.OfStreet).ToList();
    private static readonly List<Rect> Lots = City.lots.Select(l => Rect.Around(l.position, l.footprint)).ToList();
    private static readonly List<Rect> Plazas = City.plazas.Select(p => Rect.Around(p.position, p.size)).ToList();

    private static string Name(int lot) => $"lot {lot} ({Real.Buildings[lot].buildingName})";

    [Fact]
    public void LotsStandOnTheGroundClearOfStreetsPlazasAndEachOther()
    {
        var ground = Rect.Around(Vector3.Zero, new Vector2(City.groundSize, City.groundSize));
        for (var i = 0; i < Lots.Count; i++)
        {
            var lot = Lots[i];
            Assert.True(ground.Holds(lot), $"{Name(i)} reaches past the ground");
            Assert.InRange(City.lots[i].footprint.X, 12f, 20f);
            Assert.InRange(City.lots[i].footprint.Y, 12f, 20f);
            for (var s = 0; s < Streets.Count; s++)
                Assert.False(lot.Overlaps(Streets[s]), $"{Name(i)} is on street {s} ({City.streets[s].name})");
            for (var p = 0; p < Plazas.Count; p++)
                Assert.False(lot.Overlaps(Plazas[p]), $"{Name(i)} is on {City.plazas[p].name}");
            for (var j = i + 1; j < Lots.Count; j++)
                Assert.False(lot.Overlaps(Lots[j]), $"{Name(i)} overlaps {Name(j)}");
        }
        Assert.All(Streets, s => Assert.True(ground.Holds(s)));
        Assert.All(City.streets, s => Assert.InRange(s.width, 8f, 10f));
    }

    /// <summary>Passengers leave by the door and wait on the pavement where the car pulls up.</summary>
    [Fact]
    public void EveryDoorOpensOntoAStreetWithItsIntroPointOnThePavement()
    {
        for (var i = 0; i < City.lots.Count; i++)
        {
            var lot = City.lots[i];
            var door = lot.doorPoint;
            Assert.Equal(0f, door.Y);
            Assert.True(Lots[i].Contains(door, Eps), $"{Name(i)}: the door is off its lot");
            var street = NearestStreet(door);
            Assert.True(Streets[street].DistanceTo(door) <= 6f, $"{Name(i)}: the door is {Streets[street].DistanceTo(door):0.0} m from any street");
            // On the street side: nearer that street than the middle of the lot is.
            Assert.True(Streets[street].DistanceTo(door) < Streets[street].DistanceTo(lot.position) - 3f, $"{Name(i)}: the door faces away from the street");

            var intro = lot.introPoint;
            Assert.Equal(0f, intro.Y);
            Assert.True(OnPavement(intro), $"{Name(i)}: the intro point is not on the pavement");
            Assert.InRange(Vector3.Distance(intro, door), 0.5f, 4f);
        }
    }

    [Fact]
    public void StrollPointsLieOnThePavementAroundTheirLot()
    {
        for (var i = 0; i < City.lots.Count; i++)
        {
            var points = City.lots[i].strollPoints;
            Assert.InRange(points.Count, 3, 5);
            foreach (var point in points)
            {
                Assert.Equal(0f, point.Y);
                Assert.True(OnPavement(point), $"{Name(i)}: stroll point {point} is not on the pavement");
                Assert.True(Lots[i].DistanceTo(point) <= 5f, $"{Name(i)}: stroll point {point} is far from its lot");
            }
        }
    }

    [Fact]
    public void TreesGrowInTheParkAlongThePavementsAndInTheGapsNeverOnARoad()
    {
        var ground = Rect.Around(Vector3.Zero, new Vector2(City.groundSize, City.groundSize));
        Assert.True(City.trees.Count >= 60, $"only {City.trees.Count} trees");
        for (var t = 0; t < City.trees.Count; t++)
        {
            var tree = City.trees[t];
            Assert.Equal(0f, tree.Y);
            Assert.True(ground.Contains(tree, -1f), $"tree {t} at {tree} is at the edge of the world");
            Assert.False(Streets.Any(s => s.Contains(tree, 0.5f)), $"tree {t} at {tree} is on a road");
            Assert.False(Lots.Any(l => l.Contains(tree, 0.5f)), $"tree {t} at {tree} is on a lot");
            for (var u = t + 1; u < City.trees.Count; u++)
                Assert.True(Vector3.Distance(tree, City.trees[u]) >= 2f, $"trees {t} and {u} grow into each other");
        }
        var park = City.plazas.Single(p => p.name.Contains("Park", StringComparison.Ordinal));
        Assert.True(City.trees.Count(t => Rect.Around(park.position, park.size).Contains(t, 0f)) >= 10, "the park has hardly any trees");
        var onPavement = City.trees.Count(t => Streets.Any(s => s.DistanceTo(t) <= 3f) && !Plazas.Any(p => p.Contains(t, 0f)));
        Assert.True(onPavement >= 30, $"only {onPavement} trees line the streets");
    }

    /// <summary>
    /// Every solid of a model (base and all levels, as they show together at the top level) stays on its
    /// lot, and rests on the ground, on the flat top of a solid shown no later, or against the side of
    /// one; no two solids share space.
    /// </summary>
    [Fact]
    public void BuildingModelsStayOnTheirLotAndNeitherFloatNorSinkIntoEachOther()
    {
        for (var i = 0; i < City.lots.Count; i++)
        {
            var lot = City.lots[i];
            Assert.InRange(lot.baseModel.Count, 2, 5);
            var parts = lot.baseModel.Select(p => (Part: p, Level: 0, Box: Box.Of(p)))
                .Concat(lot.levels.SelectMany((level, l) => level.parts.Select(p => (Part: p, Level: l + 1, Box: Box.Of(p)))))
                .ToList();
            var footprint = Rect.Around(Vector3.Zero, lot.footprint);
            for (var a = 0; a < parts.Count; a++)
            {
                var (part, level, box) = parts[a];
                var what = $"{Name(i)}, {(level == 0 ? "base" : $"level {level}")} {part.shape} at {part.offset}";
                Assert.True(footprint.Contains(box.Min, Eps) && footprint.Contains(box.Max, Eps), $"{what} reaches off the lot");
                var shownWithIt = parts.Where((p, b) => b != a && p.Level <= level).Select(p => p.Box);
                Assert.True(box.RestsOnGround || shownWithIt.Any(box.RestsOn) || shownWithIt.Any(box.HangsOn), $"{what} floats");
                for (var b = a + 1; b < parts.Count; b++)
                    Assert.False(box.Intersects(parts[b].Box), $"{what} and the {parts[b].Part.shape} at {parts[b].Part.offset} share space");
            }
        }
    }

    [Fact]
    public void CamerasCentresAndMarkersSitOnTheirBuildings()
    {
        for (var i = 0; i < City.lots.Count; i++)
        {
            var lot = City.lots[i];
            Assert.True(Lots[i].Contains(lot.centerPoint, 0f), $"{Name(i)}: the centre is off the lot");
            Assert.InRange(lot.centerPoint.Y, 2f, 4f);
            var top = lot.baseModel.Max(p => p.offset.Y + p.size.Y);
            Assert.True(Lots[i].Contains(lot.lockedMarker, 0f) && lot.lockedMarker.Y > top, $"{Name(i)}: the locked marker is not above the lot");
            Assert.True(Lots[i].Contains(lot.camView.target, 0f), $"{Name(i)}: the view looks past the lot");
            Assert.InRange(lot.camView.sizeCam, 18f, 25f);
            Assert.InRange(lot.camView.sizeCam, City.camZoomMin, City.camZoomMax);
        }
        Assert.InRange(City.homeView.sizeCam, 25f, 35f);
        Assert.InRange(City.homeView.sizeCam, City.camZoomMin, City.camZoomMax);
        Assert.True(Lots[0].DistanceTo(City.homeView.target) <= 15f, "the home view does not show the first building");
        Assert.True(Streets.Any(s => s.Contains(City.carAppearPoint, 0f)), "new cars appear off the street");
        Assert.True(MainSquare.DistanceTo(City.carAppearPoint) <= 10f, "new cars appear far from the square");
    }

    [Fact]
    public void TheFirstBuildingStandsByTheSquareAndTheTownGrowsOutwards()
    {
        var centre = MainSquare.Centre;
        var distances = City.lots.Select(l => Vector2.Distance(new Vector2(l.position.X, l.position.Z), centre)).ToList();
        Assert.True(MainSquare.Gap(Lots[0]) <= 15f, "the first building is not by the square");
        // The ring of lots facing the square is all about as near; the first is one of them.
        Assert.InRange(distances[0], distances.Min(), distances.Min() + 1.5f);
        var half = distances.Count / 2;
        Assert.True(distances.Take(half).Average() < distances.Skip(half).Average(), "later buildings are not further out");
        Assert.True(distances[^1] > distances.Take(5).Max(), "the last building is nearer than one of the first five");
    }

    [Fact]
    public void TheTramRunsTheLengthOfOneStraightStreet()
    {
        var tram = City.streets.Where(s => s.tram).ToList();
        Assert.NotEmpty(tram);
        var direction = Vector3.Normalize(tram[0].to - tram[0].from);
        foreach (var s in tram)
        {
            // Every tram segment lies on the first one's line.
            Assert.True(MathF.Abs(Vector3.Cross(direction, s.from - tram[0].from).Length()) < Eps, $"{s.name} is off the tram line");
            Assert.True(MathF.Abs(Vector3.Cross(direction, s.to - tram[0].from).Length()) < Eps, $"{s.name} is off the tram line");
        }
        var along = tram.SelectMany(s => new[] { Vector3.Dot(s.from, direction), Vector3.Dot(s.to, direction) }).ToList();
        Assert.True(along.Max() - along.Min() >= City.groundSize / 2, "the tram line is short");
        var covered = tram.Sum(s => Vector3.Distance(s.from, s.to));
        Assert.Equal(along.Max() - along.Min(), covered, 0.01f);
    }

    /// <summary>The widest crown the renderer gives a tree: 3 m across, at up to 1.25 times.</summary>
    private const float TreeCrownRadius = 1.5f * 1.25f;

    /// <summary>
    /// Each tree and each plaza prop (the solids that touch one another, like a lamp's post and globe)
    /// stands on its own ground: no lamp in a crown, no two crowns grown into one.
    /// </summary>
    [Fact]
    public void NoTwoPropsOrTreesStandInEachOther()
    {
        var props = new List<(string Name, Rect Ground)>();
        foreach (var plaza in City.plazas)
        {
            // A prop is a group of solids that touch: join them until no two groups touch.
            var groups = plaza.props.Select(part => new List<ModelPartConfig> { part }).ToList();
            static Rect Ground(ModelPartConfig part, Vector3 at) => Rect.Around(at + part.offset, new Vector2(part.size.X, part.size.Z));
            for (var merged = true; merged;)
            {
                merged = false;
                for (var a = 0; a < groups.Count && !merged; a++)
                {
                    for (var b = a + 1; b < groups.Count && !merged; b++)
                    {
                        if (!groups[a].Any(x => groups[b].Any(y => Ground(x, plaza.position).Gap(Ground(y, plaza.position)) <= 0f)))
                            continue;
                        groups[a].AddRange(groups[b]);
                        groups.RemoveAt(b);
                        merged = true;
                    }
                }
            }
            foreach (var group in groups)
            {
                var grounds = group.Select(part => Ground(part, plaza.position)).ToList();
                var bounds = new Rect(grounds.Min(g => g.MinX), grounds.Min(g => g.MinZ), grounds.Max(g => g.MaxX), grounds.Max(g => g.MaxZ));
                props.Add(($"{plaza.name}'s {group[0].shape} at {plaza.position + group[0].offset}", bounds));
            }
        }
        Assert.Contains(props, p => p.Name.StartsWith("Town Square", StringComparison.Ordinal));
        for (var i = 0; i < props.Count; i++)
        {
            for (var j = i + 1; j < props.Count; j++)
                Assert.False(props[i].Ground.Overlaps(props[j].Ground), $"{props[i].Name} stands in {props[j].Name}");
        }
        var trees = City.trees;
        for (var t = 0; t < trees.Count; t++)
        {
            foreach (var (name, ground) in props)
                Assert.True(ground.DistanceTo(trees[t]) >= TreeCrownRadius, $"{name} stands in the crown of tree {t} at {trees[t]}");
            for (var u = t + 1; u < trees.Count; u++)
            {
                var apart = Vector2.Distance(new Vector2(trees[t].X, trees[t].Z), new Vector2(trees[u].X, trees[u].Z));
                Assert.True(apart >= 2 * TreeCrownRadius, $"trees {t} at {trees[t]} and {u} at {trees[u]} grow into one");
            }
        }
    }

    private static Rect MainSquare => Plazas.MinBy(p => p.Centre.Length());

    private static int NearestStreet(Vector3 point) =>
        Enumerable.Range(0, Streets.Count).MinBy(s => Streets[s].DistanceTo(point));

    /// <summary>Within a few metres of a road, but on neither a road nor a lot.</summary>
    private static bool OnPavement(Vector3 point) =>
        !Streets.Any(s => s.Contains(point, 0f)) && !Lots.Any(l => l.Contains(point, 0f)) && Streets.Any(s => s.DistanceTo(point) <= 3f);

    /// <summary>A rectangle on the ground plane (x, z).</summary>
    private readonly record struct Rect(float MinX, float MinZ, float MaxX, float MaxZ)
    {
        public static Rect Around(Vector3 centre, Vector2 size) =>
            new(centre.X - size.X / 2, centre.Z - size.Y / 2, centre.X + size.X / 2, centre.Z + size.Y / 2);

        /// <summary>The paved rectangle runs half the width past each end, closing crossings and corners.</summary>
        public static Rect OfStreet(StreetConfig s)
        {
            var h = s.width / 2;
            return new(MathF.Min(s.from.X, s.to.X) - h, MathF.Min(s.from.Z, s.to.Z) - h,
                MathF.Max(s.from.X, s.to.X) + h, MathF.Max(s.from.Z, s.to.Z) + h);
        }

        public Vector2 Centre => new((MinX + MaxX) / 2, (MinZ + MaxZ) / 2);

        public bool Contains(Vector3 p, float margin) =>
            p.X >= MinX - margin && p.X <= MaxX + margin && p.Z >= MinZ - margin && p.Z <= MaxZ + margin;

        public bool Holds(Rect r) => r.MinX >= MinX && r.MaxX <= MaxX && r.MinZ >= MinZ && r.MaxZ <= MaxZ;

        public bool Overlaps(Rect r) =>
            MathF.Min(MaxX, r.MaxX) - MathF.Max(MinX, r.MinX) > Eps && MathF.Min(MaxZ, r.MaxZ) - MathF.Max(MinZ, r.MinZ) > Eps;

        /// <summary>The shortest way from this rectangle to another; 0 when they touch.</summary>
        public float Gap(Rect r)
        {
            var dx = MathF.Max(MathF.Max(r.MinX - MaxX, MinX - r.MaxX), 0f);
            var dz = MathF.Max(MathF.Max(r.MinZ - MaxZ, MinZ - r.MaxZ), 0f);
            return MathF.Sqrt(dx * dx + dz * dz);
        }

        public float DistanceTo(Vector3 p)
        {
            var dx = MathF.Max(MathF.Max(MinX - p.X, 0f), p.X - MaxX);
            var dz = MathF.Max(MathF.Max(MinZ - p.Z, 0f), p.Z - MaxZ);
            return MathF.Sqrt(dx * dx + dz * dz);
        }
    }

    /// <summary>A solid's bounds; its offset is the centre of its bottom face.</summary>
    private readonly record struct Box(Vector3 Min, Vector3 Max, string Shape)
    {
        public static Box Of(ModelPartConfig p)
        {
            var half = new Vector3(p.size.X / 2, 0f, p.size.Z / 2);
            return new(p.offset - half, p.offset + half + new Vector3(0f, p.size.Y, 0f), p.shape);
        }

        public bool RestsOnGround => MathF.Abs(Min.Y) < Eps;

        private static float Shared(float aMin, float aMax, float bMin, float bMax) => MathF.Min(aMax, bMax) - MathF.Max(aMin, bMin);

        private bool SharesX(Box o) => Shared(Min.X, Max.X, o.Min.X, o.Max.X) > Eps;
        private bool SharesY(Box o) => Shared(Min.Y, Max.Y, o.Min.Y, o.Max.Y) > Eps;
        private bool SharesZ(Box o) => Shared(Min.Z, Max.Z, o.Min.Z, o.Max.Z) > Eps;

        /// <summary>On the flat top of a box or cylinder (a cone's tip, a sphere or a gable holds nothing).</summary>
        public bool RestsOn(Box o) =>
            o.Shape is "box" or "cylinder" && MathF.Abs(Min.Y - o.Max.Y) < Eps && SharesX(o) && SharesZ(o);

        /// <summary>Fixed against a side of a box or cylinder: a sign on a wall, a flag on its pole.</summary>
        public bool HangsOn(Box o) =>
            o.Shape is "box" or "cylinder" && SharesY(o)
            && ((SharesZ(o) && (MathF.Abs(Min.X - o.Max.X) < Eps || MathF.Abs(Max.X - o.Min.X) < Eps))
                || (SharesX(o) && (MathF.Abs(Min.Z - o.Max.Z) < Eps || MathF.Abs(Max.Z - o.Min.Z) < Eps)));

        public bool Intersects(Box o) => SharesX(o) && SharesY(o) && SharesZ(o);
    }
}
