using System.Numerics;
using System.Runtime.InteropServices;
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
    /// Draws every model into its cell of one square atlas from the given view direction. The pictures are
    /// drawn at twice their size into the window's back buffer, in the update before a frame clears it, so
    /// nobody sees them: the software driver then draws them with the shader variants it already built for
    /// the city, where a render target of its own format costs a set of its own (about 16 MiB of peak
    /// memory). Each batch is read back on a white and on a black background, which gives the transparency
    /// a window's framebuffer may not keep, and is halved, and the mipmaps are made, on the CPU. A window
    /// smaller than one picture at twice its size draws them through render targets instead.
    /// </summary>
    public void Load(Vector3 forward, Vector3 up, int cellPixels)
    {
        if (models.Count == 0)
            return;
        Unload();
        var large = cellPixels * supersample;
        var width = GetRenderWidth();
        var height = GetRenderHeight();
        if (width / large == 0 || height / large == 0)
        {
            LoadThroughTargets(forward, up, cellPixels);
            return;
        }
        var perRow = (int)MathF.Ceiling(MathF.Sqrt(models.Count));
        var side = perRow * cellPixels;
        // Native, not managed: freed at once, the heap's pages go back with the driver's scratch after the
        // icons, where a collected array would stay committed.
        using var chain = new NativeBytes(IconPixels.ChainBytes(side));
        var top = chain.Span[..(side * side * 4)];
        for (var i = 0; i < top.Length; i += 4)
            IconPixels.Clear.CopyTo(top[i..]);
        using var picture = new NativeBytes(large * large * 4);
        using var halved = new NativeBytes(cellPixels * cellPixels * 4);
        var across = width / large;
        var perScreen = across * (height / large);
        using var meshes = new UnitMeshes();
        using var shader = new LitShader();
        var all = models.ToList();
        for (var first = 0; first < all.Count; first += perScreen)
        {
            var batch = all.GetRange(first, Math.Min(perScreen, all.Count - first));
            var onWhite = DrawOnScreen(batch, new Color(255, 255, 255, 255), forward, up, across, large, height, meshes, shader);
            var onBlack = DrawOnScreen(batch, new Color(0, 0, 0, 255), forward, up, across, large, height, meshes, shader);
            try
            {
                var white = Pixels(onWhite);
                var black = Pixels(onBlack);
                for (var k = 0; k < batch.Count; k++)
                {
                    IconPixels.Cut(white, black, onWhite.Width, k % across * large, k / across * large, large, picture.Span);
                    IconPixels.Halve(picture.Span, large, large, halved.Span);
                    var index = first + k;
                    var (column, row) = (index % perRow, index / perRow);
                    for (var line = 0; line < cellPixels; line++)
                        halved.Span.Slice(line * cellPixels * 4, cellPixels * 4).CopyTo(top[(((row * cellPixels + line) * side + column * cellPixels) * 4)..]);
                    cells[batch[k].Key] = new Rectangle(column * cellPixels, row * cellPixels, cellPixels, cellPixels);
                }
            }
            finally
            {
                UnloadImage(onWhite);
                UnloadImage(onBlack);
            }
        }
        Rlgl.Viewport(0, 0, width, height);
        IconPixels.FillMipmaps(chain.Span, side);
        unsafe
        {
            var image = new Image { Data = chain.Pointer, Width = side, Height = side, Mipmaps = IconPixels.Levels(side), Format = PixelFormat.UncompressedR8G8B8A8 };
            atlas = LoadTextureFromImage(image);
        }
        SetTextureFilter(atlas, TextureFilter.Trilinear);
        CellSize = cellPixels;
    }

    /// <summary>One batch of models, each in its square of the back buffer (left to right, top down), read back.</summary>
    private static Image DrawOnScreen(List<KeyValuePair<string, List<Part>>> batch, Color background, Vector3 forward, Vector3 up, int across, int large, int height,
        UnitMeshes meshes, LitShader shader)
    {
        var one = new Matrix4x4[1];
        Rlgl.Viewport(0, 0, GetRenderWidth(), height);
        ClearBackground(background);
        for (var k = 0; k < batch.Count; k++)
        {
            var parts = batch[k].Value;
            DrawModel(parts, Framing(parts, forward, up), meshes, shader, one,
                // The viewport counts from the bottom; the squares from the top.
                k % across * large, height - (k / across + 1) * large, large);
        }
        return LoadImageFromScreen();
    }

    /// <summary>A block of native memory, freed when disposed.</summary>
    private sealed unsafe class NativeBytes(int length) : IDisposable
    {
        public byte* Pointer { get; private set; } = (byte*)NativeMemory.Alloc((nuint)length);

        public Span<byte> Span => new(Pointer, length);

        public void Dispose()
        {
            NativeMemory.Free(Pointer);
            Pointer = null;
        }
    }

    private static unsafe ReadOnlySpan<byte> Pixels(Image image) => new(image.Data, image.Width * image.Height * 4);

    private static void DrawModel(List<Part> parts, Camera3D camera, UnitMeshes meshes, LitShader shader, Matrix4x4[] one, int x, int y, int size)
    {
        BeginMode3D(camera);
        // Raylib fits the view to the target's proportions; each picture is square.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        var half = camera.FovY / 2.0;
        Rlgl.Ortho(-half, half, -half, half, Rlgl.CULL_DISTANCE_NEAR, Rlgl.CULL_DISTANCE_FAR);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.Viewport(x, y, size, size);
        foreach (var part in parts)
        {
            shader.SetColor(part.color);
            one[0] = Matrix4x4.Transpose(part.local);
            DrawMeshInstanced(meshes[part.mesh], shader.Material, one, 1);
        }
        EndMode3D();
    }

    /// <summary>
    /// The pictures drawn a row at a time at twice the size into a strip render target and halved into the
    /// atlas's target by bilinear filtering; their framebuffers and depth buffers are freed once drawn.
    /// </summary>
    private void LoadThroughTargets(Vector3 forward, Vector3 up, int cellPixels)
    {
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
                DrawModel(parts, Framing(parts, forward, up), meshes, shader, one, column * large, 0, large);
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
        RenderTargets.KeepTexture(target);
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
