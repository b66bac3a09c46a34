using System.Numerics;
using Ridevale.Game.Content;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ridevale.Desktop.Rendering;

/// <summary>
/// Each building's and each car type's own picture: its model drawn once, at start, into a small texture
/// through the city's lighting shader and from the city camera's angle, so an icon looks like the thing in
/// the street. The game names icons by the content's sprite names ("building_bakery", "car_bread_van");
/// this maps those names to the textures. Main thread: <see cref="Load"/> with the window open, before the
/// first frame; <see cref="Dispose"/> before the window closes.
/// </summary>
public sealed class ModelIcons : IDisposable
{
    /// <summary>
    /// The largest side, in the interface's 1080 x 1920 reference units, of any place that shows a picture
    /// (the house advert's next building); the dialogs, the footer and the lists show them smaller,
    /// through the mipmaps.
    /// </summary>
    public const float LargestShown = 300f;

    /// <summary>Room round the model, as a share of the picture, so no corner touches the edge.</summary>
    public const float Margin = 0.08f;

    /// <summary>How much larger than its cell each picture is drawn before it is halved.</summary>
    private const int supersample = 2;

    private const int glOne = 1;
    private const int glZero = 0;
    private const int glFuncAdd = 0x8006;

    private readonly Dictionary<string, List<Part>> models;
    // Where each picture is in the atlas, as a source rectangle for drawing (rows run bottom up).
    private readonly Dictionary<string, Rectangle> cells = new(StringComparer.Ordinal);
    private Texture2D atlas;

    /// <summary>The side in pixels each picture is drawn at; 0 before <see cref="Load"/>.</summary>
    public int CellSize { get; private set; }

    public ModelIcons(GameContent content) => models = Models(content);

    public int Count => cells.Count;

    /// <summary>
    /// The model behind every building's and car type's sprite name: a building's look at level 0 (what an
    /// unlock shows), a car type's body as the street draws it. A name given twice keeps its first model.
    /// </summary>
    public static Dictionary<string, List<Part>> Models(GameContent content)
    {
        var map = new Dictionary<string, List<Part>>(StringComparer.Ordinal);
        foreach (var lot in content.City.lots)
        {
            if (lot.buildingId < 0 || lot.buildingId >= content.Buildings.Count || lot.baseModel.Count == 0)
                continue;
            var name = content.Buildings[lot.buildingId].spBuildingIcon;
            if (name.Length > 0)
                map.TryAdd(name, lot.baseModel.ConvertAll(Part.FromConfig));
        }
        foreach (var car in content.Cars)
        {
            if (car.icon.Length > 0)
                map.TryAdd(car.icon, CarModels.Build(car));
        }
        return map;
    }

