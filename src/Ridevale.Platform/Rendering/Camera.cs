using System.Numerics;

namespace Ridevale.Platform.Rendering;

/// <summary>A ray in world space.</summary>
public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

/// <summary>
/// A camera looking along its transform's forward axis, orthographic unless told otherwise. Screen points
/// are pixels from the top-left corner; screen right is forward × up, as the renderer's look-at camera
/// draws it.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height, in world units.</summary>
    public float orthographicSize = 20f;

    /// <summary>False for a perspective camera, which sees <see cref="fieldOfView"/> degrees from top to bottom.</summary>
    public bool orthographic = true;

    public float fieldOfView = 60f;

    public ScreenInfo screen => application.Screen;

    public Vector3 forward => Vector3.Normalize(transform.forward);

    public Vector3 up => Vector3.Normalize(transform.up);

    public Vector3 right => Vector3.Normalize(Vector3.Cross(forward, up));

    /// <summary>World units per screen pixel at the current size.</summary>
    public float worldPerPixel => 2f * orthographicSize / Math.Max(1, screen.height);

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var offset = world - transform.position;
        if (!orthographic)
        {
            // A point behind the eye is given no place on the screen rather than a mirrored one.
            var depth = Vector3.Dot(offset, forward);
            if (depth <= 1e-4f)
                return new Vector2(float.NaN, float.NaN);
            var focal = screen.height / 2f / MathF.Tan(fieldOfView * MathF.PI / 360f);
            return new Vector2(
                screen.width / 2f + Vector3.Dot(offset, right) * focal / depth,
                screen.height / 2f - Vector3.Dot(offset, up) * focal / depth);
        }
        var perPixel = worldPerPixel;
        return new Vector2(
            screen.width / 2f + Vector3.Dot(offset, right) / perPixel,
            screen.height / 2f - Vector3.Dot(offset, up) / perPixel);
    }

    /// <summary>The ray from the camera's plane through the screen point, along the view direction.</summary>
    public Ray ScreenPointToRay(Vector2 point)
    {
        var perPixel = worldPerPixel;
        var origin = transform.position
            + right * ((point.X - screen.width / 2f) * perPixel)
            - up * ((point.Y - screen.height / 2f) * perPixel);
        return new Ray(origin, forward);
    }

    /// <summary>Where the ray through the screen point meets the horizontal plane at the given height.</summary>
    public Vector3? ScreenPointToGround(Vector2 point, float height = 0f)
    {
        var ray = ScreenPointToRay(point);
        if (MathF.Abs(ray.direction.Y) < 1e-6f)
            return null;
        var distance = (height - ray.origin.Y) / ray.direction.Y;
        return ray.GetPoint(distance);
    }
}
