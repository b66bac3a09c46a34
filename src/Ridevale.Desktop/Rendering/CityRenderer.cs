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
    private readonly record struct Entry(GameObject gameObject, ShapeModel? model, List<ModelPartConfig>? source, int sourceCount, int first, int count);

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
    private readonly Dictionary<CarTemplateConfig, List<Part>> carParts = new(ReferenceEqualityComparer.Instance);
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
                var b = batches[BatchOf(part)];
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
                        gated.Add(new Gated(gate, true, BatchOf(part), Matrix4x4.Transpose(part.local)));
                    foreach (var part in lot.locked)
                        gated.Add(new Gated(gate, false, BatchOf(part), Matrix4x4.Transpose(part.local)));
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

    /// <summary>Draws through the game's main camera; nothing when the scene has none.</summary>
    public void Draw()
    {
        if (application.MainCamera is { } camera)
            Draw(CameraMapping.ToRaylib(camera));
    }

    /// <summary>A copy of this frame's instances, for a benchmark's bare loop to draw the same shapes.</summary>
    public List<(MeshKind mesh, Color color, Matrix4x4[] matrices)> Snapshot()
    {
        var copy = new List<(MeshKind, Color, Matrix4x4[])>();
        foreach (var b in batches)
        {
            if (b.count > 0)
                copy.Add((b.mesh, b.color, b.matrices.AsSpan(0, b.count).ToArray()));
        }
        return copy;
    }

    /// <summary>Draws instances as given, through the same meshes and shader, with nothing gathered or filled.</summary>
    public void DrawBare(Camera3D camera, List<(MeshKind mesh, Color color, Matrix4x4[] matrices)> snapshot)
    {
        BeginMode3D(camera);
        foreach (var (mesh, color, matrices) in snapshot)
        {
            shader!.SetColor(color);
            DrawMeshInstanced(meshes![mesh], shader.Material, matrices, matrices.Length);
        }
        EndMode3D();
    }

    private void DrawBatches()
    {
        var calls = 0;
        var instances = 0;
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.count == 0)
                continue;
            shader!.SetColor(b.color);
            DrawMeshInstanced(meshes![b.mesh], shader.Material, b.matrices, b.count);
            calls++;
            instances += b.count;
        }
        DrawCalls = calls;
        Instances = instances;
    }

    private void Fill()
    {
        for (var i = 0; i < batches.Count; i++)
            batches[i].count = batches[i].staticCount;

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
        }
    }

    private static void Append(Batch b, in Matrix4x4 matrix)
    {
        if (b.count < b.matrices.Length)
            b.matrices[b.count++] = matrix;
    }

    private static void AppendStatic(Batch b, in Matrix4x4 matrix)
    {
        if (b.matrices.Length < b.staticCount)
            Array.Resize(ref b.matrices, Math.Max(16, b.staticCount * 2));
        b.matrices[b.staticCount - 1] = matrix;
    }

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
        foreach (var b in batches)
        {
            if (b.matrices.Length < b.capacityNeeded)
                Array.Resize(ref b.matrices, b.capacityNeeded + b.capacityNeeded / 4 + 8);
        }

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
                case Car { look: { } look }:
                    AddEntry(go, null, null, CarPartsOf(look));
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
        if (source is not null)
        {
            foreach (var config in source)
            {
                var part = Part.FromConfig(config);
                entryParts.Add(new EntryPart(BatchOf(part), part.local));
            }
        }
        if (built is not null)
        {
            foreach (var part in built)
                entryParts.Add(new EntryPart(BatchOf(part), part.local));
        }
        entries.Add(new Entry(go, model, source, source?.Count ?? 0, first, entryParts.Count - first));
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
