using System.Numerics;
using Ridevale.Platform;
using Ridevale.Platform.Hosting;

namespace Ridevale.Tests.City;

/// <summary>
/// The town's walkers and cars hang under containers at the origin, where their world place is read
/// without a matrix. A container that leaves the origin, or only looks unmoved, must still carry them.
/// </summary>
public class ContainerPlacementTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - 1e-5f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_customer_under_its_holder_follows_the_holder_once_it_moves_turns_or_comes_back()
    {
        using var host = new HeadlessHost();
        var scene = host.Load("city", _ => { });
        var holder = scene.CreateObject("Customers 1").transform;
        var person = scene.CreateObject("People 0", holder).transform;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

        person.position = new Vector3(3, 0, 4);
        person.rotation = turn;
        Assert.Equal(new Vector3(3, 0, 4), person.localPosition);
        Assert.Equal(turn, person.localRotation);

        holder.position = new Vector3(10, 0, 0);
        Near(new Vector3(13, 0, 4), person.position);
        person.position = new Vector3(11, 0, 0);
        Near(new Vector3(1, 0, 0), person.localPosition);

        holder.localRotation = turn;
        // A quarter turn about Y takes +X to -Z.
        Near(new Vector3(10, 0, -1), person.position);
        Near(turn * turn, person.rotation);

        holder.position = Vector3.Zero;
        holder.localRotation = Quaternion.Identity;
        Near(new Vector3(1, 0, 0), person.position);
        Assert.Equal(turn, person.rotation);
    }

    [Fact]
    public void A_holder_mirrored_and_turned_back_to_an_unmoved_matrix_still_turns_its_people()
    {
        using var host = new HeadlessHost();
        var scene = host.Load("city", _ => { });
        var holder = scene.CreateObject("Customers 1").transform;
        // Mirrored in x and y and half turned about z: the world matrix is the identity, the turn is not.
        holder.localScale = new Vector3(-1, -1, 1);
        holder.localRotation = new Quaternion(0f, 0f, 1f, 0f);
        var person = scene.CreateObject("People 0", holder).transform;
        person.localPosition = new Vector3(2, 0, 0);

        var look = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        person.localRotation = look;
        Near(holder.rotation * look, person.rotation);
        person.rotation = look;
        Near(Quaternion.Inverse(holder.rotation) * look, person.localRotation);
    }
}
