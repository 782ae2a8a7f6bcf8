/*
 * Checks ray casts against box and sphere colliders: hit distance, point and normal, and which
 * colliders are considered at all. Box creates a collider on its own object with a given
 * transform, and the tests cast straight after changing the scene, with no frame step in between.
 * Most expected distances follow from simple sums, the ray's start minus the surface it meets.
 * Near compares vectors by distance, so rounding from rotations does not matter.
 */
using System.Numerics;
using VoxelVolley.Engine.Tests.Support;

namespace VoxelVolley.Engine.Tests.Physics;

using Physics = VoxelVolley.Engine.Physics;

public sealed class RaycastTests : EngineFixture
{
    /// <summary>
    /// Compares the distance between the two points with a tolerance, as a turned box gives
    /// components that are only nearly 0 or 1.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Size and center are in the box's own units, before scale and rotation. They are nullable
    /// because Vector3.One cannot be a default parameter value; null means a unit box around the
    /// object's position.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, Vector3 euler, Vector3 scale, Vector3? size = null, Vector3? center = null)
    {
        var box = new GameObject(name).AddComponent<BoxCollider>();
        box.Transform.Position = position;
        box.Transform.EulerAngles = euler;
        box.Transform.LocalScale = scale;
        box.Size = size ?? Vector3.One;
        box.Center = center ?? Vector3.Zero;
        return box;
    }

    /// <summary>
    /// The columns are position, Euler angles in degrees, scale, ray, expected distance and
    /// expected normal. The downward ray starts at y = 10, so its distance is 10 minus the height
    /// of the top: 10 - 0.5 = 9.5 for the unit box. In the last row the near face is at x = 3 - 1 =
    /// 2, which is 12 from x = -10.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Ray, float, Vector3> BoxCases()
    {
        var down = new Ray(new Vector3(0f, 10f, 0f), -Vector3.UnitY);
        return new TheoryData<Vector3, Vector3, Vector3, Ray, float, Vector3>
        {
            // Unit box at the origin: the top face at y = 0.5.
            { Vector3.Zero, Vector3.Zero, Vector3.One, down, 9.5f, Vector3.UnitY },
            // Scaled 4 high: the top at y = 2.
            { Vector3.Zero, Vector3.Zero, new Vector3(1f, 4f, 1f), down, 8f, Vector3.UnitY },
            // Turned 90 degrees about Z, scale 4 along local X now runs along world Y.
            { Vector3.Zero, new Vector3(0f, 0f, 90f), new Vector3(4f, 1f, 1f), down, 8f, Vector3.UnitY },
            // Turned 45 degrees about Z: a corner points up at y = sqrt(0.5); the ray meets the corner edge.
            { Vector3.Zero, new Vector3(0f, 0f, 45f), Vector3.One, new Ray(new Vector3(0.2f, 10f, 0f), -Vector3.UnitY), 10f - (MathF.Sqrt(0.5f) - 0.2f), Vector3.Normalize(new Vector3(1f, 1f, 0f)) },
            // Seen from the side through a shifted box.
            { new Vector3(3f, 0f, 0f), Vector3.Zero, new Vector3(2f, 2f, 2f), new Ray(new Vector3(-10f, 0.5f, 0.5f), Vector3.UnitX), 12f, -Vector3.UnitX },
        };
    }

    [Theory]
    [MemberData(nameof(BoxCases))]
    public void Boxes_are_hit_in_their_local_space(Vector3 position, Vector3 euler, Vector3 scale, Ray ray, float distance, Vector3 normal)
    {
        var box = Box("Box", position, euler, scale);
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Equal(distance, hit.Distance, 3);
        Near(ray.GetPoint(distance), hit.Point);
        // The normal is expected in world space and at unit length, even for scaled and turned
        // boxes.
        Near(normal, hit.Normal);
        Assert.Same(box, hit.Collider);
        Assert.Same(box.GameObject, hit.GameObject);
    }

