using System.Numerics;
using Ridevale.Platform;

namespace Ridevale.Game.City;

/// <summary>A portal on a car's route that sparkles as a car drives through it.</summary>
public sealed class FXPortalCarHouse : Behaviour
{
    public const string CAR_TAG = "Car";

    public ParticleEffect psEffect = null!;

    /// <summary>Called by the route code when an object enters the portal; only cars make it sparkle.</summary>
    public void OnCarEnter(GameObject other)
    {
        if (other.tag == CAR_TAG)
            psEffect.Play();
    }
}

/// <summary>Keeps a model turning about its own axes.</summary>
public sealed class ModelRotateItSelf : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public const float speed = 60f;

    public Vector3 direction = Vector3.UnitY;

    protected override void Update()
    {
        var degrees = direction * speed * time.deltaTime;
        const float toRadians = MathF.PI / 180f;
        // Yaw about y, pitch about x, roll about z: z first, then x, then y, as Euler angles turn.
        var turn = Quaternion.CreateFromYawPitchRoll(degrees.Y * toRadians, degrees.X * toRadians, degrees.Z * toRadians);
        transform.localRotation = Quaternion.Normalize(transform.localRotation * turn);
    }
}
