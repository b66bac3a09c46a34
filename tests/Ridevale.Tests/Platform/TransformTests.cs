/*
 * Checks that transforms combine position, rotation and scale along the parent chain, and that
 * setting a world position works back through that chain to a local one. Both tests build small
 * hierarchies in an empty scene and read the results at once, without stepping a frame.
 */
using System.Numerics;
using Ridevale.Platform;
using Ridevale.Platform.Hosting;

namespace Ridevale.Tests.Platform;

public class TransformTests
{
    /// <summary>
    /// Rotations leave small rounding errors, so points closer than 0.0001 count as equal.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_positions_follow_the_parent_chain_and_reparenting_keeps_them_by_default()
    {
        using var host = new HeadlessHost();
        var scene = host.Load("city", _ => { });
        var block = scene.CreateObject("Block").transform;
        block.position = new Vector3(10, 0, 0);
        block.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        block.localScale = new Vector3(2);
        var door = scene.CreateObject("Door", block).transform;
        door.localPosition = new Vector3(1, 0, 0);

        // A quarter turn about Y takes +X to -Z; the parent's scale doubles the offset.
        Near(new Vector3(10, 0, -2), door.position);

        // Only the parent moves; the door's world position has to follow although nothing on the
        // door was set.
        block.position = new Vector3(0, 5, 0);
        Near(new Vector3(0, 5, -2), door.position);

        var street = scene.CreateObject("Street").transform;
        // The world position stays, so the local one is recalculated for the new parent.
        door.SetParent(street);
        Near(new Vector3(0, 5, -2), door.position);
        Assert.Equal(new[] { street.gameObject }, scene.RootObjects.Where(o => o.name == "Street"));
        Assert.DoesNotContain(door.gameObject, scene.RootObjects);

        // A null parent makes the door a root object of the scene again.
        door.SetParent(null, worldPositionStays: false);
        Assert.Contains(door.gameObject, scene.RootObjects);
        // A transform cannot be its own parent, which would close the chain into a loop.
        Assert.Throws<InvalidOperationException>(() => street.SetParent(street));
    }

    [Fact]
    public void A_child_placed_in_world_space_lands_there_however_often_its_parents_move_between_placements()
    {
        using var host = new HeadlessHost();
        var scene = host.Load("city", _ => { });
        var district = scene.CreateObject("District").transform;
        var block = scene.CreateObject("Block", district).transform;
        var walker = scene.CreateObject("Walker", block).transform;
        for (var step = 0; step < 6; step++)
        {
            var wanted = new Vector3(step, 0, -step * 2);
            walker.position = wanted;
            Near(wanted, walker.position);
            // A second placement with the parents unmoved, to cover the case where nothing has
            // changed since the first.
            walker.position = wanted + Vector3.UnitX;
            Near(wanted + Vector3.UnitX, walker.position);
            // Move a parent after placing: the next placement must use its new matrix, not a kept one.
            if (step % 2 == 0)
                block.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, step * 0.4f);
            else
                district.localPosition = new Vector3(step * 3, 0, 1);
            // The walker was not placed again after the move, so its local position taken through
            // the parent's new matrix must give its world position.
            Near(Vector3.Transform(walker.localPosition, block.localToWorldMatrix), walker.position);
        }
        // A parent squashed flat cannot be inverted: placing under it keeps the world point as the local one.
        block.localScale = Vector3.Zero;
        // The zero scale maps every local point to one spot, so no local position could reach this
        // one.
        walker.position = new Vector3(4, 0, 4);
        Assert.Equal(new Vector3(4, 0, 4), walker.localPosition);
    }
}
