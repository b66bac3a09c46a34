using System.Numerics;
using Ridevale.Game.City;
using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Platform;
using Raylib_cs;
using Color = Raylib_cs.Color;
using static Raylib_cs.Raylib;

namespace Ridevale.Desktop.Rendering;

/// <summary>
/// Draws the city in 3D through the game's main camera: the town's fixed parts, every shown
/// <see cref="ShapeModel"/> (buildings and their level models, markers, people) and every shown
/// <see cref="Car"/>. Parts are drawn instanced, one call per mesh and colour, because submitting draws
/// is what costs under a software driver, not the lighting. What to draw is gathered from the scene once
/// and again only when its objects change; a frame then only recomputes matrices, allocating nothing.
/// Main thread, between BeginDrawing and EndDrawing, after <see cref="Load"/> with the window open.
/// </summary>
public sealed class CityRenderer : IDisposable
{
    // A full walk of the scene every so many frames catches objects made without any behaviour (which the
    // cheap per-frame signature cannot see); the walk allocates nothing once the lists have grown.
    private const int gatherBackstopFrames = 60;

    /// <summary>An object lifted higher than this above the ground casts a shadow straight down, so it reads as floating.</summary>
    private const float floatingHeight = 1f;
    private const float shadowY = TownLayout.MarkingTop + 0.015f;
    private static readonly Color shadowColor = new(24, 40, 24, 80);

    private sealed class Batch(MeshKind mesh, Color color)
    {
        public readonly MeshKind mesh = mesh;
        public readonly Color color = color;
        public Matrix4x4[] matrices = [];
        public int staticCount;
        public int capacityNeeded;
        public int count;
    }

    // One drawn object: its parts are entryParts[first .. first + count).
    // bottom is the lowest part's bottom and footprint the parts' half extents around footprintCentre,
    // in the object's space: what a shadow needs when the object is off the ground.
    private readonly record struct Entry(GameObject gameObject, ShapeModel? model, List<ModelPartConfig>? source, int sourceCount, int first, int count,
        float bottom, Vector2 footprintCentre, Vector2 footprint);

    private readonly record struct EntryPart(int batch, Matrix4x4 local);

    // A lot's ground, shown while its building object is (or is not) shown; already transposed.
    private readonly record struct Gated(GameObject gate, bool whenActive, int batch, Matrix4x4 matrix);

    private readonly Application application;
    private readonly GameContent? content;
    private readonly GameManager? game;
    private readonly List<Batch> batches = [];
    private readonly Dictionary<(MeshKind, uint), int> batchIndex = [];
    private readonly List<Entry> entries = [];
    private readonly List<EntryPart> entryParts = [];
    private readonly List<Gated> gated = [];
    // Drawn after everything opaque, blended, without writing depth.
    private readonly Batch shadows = new(MeshKind.Cylinder, shadowColor);
    private readonly Dictionary<CarTemplateConfig, List<Part>> carParts = new(ReferenceEqualityComparer.Instance);
    private readonly PeopleRenderer people = new();
    private UnitMeshes? meshes;
    private LitShader? shader;
    private int signature;
    private int framesSinceGather;
    private bool stale = true;

    /// <param name="content">The town's fixed parts come from its layout; none are drawn when null.</param>
    /// <param name="game">Gives each lot's building, whose state picks the lot's ground; no lot grounds when null.</param>
    public CityRenderer(Application application, GameContent? content, GameManager? game)
    {
        this.application = application;
        this.content = content;
        this.game = game;
    }

    public static readonly Color Sky = new(188, 224, 242, 255);

    /// <summary>The town's look (<see cref="TownLook"/>), from the franchises sold; 0 without a game.</summary>
    public int Look => game?.longGame?.Franchises ?? 0;

    /// <summary>The sky behind this town.</summary>
    public Color SkyColour => TownLook.SkyOf(Look);

    public int DrawCalls { get; private set; }

