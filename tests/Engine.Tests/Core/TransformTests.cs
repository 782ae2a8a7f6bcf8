/*
 * Covers the rotation helpers in Quat and the transform hierarchy built on them. The early tests
 * pin the axis conventions and compare world values with hand-worked numbers, and later ones check
 * that world matrices and version counters keep up when something higher in the tree changes. Many
 * tests read a world value, change an ancestor and read again, because only the second read can
 * show a stale cached result. The last test does this at random and judges each read against a
 * product of local matrices worked out in the test itself.
 */
using System.Numerics;
using VoxelVolley.Engine.Tests.Support;

namespace VoxelVolley.Engine.Tests.Core;

public sealed class TransformTests : EngineFixture
{
    /// <summary>
    /// Compares by the distance between the two points, so rounding in all three components shares
    /// one tolerance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each row holds Euler degrees, an input direction and the expected result. In the last row
    /// there is no roll, so pitch 90 takes up onto forward and yaw 90 then takes forward onto
    /// right, giving (1, 0, 0).
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Rotations => new()
    {
        // Left-handed, +Y up, +Z forward: yaw +90 turns forward into +X, pitch +90 turns it down.
        { new Vector3(0, 90, 0), Quat.Forward, new Vector3(1, 0, 0) },
        { new Vector3(90, 0, 0), Quat.Forward, new Vector3(0, -1, 0) },
        { new Vector3(0, 0, 90), Quat.Right, new Vector3(0, 1, 0) },
        // Z first, then X, then Y: roll 90 puts right onto up, pitch 90 then turns up onto forward, yaw 90 onto right.
        { new Vector3(90, 90, 90), Quat.Right, new Vector3(1, 0, 0) },
        { new Vector3(90, 90, 0), Quat.Up, new Vector3(1, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void Euler_angles_apply_z_then_x_then_y(Vector3 euler, Vector3 input, Vector3 expected) =>
        Near(expected, Vector3.Transform(input, Quat.Euler(euler)));

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 0f, 45f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(80f, 120f, 200f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Quat.Euler(x, y, z);
        // The angles that come back may differ from those put in, since several triples describe
        // one rotation (350 and -10 degrees, for example). The two quaternions are therefore
        // compared by the angle between them.
        var back = Quat.Euler(Quat.ToEuler(q));
        Assert.True(Quat.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void Look_rotation_points_forward_at_the_target_with_up_kept_upright()
    {
        // The direction is level, so up can stay exactly vertical. It is not of unit length, which
        // is why the expected forward is normalised.
        var q = Quat.LookRotation(new Vector3(1, 0, 1), Quat.Up);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Quat.Forward, q));
        Near(Quat.Up, Vector3.Transform(Quat.Up, q));
        var go = new GameObject("eye");
        // From here the origin lies straight down, along the vertical axis, where an up direction
        // cannot settle the roll. Only forward is checked for that reason.
        go.Transform.Position = new Vector3(0, 5, 0);
        go.Transform.LookAt(Vector3.Zero);
        Near(new Vector3(0, -1, 0), go.Transform.Forward);
    }

    [Fact]
    public void World_values_follow_the_parent_and_points_round_trip()
    {
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(1, 2, 3);
        parent.Rotation = Quat.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child").Transform;
        child.SetParent(parent, worldPositionStays: false);
        // The local offset (0, 0, 1) is doubled by the parent's scale to (0, 0, 2), turned by yaw
        // 90 to (2, 0, 0), then moved by (1, 2, 3), which gives the (3, 2, 3) expected below.
        child.LocalPosition = new Vector3(0, 0, 1);

        Near(new Vector3(3, 2, 3), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(parent.TransformPoint(new Vector3(0, 0, 1))));
        // A direction ignores scale and keeps length 1, while the vector on the next line takes
        // the parent's scale of 2. Neither is moved by the parent's position.
        Near(new Vector3(1, 0, 0), parent.TransformDirection(Quat.Forward));
        Near(new Vector3(2, 0, 0), parent.TransformVector(Quat.Forward));

        // The child's position was read above, so a world value cached then and not refreshed
        // would still give (3, 2, 3) here.
        parent.Position = Vector3.Zero;
        Near(new Vector3(2, 0, 0), child.Position);
    }

    [Fact]
    public void The_world_to_local_matrix_follows_every_change_read_before_or_after_it()
    {
        var parent = new GameObject("parent").Transform;
        var child = new GameObject("child").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);
        var point = new Vector3(0.3f, -2f, 4f);
        for (var step = 0; step < 4; step++)
        {
            // Read the forward matrix first on some steps and the inverse first on others.
            if (step % 2 == 0) _ = child.LocalToWorldMatrix;
            Near(point, child.InverseTransformPoint(child.TransformPoint(point)));
            // Inverting the forward matrix independently catches an inverse that is out of date,
            // even if the round trip above happened to agree.
            Assert.True(Matrix4x4.Invert(child.LocalToWorldMatrix, out var inverse));
            Near(Vector3.Transform(point, inverse), Vector3.Transform(point, child.WorldToLocalMatrix));
            // The parent changes only after both matrices were read, so the next pass starts with
            // cached values that are out of date. The scale set here is 1, 2, 3 and then 4, never
            // zero, which keeps the matrix invertible.
            parent.Rotate(new Vector3(10f, 25f * step, 5f));
            parent.LocalScale = new Vector3(1f + step);
        }
    }

    [Fact]
    public void Reparenting_keeps_world_or_local_values_as_asked()
    {
        var a = new GameObject("a").Transform;
        a.Position = new Vector3(5, 0, 0);
        a.Rotation = Quat.Euler(0, 45, 0);
        var item = new GameObject("item").Transform;
        item.Position = new Vector3(1, 1, 1);
        item.Rotation = Quat.Euler(10, 0, 0);

        item.SetParent(a, worldPositionStays: true);
        Near(new Vector3(1, 1, 1), item.Position);
        Assert.True(Quat.Angle(Quat.Euler(10, 0, 0), item.Rotation) < 0.01f);

        var local = item.LocalPosition;
        // Detaching with local values kept makes the old local position the new world position,
        // because a root has no parent to add to it. The item must also turn up among the active
        // scene's roots.
        item.SetParent(null, worldPositionStays: false);
        Near(local, item.Position);
        Assert.Contains(item.GameObject, Runtime.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void Deactivating_a_parent_hides_children_and_a_transform_cannot_be_its_own_ancestor()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        // Only the parent was switched off: the child's own flag stays set while its effective
        // state follows the parent.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        // The child already sits under the parent, so this would close a loop. The Find below
        // shows that the refused call left the existing link in place.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
        Assert.Same(child.Transform, parent.Transform.Find("child"));
    }

    /// <summary>
    /// The flag says whether LocalVersion must move. Moving or turning the parent alters the
    /// child's world value but not its place within the parent, so those rows expect no change, and
    /// neither does sibling order.
    /// </summary>
    public static TheoryData<string, bool> LocalChanges => new()
    {
        { "position", true },
        { "rotation", true },
        { "scale", true },
        { "parent", true },
        { "parent moved", false },
        { "parent turned", false },
        { "sibling order", false },
    };

    [Theory]
    [MemberData(nameof(LocalChanges))]
    public void The_local_version_counts_changes_within_the_parent_only(string change, bool counts)
    {
        var parent = new GameObject("parent").Transform;
        var child = new GameObject("child").Transform;
        new GameObject("sibling").Transform.SetParent(parent);
        child.SetParent(parent);
        // Taken after SetParent, because a change of parent is itself one of the changes that
        // LocalVersion counts.
        var before = child.LocalVersion;
        // Read once, so that an ancestor's change reaches it (a transform not yet read is already out of date).
        _ = child.LocalToWorldMatrix;
        var version = child.Version;

        switch (change)
        {
            case "position": child.LocalPosition = new Vector3(1, 2, 3); break;
            case "rotation": child.LocalRotation = Quat.Euler(0, 90, 0); break;
            case "scale": child.LocalScale = new Vector3(2f); break;
            case "parent": child.SetParent(null); break;
            case "parent moved": parent.LocalPosition = new Vector3(4, 0, 0); break;
            case "parent turned": parent.LocalRotation = Quat.Euler(30, 0, 0); break;
            case "sibling order": child.SetAsFirstSibling(); break;
        }

        Assert.Equal(counts, child.LocalVersion != before);
        // The trailing space matters: it selects "parent moved" and "parent turned" but not plain
        // "parent". For those two, Version has to move even though LocalVersion does not.
        if (change.StartsWith("parent ", StringComparison.Ordinal)) Assert.NotEqual(version, child.Version);
    }

    /// <summary>
    /// Reads of a transform's world state (its version or a world value) mixed at random with changes anywhere above
    /// it (moves, turns, scales, new parents, sibling order): every world value read is what its chain of local values
    /// gives, and the version read differs from the last one read whenever that world value changed in between. Only
    /// transforms read since an ancestor's last change hear of the next one, so a missed one would show here.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void World_values_and_versions_follow_every_change_above_a_transform_however_reads_and_changes_interleave(int seed)
    {
        var random = new Random(seed);
        // Nodes 0 and 1 stay roots. Each later node picks a parent with a lower index, so the
        // starting tree cannot contain a loop.
        var nodes = Enumerable.Range(0, 9).Select(i => new GameObject($"node {i}").Transform).ToList();
        // Two roots, the rest in a random tree under them.
        for (var i = 2; i < nodes.Count; i++) nodes[i].SetParent(nodes[random.Next(i)], worldPositionStays: false);
        // Keeps the version and world matrix from each transform's latest read. The matrix stored
        // is the one worked out by Chain, so a wrong engine value cannot become the reference for
        // a later comparison.
        var seen = new Dictionary<Transform, (int Version, Matrix4x4 World)>();

        // Multiplies local matrices up to the root without touching any world value, which makes
        // it independent of world caching. The local matrix comes first because System.Numerics
        // transforms row vectors.
        static Matrix4x4 Chain(Transform t) => t.Parent is null ? t.LocalMatrix : t.LocalMatrix * Chain(t.Parent);

        for (var step = 0; step < 2000; step++)
        {
            var node = nodes[random.Next(nodes.Count)];
            // Values 0 to 4 each change something and 5 to 7 fall through to the read, so about
            // three steps in eight are reads and several changes can pile up between two of them.
            switch (random.Next(8))
            {
                case 0:
                    node.LocalPosition = new Vector3(random.Next(-3, 4), random.Next(-3, 4), random.Next(-3, 4));
                    break;
                case 1:
                    node.LocalRotation = Quat.Euler(0f, 90f * random.Next(4), 30f * random.Next(3));
                    break;
                case 2:
                    // Uniform scales of 1 to 3 keep world matrices free of shear and never zero,
                    // so a world pose can still be expressed in local values when a node changes
                    // parent.
                    node.LocalScale = new Vector3(1f + random.Next(3));
                    break;
                case 3:
                    var parent = nodes[random.Next(nodes.Count)];
                    // A candidate below the node is skipped because it would make the node its own
                    // ancestor. Otherwise one time in four the node becomes a root, and half of
                    // the moves keep world values.
                    if (!parent.IsChildOf(node)) node.SetParent(random.Next(4) == 0 ? null : parent, worldPositionStays: random.Next(2) == 0);
                    break;
                case 4:
                    node.SetAsFirstSibling();
                    break;
                default:
                    // Half of the reads take the real matrix before the version. The others pass
                    // the matrix check trivially, as both sides come from Chain, and so test
                    // whether Version is right when no world matrix was read first.
                    var world = random.Next(2) == 0 ? node.LocalToWorldMatrix : Chain(node);
                    var version = node.Version;
                    var expected = Chain(node);
                    for (var k = 0; k < 16; k++) Assert.True(MathF.Abs(world[k / 4, k % 4] - expected[k / 4, k % 4]) < 1e-3f, $"step {step}: {node.Name}'s world value is stale");
                    // The check runs one way only: a changed world value needs a new version, but
                    // a new version without a visible change, as after a reorder, is allowed.
                    if (seen.TryGetValue(node, out var last) && !Same(last.World, expected)) Assert.NotEqual(last.Version, version);
                    seen[node] = (version, expected);
                    break;
            }
        }

        // The small tolerance stops rounding from counting as a change, for example when local
        // values are recomputed to hold a world pose through a new parent.
        static bool Same(Matrix4x4 a, Matrix4x4 b)
        {
            for (var k = 0; k < 16; k++)
            {
                if (MathF.Abs(a[k / 4, k % 4] - b[k / 4, k % 4]) > 1e-4f) return false;
            }

            return true;
        }
    }
}