    /// <summary>
    /// A scale of 0 on one axis already makes the transform impossible to invert, and such a box
    /// must give a miss, not a hit at a meaningless distance.
    /// </summary>
    public static TheoryData<string, Vector3, bool> FlatAndPlainBoxes => new()
    {
        // Its inverse is identity too, and truly so: the box must still be hit.
        { "plain", Vector3.One, true },
        { "flat", new Vector3(1f, 0f, 1f), false },
        { "shrunk to a point", Vector3.Zero, false },
    };

    [Theory]
    [MemberData(nameof(FlatAndPlainBoxes))]
    public void A_box_whose_transform_has_no_inverse_is_never_hit(string kind, Vector3 scale, bool hits)
    {
        Box(kind, Vector3.Zero, Vector3.Zero, scale);
        Assert.Equal(hits, Physics.Raycast(new Ray(new Vector3(0f, 10f, 0f), -Vector3.UnitY), out _));
    }

    [Fact]
    public void A_box_moved_or_turned_between_rays_is_hit_where_it_is_now()
    {
        var box = Box("Box", Vector3.Zero, Vector3.Zero, Vector3.One);
        var down = new Ray(new Vector3(0f, 10f, 0f), -Vector3.UnitY);
        Assert.True(Physics.Raycast(down, out var hit));
        Assert.Equal(9.5f, hit.Distance, 3);

        // No frame is stepped after the move, so the ray has to use the transform as it is now.
        // The top is at 3 + 0.5 = 3.5, and 10 - 3.5 = 6.5.
        box.Transform.Position = new Vector3(0f, 3f, 0f);
        Assert.True(Physics.Raycast(down, out hit));
        Assert.Equal(6.5f, hit.Distance, 3);

        // The length of 4 along local X is turned upright, so the top is at 3 + 2 = 5 and the
        // distance is 5.
        box.Transform.LocalScale = new Vector3(4f, 1f, 1f);
        box.Transform.EulerAngles = new Vector3(0f, 0f, 90f);
        Assert.True(Physics.Raycast(down, out hit));
        Assert.Equal(5f, hit.Distance, 3);
    }

    [Fact]
    public void A_box_center_and_size_are_in_local_units()
    {
        Box("Box", new Vector3(0f, 1f, 0f), Vector3.Zero, new Vector3(2f, 2f, 2f), size: new Vector3(1f, 0.5f, 1f), center: new Vector3(0f, 1f, 0f));
        // Local top at 1 + 0.25 = 1.25, times scale 2 = 2.5, plus position 1 = 3.5.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0f, 10f, 0f), -Vector3.UnitY), out var hit));
        Assert.Equal(6.5f, hit.Distance, 3);
        // The half width is 0.5 × 2 = 1, so a ray at x = 1.2 passes beside the box.
        Assert.False(Physics.Raycast(new Ray(new Vector3(1.2f, 10f, 0f), -Vector3.UnitY), out _));
    }

    [Fact]
    public void Spheres_scale_their_radius_by_the_largest_scale_axis()
    {
        var sphere = new GameObject("Sphere").AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        sphere.Center = new Vector3(0f, 1f, 0f);
        // The three axes differ so that the test can tell the largest scale from the others: the
        // radius takes 3, whichever axis it is on, while the centre scales axis by axis.
        sphere.Transform.LocalScale = new Vector3(1f, 3f, 2f);

        // Centre at local (0, 1, 0) scaled to world (0, 3, 0); radius 0.5 × 3 = 1.5.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0f, 3f, -10f), Vector3.UnitZ), out var hit));
        Assert.Equal(8.5f, hit.Distance, 3);
        Near(-Vector3.UnitZ, hit.Normal);
        // Rays at x = 1.4 and 1.6 bracket the radius of 1.5 from both sides.
        Assert.True(Physics.Raycast(new Ray(new Vector3(1.4f, 3f, -10f), Vector3.UnitZ), out _));
        Assert.False(Physics.Raycast(new Ray(new Vector3(1.6f, 3f, -10f), Vector3.UnitZ), out _));
        // Same start but pointing away: a sphere behind the ray does not count.
        Assert.False(Physics.Raycast(new Ray(new Vector3(0f, 3f, -10f), -Vector3.UnitZ), out _));
    }

