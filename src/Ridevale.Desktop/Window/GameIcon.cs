using System.Numerics;
using Ridevale.Desktop.Rendering;
using Ridevale.Game.City;
using Ridevale.Game.Content;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ridevale.Desktop.Window;

/// <summary>
/// The game's icon: the first building with the first car before it on a patch of grass, drawn from the
/// city camera's angle with the city's own models and light, so the icon looks like the game. Drawing
/// needs the window's graphics context (a hidden window will do).
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes a desktop's icon theme asks for.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The side the window hands the desktop; it scales it for the task bar and the switcher.</summary>
    public const int WindowSize = 128;

    private static readonly Color grass = new(132, 190, 98, 255);
    private static readonly Color kerb = new(104, 160, 76, 255);

    /// <summary>The solids of the picture, in one space: the building where it stands, the car at its door.</summary>
    public static List<Part> Scene(GameContent content)
    {
        var lot = content.City.lots.Where(l => l.buildingId >= 0 && l.baseModel.Count > 0).MinBy(l => l.buildingId)
            ?? throw new ContentException("city.json", "lots", "no lot has a building model to draw the icon from");
        var parts = lot.baseModel.ConvertAll(Part.FromConfig);
        var (min, max) = Footprint(parts);
        // The camera looks from -x, -z: the car stands on that side, nose to +x, as if driving past the door.
        // It is drawn larger than the city's scale, so it still reads as a car at the task bar's sizes.
        var car = CarModels.Build(content.Cars[0]);
        var place = Matrix4x4.CreateScale(1.6f) * Matrix4x4.CreateRotationY(MathF.PI / 2)
            * Matrix4x4.CreateTranslation((min.X + max.X) / 2 - 0.4f, 0f, min.Y - 3.2f);
        parts.AddRange(car.Select(p => p with { local = p.local * place }));
        var (allMin, allMax) = Footprint(parts);
        var centre = (allMin + allMax) / 2;
        var side = MathF.Max(allMax.X - allMin.X, allMax.Y - allMin.Y) + 0.8f;
        parts.Add(Part.Solid(MeshKind.Box, kerb, new Vector3(centre.X, -0.45f, centre.Y), new Vector3(side, 0.4f, side)));
        parts.Add(Part.Solid(MeshKind.Box, grass, new Vector3(centre.X, -0.05f, centre.Y), new Vector3(side - 0.3f, 0.05f, side - 0.3f)));
        return parts;
    }

    /// <summary>The picture at <paramref name="size"/> pixels a side, transparent round the grass. The caller unloads it.</summary>
    public static Image Draw(IReadOnlyList<Part> parts, int size)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, CameraManager.viewRotation);
        var up = Vector3.Transform(Vector3.UnitY, CameraManager.viewRotation);
        // Drawn larger and averaged down, so even 16 pixels keep smooth edges.
        var factor = Math.Clamp(1024 / size, 2, 8);
        var large = size * factor;
        var target = LoadRenderTexture(large, large);
        Image drawn;
        using (var meshes = new UnitMeshes())
        using (var shader = new LitShader())
        {
            var one = new Matrix4x4[1];
            BeginTextureMode(target);
            ClearBackground(new Color(0, 0, 0, 0));
            BeginMode3D(ModelIcons.Framing(parts, forward, up));
            foreach (var part in parts)
            {
                shader.SetColor(part.color);
                one[0] = Matrix4x4.Transpose(part.local);
                DrawMeshInstanced(meshes[part.mesh], shader.Material, one, 1);
            }
            EndMode3D();
            EndTextureMode();
            drawn = LoadImageFromTexture(target.Texture);
        }
        RenderTargets.Unload(target);
        // Rows of a render texture run bottom up.
        ImageFlipVertical(ref drawn);
        var picture = Shrink(drawn, factor);
        UnloadImage(drawn);
        return picture;
    }

    /// <summary>
    /// Each pixel the mean of a block, weighted by how much of it is covered: an edge fades out in the
    /// model's colour, not towards the clear colour behind it.
    /// </summary>
    private static unsafe Image Shrink(Image large, int factor)
    {
        var size = large.Width / factor;
        ImageFormat(ref large, PixelFormat.UncompressedR8G8B8A8);
        var small = GenImageColor(size, size, new Color(0, 0, 0, 0));
        var from = (Color*)large.Data;
        var to = (Color*)small.Data;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                long r = 0, g = 0, b = 0, a = 0;
                for (var dy = 0; dy < factor; dy++)
                {
                    for (var dx = 0; dx < factor; dx++)
                    {
                        var c = from[(y * factor + dy) * large.Width + x * factor + dx];
                        r += c.R * c.A;
                        g += c.G * c.A;
                        b += c.B * c.A;
                        a += c.A;
                    }
                }
                to[y * size + x] = a == 0
                    ? new Color(0, 0, 0, 0)
                    : new Color((byte)(r / a), (byte)(g / a), (byte)(b / a), (byte)(a / (factor * factor)));
            }
        }
        return small;
    }

    /// <summary>Gives the open window its icon, for the task bar, the switcher and the title bar.</summary>
    public static void SetOnWindow(GameContent content)
    {
        var picture = Draw(Scene(content), WindowSize);
        SetWindowIcon(picture);
        UnloadImage(picture);
    }

    /// <summary>Writes DIR/ridevale-SIZE.png at every size; opens a hidden window to draw them.</summary>
    /// <returns>0 when all are written, 1 when a file could not be, 2 for wrong arguments or no display.</returns>
    public static int MakeCommand(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        if (args.Count != 1 || args[0].StartsWith("--", StringComparison.Ordinal) || args[0].Length == 0)
        {
            errors.WriteLine("Usage: Ridevale make-icon DIR   write the icon as DIR/ridevale-SIZE.png at " + string.Join(", ", Sizes) + " pixels");
            return 2;
        }
        if (WindowOptions.NoDisplayReason(Environment.GetEnvironmentVariable) is { } noDisplay)
        {
            errors.WriteLine(noDisplay);
            return 2;
        }
        List<Part> parts;
        try
        {
            parts = Scene(ContentLoader.LoadDefault());
        }
        catch (ContentException e)
        {
            errors.WriteLine(e.Message);
            return 2;
        }
        try
        {
            Directory.CreateDirectory(args[0]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Cannot make the folder {args[0]}: {e.Message}");
            return 1;
        }
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(64, 64, "Ridevale icon");
        var status = 0;
        try
        {
            foreach (var size in Sizes)
            {
                var path = Path.Combine(args[0], $"ridevale-{size}.png");
                var picture = Draw(parts, size);
                var written = ExportImage(picture, path);
                UnloadImage(picture);
                if (!written)
                {
                    errors.WriteLine($"Could not write {path}");
                    status = 1;
                    continue;
                }
                output.WriteLine(path);
            }
        }
        finally
        {
            CloseWindow();
        }
        return status;
    }

    private static (Vector2 min, Vector2 max) Footprint(IEnumerable<Part> parts)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var part in parts)
        {
            for (var corner = 0; corner < 4; corner++)
            {
                var p = Vector3.Transform(new Vector3((corner & 1) - 0.5f, 0f, (corner >> 1) - 0.5f), part.local);
                min = Vector2.Min(min, new Vector2(p.X, p.Z));
                max = Vector2.Max(max, new Vector2(p.X, p.Z));
            }
        }
        return (min, max);
    }
}