    public int Instances { get; private set; }

    public int Gathers { get; private set; }

    public int EntryCount => entries.Count;

    /// <summary>False when the lighting shader could not be built; the city is then drawn by raylib's default shader, unlit.</summary>
    public bool ShaderIsValid => shader?.IsValid ?? false;

    public void Load()
    {
        meshes = new UnitMeshes();
        shader = new LitShader();
        if (content is not null)
        {
            foreach (var part in TownLayout.StaticParts(content.City))
            {
                var b = batches[BatchOf(InLook(part))];
                b.staticCount++;
                AppendStatic(b, Matrix4x4.Transpose(part.local));
            }
            if (game is not null)
            {
                foreach (var lot in TownLayout.LotGrounds(content.City))
                {
                    if (lot.buildingIndex >= game.buildingManager.listBuilding.Count)
                        continue;
                    var gate = game.buildingManager.listBuilding[lot.buildingIndex].gameObject;
                    foreach (var part in lot.unlocked)
                        gated.Add(new Gated(gate, true, BatchOf(InLook(part)), Matrix4x4.Transpose(part.local)));
                    foreach (var part in lot.locked)
                        gated.Add(new Gated(gate, false, BatchOf(InLook(part)), Matrix4x4.Transpose(part.local)));
                }
            }
        }
        Gather();
    }

    /// <summary>Gathers what to draw again at the next frame; for a caller that changed the scene behind the renderer's back.</summary>
    public void Refresh() => stale = true;

    public void Draw(Camera3D camera)
    {
        if (meshes is null || shader is null)
            throw new InvalidOperationException("Load the renderer after the window opens, before drawing.");
        if (stale || ++framesSinceGather >= gatherBackstopFrames || Signature() != signature)
            Gather();
        Fill();
        BeginMode3D(camera);
        DrawBatches();
        EndMode3D();
    }

    /// <summary>Draws through the camera the city is seen through (<see cref="ViewOf"/>); nothing when the scene has none.</summary>
    public void Draw()
    {
        if (ViewOf(application, game) is { } camera)
            Draw(CameraMapping.ToRaylib(camera));
    }

    /// <summary>The journey camera during a ride, else the game's main camera.</summary>
    public static Platform.Rendering.Camera? ViewOf(Application application, GameManager? game) =>
        game?.journeyInCity?.journeyCamera is { gameObject.activeInHierarchy: true } journey ? journey : application.MainCamera;

    /// <summary>
    /// A copy of this frame's instances, for a benchmark's bare loop to draw the same shapes; in each
    /// batch the first <c>fixedCount</c> are the town's parts that never move.
    /// </summary>
    public List<(MeshKind mesh, Color color, Matrix4x4[] matrices, int fixedCount)> Snapshot()
    {
        var copy = new List<(MeshKind, Color, Matrix4x4[], int)>();
        foreach (var b in batches)
        {
            if (b.count > 0)
                copy.Add((b.mesh, b.color, b.matrices.AsSpan(0, b.count).ToArray(), b.staticCount));
        }
        people.AppendSnapshot(copy);
        return copy;
    }

    /// <summary>Draws instances as given, through the same meshes and shader, with nothing gathered or filled.</summary>
    public void DrawBare(Camera3D camera, List<(MeshKind mesh, Color color, Matrix4x4[] matrices, int fixedCount)> snapshot)
    {
        BeginMode3D(camera);
        for (var i = snapshot.Count - 1; i >= 0; i--)
        {
            var (mesh, color, matrices, _) = snapshot[i];
            shader!.SetColor(color);
            DrawMeshInstanced(meshes![mesh], shader.Material, matrices, matrices.Length);
        }
        EndMode3D();
    }

