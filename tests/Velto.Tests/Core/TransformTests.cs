/*
 * Checks the maths and hierarchy of transforms, then component lookup and the copying done by
 * Instantiate. The transform tests fix the conventions other code relies on: forward is +Z, angles
 * are in degrees, and rotations apply in the order Z, X, Y. The copy tests use Marker, whose
 * fields cover the kinds that Instantiate treats differently, and a table of engine components
 * whose settings are read from both template and clone.
 */
using System.Numerics;

namespace Velto.Tests.Core;

public sealed class TransformTests : EngineTest
{
    /// <summary>
    /// Compares by distance, because rotations in floats seldom give exact unit vectors.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    public static TheoryData<float, float, float, Vector3> ForwardCases => new()
    {
        { 0, 90, 0, Vector3.UnitX },        // turning right about Y
        { 90, 0, 0, -Vector3.UnitY },       // pitching down about X
        { 0, 180, 0, -Vector3.UnitZ },
        { 0, 0, 90, Vector3.UnitZ },        // roll keeps forward
    };

    [Theory, MemberData(nameof(ForwardCases))]
    public void Euler_degrees_turn_the_forward_axis(float x, float y, float z, Vector3 forward)
    {
        var t = new GameObject("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(forward, t.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(80, 200, 350)]
    [InlineData(0, 270, 45)]
    public void Euler_round_trips(float x, float y, float z)
    {
        var e = MathV.ToEuler(MathV.Euler(x, y, z));
        // Angles come back from 0 up to 360, so 350 and 270 must return as they are and not as -10
        // and -90. The tolerance is wider because of the trip through a quaternion.
        Near(new Vector3(x, y, z), e, 1e-2f);
    }

    [Fact]
    public void Roll_then_pitch_then_yaw_order()
    {
        // Z first, then X, then Y: right axis after (0, 90, 90) roll→up, pitch keeps it, yaw keeps up.
        var q = MathV.Euler(0, 90, 90);
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, q));
        // Mul applies its second argument first: the roll about Z, then the turn about Y.
        var composed = MathV.Mul(MathV.Euler(0, 90, 0), MathV.Euler(0, 0, 90));
        Near(Vector3.Transform(Vector3.UnitX, q), Vector3.Transform(Vector3.UnitX, composed));
        // Compared without tolerance, so Mul has to give the same numbers as the * operator.
        Assert.Equal(MathV.Euler(0, 90, 0) * MathV.Euler(0, 0, 90), composed);
    }

    [Fact]
    public void Parented_points_and_directions_convert_between_spaces()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").Transform;
        // With false the child keeps its local values and moves along with its new parent.
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);
        // The local (0, 0, 1) is scaled to (0, 0, 2), turned by 90 degrees about Y to (2, 0, 0),
        // then moved by (10, 0, 0).
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));
        // Directions are only rotated: the result has length 1 despite the parent's scale of 2.
        Near(Vector3.UnitX, parent.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, parent.InverseTransformDirection(Vector3.UnitX));

        child.SetParent(null, worldPositionStays: true);
        Near(new Vector3(12, 0, 0), child.Position);
        // To stay in place without the parent, the child takes the parent's scale into its own
        // local scale.
        Near(new Vector3(2, 2, 2), child.LocalScale);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target()
    {
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(1, 1, 5));
        Near(Vector3.UnitZ, t.Forward);
        // The target lies along -X at the same height, so the turn is pure yaw and up must stay
        // +Y.
        t.LookAt(new Vector3(-3, 1, 1));
        Near(-Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void Hierarchy_order_lookup_and_cycles()
    {
        var root = new GameObject("root");
        var a = new GameObject("a"); a.Transform.SetParent(root.Transform);
        var b = new GameObject("b"); b.Transform.SetParent(root.Transform);
        var deep = new GameObject("deep"); deep.Transform.SetParent(b.Transform);
        // Puts b ahead of a, which was parented first, so child 0 changes.
        b.Transform.SetAsFirstSibling();
        Assert.Same(b.Transform, root.Transform.GetChild(0));
        // Transform.Find takes a path below the transform itself, while GameObject.Find takes one
        // that starts at the root, or a bare name at any depth.
        Assert.Same(deep.Transform, root.Transform.Find("b/deep"));
        Assert.Same(deep, GameObject.Find("root/b/deep"));
        Assert.Same(deep, GameObject.Find("deep"));
        // The new parent is a descendant of root, so the link would close a loop and is refused.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(deep.Transform));
        deep.SetActive(false);
        // A search by name passes over inactive objects, though deep still exists.
        Assert.Null(GameObject.Find("deep"));
    }
}

public sealed class Marker : Behaviour
{
    public int Value;
    public GameObject? Other;
    public Marker? Self;
    public List<int> Numbers = new();
    /// <summary>
    /// The attribute has this private value copied to a clone, as the public fields are.
    /// </summary>
    [SerializeField] private float _range;
    /// <summary>
    /// Private and unmarked. A clone gets such an object reference only when it points inside the
    /// copied hierarchy, so _inner is remapped, while _outer stays null and _runtimeState stays 0.
    /// </summary>
    private GameObject? _inner;
    private GameObject? _outer;
    private int _runtimeState;
    public void Configure(float range, GameObject inner, GameObject outer, int state) { _range = range; _inner = inner; _outer = outer; _runtimeState = state; }
    public (float, GameObject?, GameObject?, int) Private => (_range, _inner, _outer, _runtimeState);
}