    /// <summary>
    /// An orthographic camera looking along <paramref name="forward"/> that shows every part whole, centred,
    /// with <see cref="Margin"/> to spare on the longer side.
    /// </summary>
    public static Camera3D Framing(IReadOnlyList<Part> parts, Vector3 forward, Vector3 up)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Normalize(Vector3.Cross(forward, up));
        var upright = Vector3.Cross(right, forward);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var part in parts)
        {
            // The unit solids fill x and z in [-0.5, 0.5] and y in [0, 1]: their corners bound them.
            for (var corner = 0; corner < 8; corner++)
            {
                var p = Vector3.Transform(new Vector3((corner & 1) - 0.5f, (corner >> 1) & 1, ((corner >> 2) & 1) - 0.5f), part.local);
                var inView = new Vector3(Vector3.Dot(p, right), Vector3.Dot(p, upright), Vector3.Dot(p, forward));
                min = Vector3.Min(min, inView);
                max = Vector3.Max(max, inView);
            }
        }
        if (parts.Count == 0)
            (min, max) = (-Vector3.One, Vector3.One);
        var centre = (min + max) / 2f;
        var span = MathF.Max(max.X - min.X, max.Y - min.Y);
        var target = right * centre.X + upright * centre.Y + forward * centre.Z;
        // Far enough back that the nearest corner is in front of the near plane.
        var distance = (max.Z - min.Z) / 2f + 10f;
        return new Camera3D
        {
            Position = target - forward * distance,
            Target = target,
            Up = upright,
            FovY = MathF.Max(0.01f, span / (1f - 2f * Margin)),
            Projection = CameraProjection.Orthographic,
        };
    }

    /// <summary>The side of a picture's cell for an interface drawn at <paramref name="uiScale"/> of its reference size.</summary>
    public static int CellPixels(float uiScale) => Math.Clamp((int)MathF.Ceiling(LargestShown * uiScale), 16, 1024);

    /// <summary>
    /// Draws every model into its cell of one square atlas from the given view direction, a row at a time:
    /// each row is drawn at twice the size into a strip and copied down, so edges stay as smooth as at a
    /// size shrunk through mipmaps, without keeping the large pictures. One atlas, one set of mipmaps and
    /// few targets, since under a software driver each switch of target costs a flush of its own. The
    /// framebuffers and depth buffers are freed once drawn; only the atlas's picture stays.
    /// </summary>
    public void Load(Vector3 forward, Vector3 up, int cellPixels)
    {
        if (models.Count == 0)
            return;
        Unload();
        var perRow = (int)MathF.Ceiling(MathF.Sqrt(models.Count));
        var side = perRow * cellPixels;
        var large = cellPixels * supersample;
        var target = LoadRenderTexture(side, side);
        var strip = LoadRenderTexture(perRow * large, large);
        if (target.Id == 0 || strip.Id == 0)
        {
            UnloadRenderTexture(strip);
            UnloadRenderTexture(target);
            return;
        }
        SetTextureFilter(strip.Texture, TextureFilter.Bilinear);
        using var meshes = new UnitMeshes();
        using var shader = new LitShader();
        var one = new Matrix4x4[1];
        // Clear white, not black: the soft edges mipmapping makes then fade to light, as the discs behind them are.
        var clear = new Color(255, 255, 255, 0);
        BeginTextureMode(target);
        ClearBackground(clear);
        EndTextureMode();
        var all = models.ToList();
        for (var row = 0; row * perRow < all.Count; row++)
        {
            BeginTextureMode(strip);
            ClearBackground(clear);
            for (var column = 0; column < perRow && row * perRow + column < all.Count; column++)
            {
                var (name, parts) = all[row * perRow + column];
                var camera = Framing(parts, forward, up);
                BeginMode3D(camera);
                // Raylib fits the view to the strip's proportions; each cell is square.
                Rlgl.MatrixMode(MatrixMode.Projection);
                Rlgl.LoadIdentity();
                var half = camera.FovY / 2.0;
                Rlgl.Ortho(-half, half, -half, half, Rlgl.CULL_DISTANCE_NEAR, Rlgl.CULL_DISTANCE_FAR);
                Rlgl.MatrixMode(MatrixMode.ModelView);
                Rlgl.Viewport(column * large, 0, large, large);
                foreach (var part in parts)
                {
                    shader.SetColor(part.color);
                    one[0] = Matrix4x4.Transpose(part.local);
                    DrawMeshInstanced(meshes[part.mesh], shader.Material, one, 1);
                }
                EndMode3D();
                // Rows of a render texture run bottom up: the negative height turns the picture upright.
                cells[name] = new Rectangle(column * cellPixels, row * cellPixels, cellPixels, -cellPixels);
            }
            EndTextureMode();

            // Halved by bilinear filtering, each pixel the mean of four; copied as it is, transparency too.
            BeginTextureMode(target);
            Rlgl.SetBlendFactors(glOne, glZero, glFuncAdd);
            BeginBlendMode(BlendMode.Custom);
            DrawTexturePro(strip.Texture, new Rectangle(0, 0, strip.Texture.Width, -large),
                new Rectangle(0, side - (row + 1) * cellPixels, side, cellPixels), Vector2.Zero, 0f, Color.White);
            EndBlendMode();
            EndTextureMode();
        }
        UnloadRenderTexture(strip);
        var texture = target.Texture;
        GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, TextureFilter.Trilinear);
        // The framebuffer goes with its depth buffer; the colour texture it drew into stays.
        Rlgl.UnloadFramebuffer(target.Id);
        atlas = texture;
        CellSize = cellPixels;
    }

    /// <summary>The atlas and the picture's place in it, when the sprite names a building or a car type.</summary>
    public bool TryGet(string sprite, out Texture2D texture, out Rectangle source)
    {
        if (sprite.Length > 0 && cells.TryGetValue(sprite, out source))
        {
            texture = atlas;
            return true;
        }
        texture = default;
        source = default;
        return false;
    }

    public void Dispose() => Unload();

    private void Unload()
    {
        if (atlas.Id != 0)
            UnloadTexture(atlas);
        atlas = default;
        CellSize = 0;
        cells.Clear();
    }
}