    private void DrawBatches()
    {
        var calls = 0;
        var instances = 0;
        // Last made, first drawn: models stand over the town's layers, which were made from the ground up,
        // so drawn this way most hidden surfaces fail the depth test before they are shaded.
        for (var i = batches.Count - 1; i >= 0; i--)
        {
            var b = batches[i];
            if (b.count == 0)
                continue;
            shader!.SetColor(b.color);
            DrawMeshInstanced(meshes![b.mesh], shader.Material, b.matrices, b.count);
            calls++;
            instances += b.count;
        }
        people.Draw(meshes!, shader!, ref calls, ref instances);
        if (shadows.count > 0)
        {
            Rlgl.DisableDepthMask();
            shader!.SetColor(shadows.color);
            DrawMeshInstanced(meshes![shadows.mesh], shader.Material, shadows.matrices, shadows.count);
            Rlgl.EnableDepthMask();
            calls++;
            instances += shadows.count;
        }
        DrawCalls = calls;
        Instances = instances;
    }

    private void Fill()
    {
        for (var i = 0; i < batches.Count; i++)
            batches[i].count = batches[i].staticCount;
        shadows.count = 0;

        for (var i = 0; i < gated.Count; i++)
        {
            var g = gated[i];
            if (g.gate.activeInHierarchy == g.whenActive)
                Append(batches[g.batch], g.matrix);
        }

        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var go = e.gameObject;
            if (go.isDestroyed)
            {
                stale = true;
                continue;
            }
            if (!go.activeInHierarchy)
                continue;
            if (e.model is { } model && (!ReferenceEquals(model.parts, e.source) || model.parts.Count != e.sourceCount))
                stale = true; // drawn as gathered this frame, as it is now from the next
            var world = go.transform.localToWorldMatrix;
            for (var p = e.first; p < e.first + e.count; p++)
            {
                var part = entryParts[p];
                Append(batches[part.batch], Matrix4x4.Transpose(part.local * world));
            }
            // Only an object that is itself lifted floats: a level model's parts standing on the floors
            // below them sit high in an object on the ground.
            if (e.count > 0 && world.M42 > floatingHeight && e.bottom * world.M22 + world.M42 > floatingHeight)
                AppendShadow(e, world);
        }
        people.Fill(application.Clock.time);
    }

    private static void Append(Batch b, in Matrix4x4 matrix)
    {
        if (b.count < b.matrices.Length)
            b.matrices[b.count++] = matrix;
    }

    // A flat disc on the ground under a floating model, a little wider than its footprint.
    private void AppendShadow(in Entry e, in Matrix4x4 world)
    {
        var centre = Vector3.Transform(new Vector3(e.footprintCentre.X, 0f, e.footprintCentre.Y), world);
        var scale = new Vector2(new Vector3(world.M11, world.M12, world.M13).Length(), new Vector3(world.M31, world.M32, world.M33).Length());
        var size = 2.2f * e.footprint * scale;
        // A thin model's shadow is kept from becoming a line.
        size = Vector2.Max(size, new Vector2(0.6f * MathF.Max(size.X, size.Y)));
        var matrix = Matrix4x4.CreateScale(size.X, 0.01f, size.Y) * Matrix4x4.CreateTranslation(centre.X, shadowY, centre.Z);
        Append(shadows, Matrix4x4.Transpose(matrix));
    }

    private static void AppendStatic(Batch b, in Matrix4x4 matrix)
    {
        if (b.matrices.Length < b.staticCount)
            Array.Resize(ref b.matrices, Math.Max(16, b.staticCount * 2));
        b.matrices[b.staticCount - 1] = matrix;
    }

    // The town's own parts only: its ground, lawns, trees and props.
    private Part InLook(Part part) => Look == 0 ? part : part with { color = TownLook.Recolour(part.color, Look) };

    private int BatchOf(Part part)
    {
        var key = (part.mesh, Palette.Key(part.color));
        if (!batchIndex.TryGetValue(key, out var index))
        {
            index = batches.Count;
            batches.Add(new Batch(part.mesh, part.color));
            batchIndex[key] = index;
        }
        return index;
    }

    // Changes when a behaviour or a root object comes or goes; cheap enough for every frame.
    private int Signature()
    {
        var hash = application.BehaviourCount;
        var scenes = application.Scenes;
        for (var i = 0; i < scenes.Count; i++)
            hash = hash * 31 + scenes[i].RootObjects.Count;
        return hash * 31 + application.PersistentScene.RootObjects.Count;
    }

    private void Gather()
    {
        entries.Clear();
        entryParts.Clear();
        people.Clear();
        var scenes = application.Scenes;
        for (var i = 0; i < scenes.Count; i++)
            GatherRoots(scenes[i]);
        GatherRoots(application.PersistentScene);

        foreach (var b in batches)
            b.capacityNeeded = b.staticCount;
        foreach (var g in gated)
            batches[g.batch].capacityNeeded++;
        foreach (var p in entryParts)
            batches[p.batch].capacityNeeded++;
        if (shadows.matrices.Length < entries.Count)
            Array.Resize(ref shadows.matrices, entries.Count + entries.Count / 4 + 8);
        foreach (var b in batches)
        {
            if (b.matrices.Length < b.capacityNeeded)
                Array.Resize(ref b.matrices, b.capacityNeeded + b.capacityNeeded / 4 + 8);
        }

        people.EndGather();
        signature = Signature();
        framesSinceGather = 0;
        stale = false;
        Gathers++;
    }

    private void GatherRoots(Scene scene)
    {
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
            Visit(roots[i]);
    }

    private void Visit(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case ShapeModel model:
                    AddEntry(go, model, model.parts, null);
                    break;
                case Car { look: { } look } car:
                    // Drawn as its body, which is hidden while the car waits to enter the street.
                    AddEntry(car.body?.gameObject ?? go, null, null, CarPartsOf(look));
                    break;
                case PersonLook look:
                    people.Add(go, look);
                    break;
            }
        }
        var t = go.transform;
        for (var i = 0; i < t.childCount; i++)
            Visit(t.GetChild(i).gameObject);
    }

    private void AddEntry(GameObject go, ShapeModel? model, List<ModelPartConfig>? source, List<Part>? built)
    {
        var first = entryParts.Count;
        var bottom = float.MaxValue;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        void Measure(in Matrix4x4 local)
        {
            // The unit solids fill x and z in [-0.5, 0.5] and y in [0, 1]: their corners bound them.
            for (var corner = 0; corner < 8; corner++)
            {
                var p = Vector3.Transform(new Vector3((corner & 1) - 0.5f, (corner >> 1) & 1, ((corner >> 2) & 1) - 0.5f), local);
                bottom = MathF.Min(bottom, p.Y);
                min = Vector2.Min(min, new Vector2(p.X, p.Z));
                max = Vector2.Max(max, new Vector2(p.X, p.Z));
            }
        }
        if (source is not null)
        {
            foreach (var config in source)
            {
                var part = Part.FromConfig(config);
                entryParts.Add(new EntryPart(BatchOf(part), part.local));
                Measure(part.local);
            }
        }
        if (built is not null)
        {
            foreach (var part in built)
            {
                entryParts.Add(new EntryPart(BatchOf(part), part.local));
                Measure(part.local);
            }
        }
        var count = entryParts.Count - first;
        if (count == 0)
            (bottom, min, max) = (0f, Vector2.Zero, Vector2.Zero);
        entries.Add(new Entry(go, model, source, source?.Count ?? 0, first, count, bottom, (min + max) / 2, (max - min) / 2));
    }

    private List<Part> CarPartsOf(CarTemplateConfig look)
    {
        if (!carParts.TryGetValue(look, out var parts))
            carParts[look] = parts = CarModels.Build(look);
        return parts;
    }

    public void Dispose()
    {
        shader?.Dispose();
        meshes?.Dispose();
        shader = null;
        meshes = null;
    }
}