public sealed class ComponentQueryTests : EngineTest
{
    [Fact]
    public void Looks_up_components_in_children_parents_and_scene()
    {
        var root = new GameObject("root", typeof(Marker));
        var child = new GameObject("child", typeof(Host));
        child.Transform.SetParent(root.Transform);
        var hidden = new GameObject("hidden", typeof(Marker));
        hidden.Transform.SetParent(child.Transform);
        hidden.SetActive(false);

        // One Marker sits on root and one on the inactive grandchild, which is counted only when
        // inactive objects are asked for.
        Assert.Single(root.GetComponentsInChildren<Marker>());
        Assert.Equal(2, root.GetComponentsInChildren<Marker>(includeInactive: true).Length);
        // The child has no Marker of its own, so the search climbs to root.
        Assert.Same(root.GetComponent<Marker>(), child.GetComponentInParent<Marker>());
        Assert.Single(VeltoObject.FindObjectsOfType<Marker>());
        Assert.Equal(2, VeltoObject.FindObjectsOfType<Marker>(includeInactive: true).Length);
        Assert.True(child.TryGetComponent<Host>(out _));
        Assert.False(child.TryGetComponent<Marker>(out _));
    }

    [Fact]
    public void Instantiate_copies_hierarchy_fields_and_remaps_inner_references()
    {
        var template = new GameObject("tpl");
        var m = template.AddComponent<Marker>();
        var child = new GameObject("kid");
        child.Transform.SetParent(template.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        // Other and Self point inside the template, so the clone's copies have to point at its own
        // child and its own Marker.
        m.Value = 7; m.Other = child; m.Self = m; m.Numbers.Add(5);
        var outside = new GameObject("outside");

        var clone = VeltoObject.Instantiate(template);
        var cm = clone.GetComponent<Marker>()!;
        Assert.Equal("tpl(Clone)", clone.Name);
        Assert.Equal(7, cm.Value);
        Assert.Same(clone.Transform.GetChild(0).GameObject, cm.Other);
        Assert.Same(cm, cm.Self);
        // A new list with equal content: adding to the clone's numbers must not change the
        // template's.
        Assert.NotSame(m.Numbers, cm.Numbers);
        Assert.Equal([5], cm.Numbers);
        Assert.Equal(new Vector3(1, 2, 3), clone.Transform.GetChild(0).LocalPosition);
        Assert.True(cm.IsActiveAndEnabled);

        m.Configure(6f, child, outside, 99);
        var clone3 = VeltoObject.Instantiate(template).GetComponent<Marker>()!;
        // The range and the remapped inner child arrive. The outside object and the plain int do
        // not.
        Assert.Equal((6f, clone3.Transform.GetChild(0).GameObject, null, 0), clone3.Private);

        m.Other = outside;
        // Given a component, Instantiate copies its whole object, puts the copy under the given
        // parent and returns the matching component. A public reference to an object outside the
        // template is kept as it is.
        var clone2 = VeltoObject.Instantiate(m, outside.Transform);
        Assert.Same(outside, clone2.Other);
        Assert.Same(outside.Transform, clone2.Transform.Parent);
    }

    /// <summary>
    /// Each row holds a label, a function that reads the settings and one that adds and sets up the
    /// component. Where several values are read they form a tuple, which compares by value.
    /// </summary>
    public static TheoryData<string, Func<GameObject, object?>, Action<GameObject>> EngineComponentSettings => new()
    {
        { "box size and centre", g => (g.GetComponent<BoxCollider>()!.Size, g.GetComponent<BoxCollider>()!.Center),
            g => { var b = g.AddComponent<BoxCollider>(); b.Size = new Vector3(2, 3, 4); b.Center = Vector3.One; } },
        { "trigger flag", g => g.GetComponent<SphereCollider>()!.IsTrigger, g => g.AddComponent<SphereCollider>().IsTrigger = true },
        { "camera", g => (g.GetComponent<Camera>()!.FieldOfView, g.GetComponent<Camera>()!.Depth),
            g => { var c = g.AddComponent<Camera>(); c.FieldOfView = 33; c.Depth = 5; } },
        { "mesh and material", g => (g.GetComponent<MeshFilter>()!.SharedMesh?.Name, g.GetComponent<MeshRenderer>()!.SharedMaterial?.Name),
            g =>
            {
                // The row reads names, so it passes whether the clone shares the mesh or has its
                // own. A lost mesh reads as null and fails.
                g.AddComponent<MeshFilter>().SharedMesh = new Mesh { Name = "balloon" };
                g.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find(BuiltinShaders.UnlitColor)!) { Name = "red" };
            } },
        { "line points", g => g.GetComponent<LineRenderer>()!.GetPosition(1), g => g.AddComponent<LineRenderer>().SetPositions([Vector3.Zero, Vector3.UnitY]) },
        { "audio", g => (g.GetComponent<AudioSource>()!.Clip?.Name, g.GetComponent<AudioSource>()!.Loop, g.GetComponent<AudioSource>()!.Volume),
            g => { var a = g.AddComponent<AudioSource>(); a.Clip = AudioClip.Silence(0.5f, name: "beep"); a.Loop = true; a.Volume = 0.25f; } },
        { "animator", g => g.GetComponent<Animator>()!.CurrentStateName,
            g => g.AddComponent<Animator>().Controller = new AnimatorController().AddState(new AnimatorState("Idle")) },
    };

    [Theory, MemberData(nameof(EngineComponentSettings))]
    public void Instantiate_keeps_the_settings_of_engine_components(string what, Func<GameObject, object?> read, Action<GameObject> setUp)
    {
        var template = new GameObject(what);
        setUp(template);
        var clone = VeltoObject.Instantiate(template);
        // The same reader runs on both objects, so a row needs no expected value of its own.
        Assert.Equal(read(template), read(clone));
    }
}