    [Fact]
    public void The_nearest_of_several_wins_whatever_order_they_were_made_in()
    {
        // The far box is made first on purpose, so a cast that returned the first collider found
        // would fail.
        var far = Box("Far", new Vector3(0f, 0f, 9f), Vector3.Zero, Vector3.One);
        var near = Box("Near", new Vector3(0f, 0f, 3f), Vector3.Zero, Vector3.One);
        var sphere = new GameObject("Middle").AddComponent<SphereCollider>();
        sphere.Transform.Position = new Vector3(0f, 0f, 6f);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(2.5f, hit.Distance, 3);

        var all = Physics.RaycastAll(ray);
        // RaycastAll is expected in order of distance, not of creation.
        Assert.Equal(new Collider[] { near, sphere, far }, all.Select(h => h.Collider));

        // The near box begins at 2.5, beyond a limit of 2. With a limit of 6 only the far box,
        // which begins at 8.5, drops out.
        Assert.False(Physics.Raycast(ray, out _, maxDistance: 2f));
        Assert.Equal(2, Physics.RaycastAll(ray, maxDistance: 6f).Length);
    }

    [Fact]
    public void Layer_masks_pick_which_layers_are_hit()
    {
        var board = Box("Board", new Vector3(0f, 0f, 3f), Vector3.Zero, Vector3.One);
        board.GameObject.Layer = Layers.Board;
        var ui = Box("UI", new Vector3(0f, 0f, 6f), Vector3.Zero, Vector3.One);
        ui.GameObject.Layer = Layers.UI;
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        // The board is nearer but not in the mask, so the ray passes through it to the UI box.
        // With both layers in the mask the nearer board wins again.
        Assert.True(Physics.Raycast(ray, out var hit, layerMask: LayerMask.GetMask("UI")));
        Assert.Same(ui, hit.Collider);
        Assert.True(Physics.Raycast(ray, out hit, layerMask: LayerMask.GetMask("Board", "UI")));
        Assert.Same(board, hit.Collider);
        Assert.False(Physics.Raycast(ray, out _, layerMask: LayerMask.GetMask("Overlay")));
    }

    [Fact]
    public void Disabled_colliders_inactive_objects_and_rays_starting_inside_miss()
    {
        var disabled = Box("Disabled", new Vector3(0f, 0f, 3f), Vector3.Zero, Vector3.One);
        var inactive = Box("Inactive", new Vector3(0f, 0f, 6f), Vector3.Zero, Vector3.One);
        var live = Box("Live", new Vector3(0f, 0f, 9f), Vector3.Zero, Vector3.One);
        // Two separate switches are covered: the collider's own flag and the active state of its
        // object.
        disabled.Enabled = false;
        inactive.GameObject.SetActive(false);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Same(live, hit.Collider);

        // Switching the collider back on takes effect for the very next ray.
        disabled.Enabled = true;
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Same(disabled, hit.Collider);

        // From inside the first box the next one out is hit.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0f, 0f, 3f), Vector3.UnitZ), out hit));
        Assert.Same(live, hit.Collider);

        // The object is gone at once, without a frame step. The ray still starts inside the first
        // box and the middle one is inactive, so nothing is left to hit.
        EngineObject.DestroyImmediate(live.GameObject);
        Assert.False(Physics.Raycast(new Ray(new Vector3(0f, 0f, 3f), Vector3.UnitZ), out _));
    }

    [Fact]
    public void Triggers_are_skipped_only_when_asked()
    {
        var trigger = Box("Trigger", new Vector3(0f, 0f, 3f), Vector3.Zero, Vector3.One);
        trigger.IsTrigger = true;
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        // By default a trigger is hit like any other collider; hitTriggers: false is needed to
        // leave it out.
        Assert.True(Physics.Raycast(ray, out _));
        Assert.False(Physics.Raycast(ray, out _, hitTriggers: false));
    }
}
