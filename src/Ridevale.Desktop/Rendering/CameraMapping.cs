using System.Numerics;
using Raylib_cs;
using GameCamera = Ridevale.Platform.Rendering.Camera;

namespace Ridevale.Desktop.Rendering;

/// <summary>
/// The game's camera as a raylib camera. The orthographic main camera stands about 1056 units from the
/// ground it looks at, past raylib's far clip plane (1000); an orthographic image does not change when the
/// eye slides along its view line, so raylib's eye is put <see cref="EyeDistance"/> before the ground instead.
/// </summary>
public static class CameraMapping
{
    public const float EyeDistance = 400f;

    public static Camera3D ToRaylib(GameCamera camera)
    {
        if (!camera.orthographic)
        {
            // A perspective camera stands close to what it sees: its own eye is used as it is.
            var eyeAt = camera.transform.position;
            return new Camera3D
            {
                Position = eyeAt,
                Target = eyeAt + camera.forward,
                Up = camera.up,
                FovY = camera.fieldOfView,
                Projection = CameraProjection.Perspective,
            };
        }
        var forward = camera.forward;
        var position = camera.transform.position;
        // Where the view line meets the ground; a camera looking level keeps its own position.
        var target = MathF.Abs(forward.Y) > 1e-4f ? position + forward * (-position.Y / forward.Y) : position + forward * EyeDistance;
        var eye = target - forward * EyeDistance;
        return new Camera3D
        {
            Position = eye,
            Target = target,
            Up = camera.up,
            // Raylib's orthographic fovy is the whole visible height; the game's size is half of it.
            FovY = 2f * camera.orthographicSize,
            Projection = CameraProjection.Orthographic,
        };
    }

    /// <summary>
    /// How far, in pixels, raylib draws a world point from where the game's camera says it is; the window
    /// checks a few points at start so a mirrored or shifted view cannot go unnoticed.
    /// </summary>
    public static float ScreenError(GameCamera camera, Vector3 world, int width, int height)
    {
        var drawn = Raylib.GetWorldToScreenEx(world, ToRaylib(camera), width, height);
        return Vector2.Distance(drawn, camera.WorldToScreenPoint(world));
    }
}
