/*
 * Checks ray casts against box, sphere and mesh colliders: which hit wins, what is skipped, and
 * how distances come out. The constructor places a box in front of a sphere on the same line, and
 * most tests shoot the shared Forward ray along it. Tests then change layers, flags or transforms
 * on those two objects, which are built anew for each test.
 */
using System.Numerics;

// Not Velto.Tests.Physics: a namespace of that name would hide Velto's Physics class from every test.
namespace Velto.Tests;

public sealed class RaycastTests : EngineTest
{
    private readonly BoxCollider _box;
    private readonly SphereCollider _sphere;

    /// <summary>
    /// The base constructor has already created the engine these objects live in. The unit box
    /// centred at z = 5 has its near face at 4.5, and the sphere of radius 0.5 at z = 10 starts at
    /// 9.5.
    /// </summary>
    public RaycastTests()
    {
        var box = new GameObject("box");
        box.Transform.Position = new Vector3(0, 0, 5);
        _box = box.AddComponent<BoxCollider>();
        var sphere = new GameObject("sphere") { Layer = 8 };
        sphere.Transform.Position = new Vector3(0, 0, 10);
        _sphere = sphere.AddComponent<SphereCollider>();
    }

    private static readonly Ray Forward = new(Vector3.Zero, Vector3.UnitZ);

    /// <summary>
    /// Bits of the mask are layer numbers. The box is on layer 0 and the sphere on 8, so 1 &lt;&lt;
    /// 8 looks past the box, and with both bits set the nearer box wins.
    /// </summary>
    [Theory]
    [InlineData(Physics.DefaultRaycastLayers, "box", 4.5f)]
    [InlineData(1 << 8, "sphere", 9.5f)]
    [InlineData(1 | (1 << 8), "box", 4.5f)]
    [InlineData(1 << 3, null, 0f)]
    public void The_nearest_hit_on_the_mask_wins(int mask, string? expected, float distance)
    {
        bool hit = Physics.Raycast(Forward, out var h, float.PositiveInfinity, mask);
        Assert.Equal(expected is not null, hit);
        // After a miss the hit holds nothing worth checking.
        if (expected is null) return;
        Assert.Equal(expected, h.GameObject!.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(-1, h.Normal.Z, 3);
    }

    [Fact]
    public void Ignore_raycast_layer_disabled_colliders_triggers_and_max_distance_are_skipped()
    {
        // Layer 2 is left out of the default mask. The box stays there for the rest of the test,
        // so the sphere is the sole candidate in the steps below.
        _box.GameObject.Layer = 2;
        Assert.Equal("sphere", Hit()?.GameObject!.Name);
        _sphere.Enabled = false;
        Assert.Null(Hit());
        _sphere.Enabled = true;
        _sphere.IsTrigger = true;
        Assert.Null(Hit());
        _sphere.IsTrigger = false;
        // The sphere begins at 9.5, beyond the limit of 9.
        Assert.False(Physics.Raycast(Forward, out _, 9f));
    }

    private static RaycastHit? Hit() => Physics.Raycast(Forward, out var h) ? h : null;

    [Fact]
    public void Boxes_are_hit_in_their_own_rotated_and_scaled_space()
    {
        _box.Transform.LocalScale = new Vector3(2, 2, 2);
        _box.Transform.Rotation = MathV.Euler(0, 45, 0);
        Assert.True(Physics.Raycast(Forward, out var h));
        // Scaled by 2, the box has half sides of 1, and turned by 45 degrees it points an edge at
        // the ray. That edge is sqrt(1 + 1) = 1.414 from the centre, so the hit is at 3.586 and
        // not at 4.
        Assert.Equal(5 - MathF.Sqrt(2), h.Distance, 3);
    }

    [Fact]
    public void Mesh_colliders_use_the_mesh_bounds_and_all_hits_come_sorted()
    {
        var go = new GameObject("mesh");
        go.Transform.Position = new Vector3(0, 0, 2);
        go.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Quad(1, 1);
        go.AddComponent<MeshCollider>();
        // The mesh object was made last but is nearest, so the order must come from distance and
        // not from creation.
        var all = Physics.RaycastAll(Forward);
        Assert.Equal(["mesh", "box", "sphere"], all.Select(h => h.GameObject!.Name));
        Assert.Equal(2, all[0].Distance, 3);
    }

    [Fact]
    public void A_ray_from_the_camera_through_a_screen_point_hits_the_object_under_it()
    {
        Screen.SetSizeFromHost(Engine, 800, 600);
        var cam = new GameObject("cam").AddComponent<Camera>();
        var screen = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        // The box stands in front of the sphere, so the mask is needed to reach it. The ray
        // through pixel (5, 5), near a screen corner, passes the sphere by.
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(screen), out var h, 100, 1 << 8));
        Assert.Same(_sphere, h.Collider);
        Assert.False(Physics.Raycast(cam.ScreenPointToRay(new Vector3(5, 5, 0)), out _, 100, 1 << 8));
    }
}
