/*
 * Checks Scene.Instantiate, which copies an object with its children and behaviours. BuildTemplate
 * makes a detached hierarchy of three objects whose Wiring holds the kinds of field a copy must
 * treat differently, and AssertWiredInside compares a copy with its source. The tests then vary
 * the source (detached, live, inactive, disabled, destroyed) and the place of the copy (loose,
 * under a parent, at a world pose, under a template). The object in _outside is in the scene but
 * not in the hierarchy, so references to it must come through unchanged.
 */
using System.Numerics;

namespace Spokes.Platform.Tests;

public sealed class InstantiateTests : IDisposable
{
    private readonly Scene _scene = Fixtures.NewScene();
    private readonly GameObject _outside = new("outside");
    private readonly Material _material = new("shared", Color.White);

    public InstantiateTests() => _scene.Add(_outside);

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// A copy gets its own Limb instead of sharing this one, unlike Material, which stays the same
    /// instance.
    /// </summary>
    [SceneRecord]
    internal sealed class Limb
    {
        public Transform? Root;
        public List<GameObject> Pieces = new();
        public GameObject? Outside;
        public float Length = 1;
        /// <summary>
        /// Empty after construction; the template puts 42 in it, so an empty list in the copy
        /// proves that the field was skipped.
        /// </summary>
        [RuntimeOnly] public List<int> Scratch = new();
    }

    /// <summary>
    /// A struct with a reference inside: copying the value as it is would leave Follow on the
    /// source's child, so the copy has to look into its fields.
    /// </summary>
    internal struct Target
    {
        public Transform? Follow;
        public Vector3 Offset;
    }

    /// <summary>Every kind of field a copy has to get right.</summary>
    internal sealed class Wiring : Behaviour
    {
        public GameObject? Child;
        public Transform? ChildTransform;
        public Probe? ChildProbe;
        public GameObject? Outside;
        public Material? Material;
        public Limb? Limb;
        public Limb? SameLimb;
        public List<Limb> Limbs = new();
        public GameObject[] Pieces = Array.Empty<GameObject>();
        public Vector2[] Points = Array.Empty<Vector2>();
        public Target Target;
        /// <summary>
        /// The comparer is under test as well: the entry is stored as "Child" and looked up as
        /// "CHILD".
        /// </summary>
        public Dictionary<string, GameObject> ByName = new(StringComparer.OrdinalIgnoreCase);
        /// <summary>
        /// A set finds elements by hash, so the copied child has to be entered in place of the
        /// source's child.
        /// </summary>
        public HashSet<GameObject> Seen = new();
        public int Number;
        public string Text = "";
        public Action? Callback;
        public Routine? Running;
        /// <summary>
        /// The template sets 99, so a copy that shows 7 kept its constructor value and did not take
        /// the field over.
        /// </summary>
        [RuntimeOnly] public int Counter = 7;
        /// <summary>
        /// Counts the wakes of one instance. As a run-time field it is not copied, so 1 means that
        /// this very instance woke once, even if its source had woken too.
        /// </summary>
        [RuntimeOnly] public int AwakeCalls;

        protected internal override void Awake() => AwakeCalls++;
    }

    /// <summary>
    /// Returns the hierarchy without adding it to the scene, so nothing in it has woken.
    /// AssertWiredInside repeats the values set here as literals, so the two must change together.
    /// </summary>
    private (GameObject Root, Wiring Wiring) BuildTemplate()
    {
        var root = new GameObject("root") { Tag = "Player" };
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = root.CreateChild("child", new Vector3(0, 1, 0));
        var probe = child.AddComponent<Probe>();
        var hidden = root.CreateChild("hidden");
        hidden.SetActive(false);
        hidden.AddComponent<Probe>();

        var w = root.AddComponent<Wiring>();
        w.Child = child;
        w.ChildTransform = child.Transform;
        w.ChildProbe = probe;
        w.Outside = _outside;
        w.Material = _material;
        // The braces after Pieces add to the list the constructor made; they do not assign a new
        // one.
        w.Limb = new Limb { Root = child.Transform, Pieces = { child, hidden }, Outside = _outside, Length = 3 };
        w.Limb.Scratch.Add(42);
        // With Limb, SameLimb and Limbs[0] the same record is reached by three paths. A copier
        // that did not remember what it had already copied would make three records of it.
        w.SameLimb = w.Limb;
        w.Limbs.Add(w.Limb);
        // One element inside the hierarchy and one outside, so each has to be judged by itself and
        // not the array as a whole.
        w.Pieces = new[] { child, _outside };
        w.Points = new[] { new Vector2(1, 2), new Vector2(3, 4) };
        w.Target = new Target { Follow = child.Transform, Offset = Vector3.One };
        w.ByName["Child"] = child;
        w.Seen.Add(child);
        w.Number = 5;
        w.Text = "text";
        // Set only so that null in the copy shows that delegates are dropped.
        w.Callback = () => { };
        w.Counter = 99;
        return (root, w);
    }

    /// <summary>
    /// Expects a copy of a hierarchy that still has BuildTemplate's values, with "hidden" present
    /// and switched off. The original may itself be a copy, as in the snapshot test.
    /// </summary>
    private static void AssertWiredInside(GameObject copyRoot, Wiring original, GameObject outside, Material material)
    {
        var w = copyRoot.GetComponent<Wiring>()!;
        var child = copyRoot.Transform.Find("child")!.GameObject;
        var hidden = copyRoot.Transform.Find("hidden")!.GameObject;
        // These two rule out that the source itself was handed back, which would satisfy many of
        // the checks for sameness below.
        Assert.NotSame(original, w);
        Assert.NotSame(original.Child, child);

        // References inside the copied hierarchy point to the copies.
        Assert.Same(child, w.Child);
        Assert.Same(child.Transform, w.ChildTransform);
        Assert.Same(child.GetComponent<Probe>(), w.ChildProbe);
        Assert.Same(child.Transform, w.Target.Follow);
        Assert.Equal(Vector3.One, w.Target.Offset);
        Assert.Same(child, w.Pieces[0]);
        Assert.Same(child, w.ByName["CHILD"]);     // the dictionary keeps its comparer
        Assert.Contains(child, w.Seen);
        Assert.DoesNotContain(original.Child!, w.Seen);

        // References outside stay; assets are shared.
        Assert.Same(outside, w.Outside);
        Assert.Same(outside, w.Pieces[1]);
        Assert.Same(material, w.Material);

        // Records are copied by value, once, with their own references remapped.
        Assert.NotSame(original.Limb, w.Limb);
        // All three paths must lead to one new record, as they led to one in the source.
        Assert.Same(w.Limb, w.SameLimb);
        Assert.Same(w.Limb, w.Limbs[0]);
        Assert.Same(child.Transform, w.Limb!.Root);
        Assert.Equal(new[] { child, hidden }, w.Limb.Pieces);
        Assert.Same(outside, w.Limb.Outside);
        Assert.Equal(3, w.Limb.Length);
        Assert.Empty(w.Limb.Scratch);                // run-time field of a record: its constructor value

        // Collections are the copy's own.
        Assert.NotSame(original.Points, w.Points);
        Assert.Equal(original.Points, w.Points);
        Assert.NotSame(original.Limbs, w.Limbs);
        Assert.NotSame(original.ByName, w.ByName);

        // Plain values copied; delegates, routines and run-time fields are not.
        Assert.Equal(5, w.Number);
        Assert.Equal("text", w.Text);
        Assert.Null(w.Callback);
        Assert.Null(w.Running);
        Assert.Equal(7, w.Counter);

        // Names, tags, local pose and active flags.
        Assert.Equal("root", copyRoot.Name);
        Assert.Equal("Player", copyRoot.Tag);
        Assert.Equal(new Vector3(0, 1, 0), child.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), copyRoot.Transform.LocalScale);
        Assert.False(hidden.ActiveSelf);
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void A_copy_of_a_template_is_a_deep_copy_with_inside_references_remapped()
    {
        var (template, wiring) = BuildTemplate();
        var copy = _scene.Instantiate(template);
        AssertWiredInside(copy, wiring, _outside, _material);
        // No frame has run yet, so the copy woke inside Instantiate.
        Assert.Equal(1, copy.GetComponent<Wiring>()!.AwakeCalls);
        Assert.Equal(0, wiring.AwakeCalls);             // the template stays detached and asleep
        Assert.Null(template.Scene);
        Assert.Contains(copy, _scene.Roots);
        Assert.Equal(new[] { 42 }, wiring.Limb!.Scratch); // the original is untouched
    }

    [Fact]
    public void A_copy_of_a_live_hierarchy_takes_its_current_values_and_wakes_on_its_own()
    {
        var (template, _) = BuildTemplate();
        var live = _scene.Instantiate(template);
        var liveWiring = live.GetComponent<Wiring>()!;
        // Changed after the first copy was made, so the second must read 11 and 9 from the live
        // object and not the template's 5 and 3.
        liveWiring.Number = 11;
        liveWiring.Limb!.Length = 9;
        // Gives Running a value on the source; the null expected in the copy would otherwise prove
        // nothing.
        liveWiring.Running = liveWiring.StartRoutine(Runner.Counting(new List<int>(), null));
        new HeadlessLoop(_scene).Frame();

        var copy = _scene.Instantiate(live);
        var w = copy.GetComponent<Wiring>()!;
        Assert.Equal(11, w.Number);
        Assert.Equal(9, w.Limb!.Length);
        // The live Wiring has a count of 1 too, so a copied counter would stand at 2 here.
        Assert.Equal(1, w.AwakeCalls);
        Assert.Null(w.Running);
        Assert.Same(copy.Transform.Find("child")!.GameObject, w.Child);
        Assert.NotSame(liveWiring.Limb, w.Limb);
        // Writing to the copy's record and reading the live one shows that they share no state.
        w.Limb.Length = 1;
        Assert.Equal(9, liveWiring.Limb.Length);
    }

    [Fact]
    public void An_inactive_child_is_copied_inactive_and_does_not_wake()
    {
        var (template, _) = BuildTemplate();
        var log = new EventLog();
        var hiddenProbe = template.Transform.Find("hidden")!.GameObject.GetComponent<Probe>()!;
        // Log and Id are set on the template's probe and carried over; the copy's probe writes to
        // this same log, which is how its calls are seen.
        hiddenProbe.Log = log;
        hiddenProbe.Id = "hidden";
        var copy = _scene.Instantiate(template);
        Assert.Empty(log.Lines);
        copy.Transform.Find("hidden")!.GameObject.SetActive(true);
        // Start is not in the list because it waits for a frame, and none is run.
        Assert.Equal(new[] { "hidden.Awake", "hidden.OnEnable" }, log.Lines);
    }

    [Fact]
    public void An_inactive_original_gives_an_inactive_copy_a_snapshot_that_wakes_only_when_switched_on()
    {
        var (template, _) = BuildTemplate();
        template.SetActive(false);
        // The snapshot is in the scene but asleep, so it can serve as a source just like a
        // detached template.
        var snapshot = _scene.Instantiate(template);
        Assert.False(snapshot.ActiveSelf);
        Assert.Equal(0, snapshot.GetComponent<Wiring>()!.AwakeCalls);
        var fromSnapshot = _scene.Instantiate(snapshot);
        // The inactive flag is copied again, so this second copy needs switching on. That changes
        // the root's own flag only, and "hidden" stays off as AssertWiredInside expects.
        fromSnapshot.SetActive(true);
        Assert.Equal(1, fromSnapshot.GetComponent<Wiring>()!.AwakeCalls);
        AssertWiredInside(fromSnapshot, snapshot.GetComponent<Wiring>()!, _outside, _material);
    }

    [Fact]
    public void A_disabled_behaviour_is_copied_disabled()
    {
        var (template, wiring) = BuildTemplate();
        // This is the behaviour's own flag, apart from the active flag of its object, so it needs
        // its own check.
        wiring.Enabled = false;
        var copy = _scene.Instantiate(template);
        Assert.False(copy.GetComponent<Wiring>()!.Enabled);
    }

    [Fact]
    public void With_a_parent_the_copy_keeps_its_local_pose_under_it()
    {
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        _scene.Add(parent);
        var (template, _) = BuildTemplate();
        var copy = _scene.Instantiate(template, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        // The parent stands at (10, 0, 0) without rotation or scale, so the local (1, 2, 3)
        // becomes (11, 2, 3) in the world.
        Assert.Equal(new Vector3(11, 2, 3), copy.Transform.Position);
        Assert.DoesNotContain(copy, _scene.Roots);
    }

    [Fact]
    public void A_child_copied_without_a_parent_keeps_its_world_pose()
    {
        var (template, _) = BuildTemplate();
        var live = _scene.Instantiate(template);
        var child = live.Transform.Find("child")!.GameObject;
        var copy = _scene.Instantiate(child);
        Assert.Null(copy.Transform.Parent);
        // The child's local (0, 1, 0) under a root at (1, 2, 3) with scale 2 is (1, 4, 3) in the
        // world. Keeping the local pose would have put the loose copy at (0, 1, 0).
        AssertNear(child.Transform.Position, copy.Transform.Position);
    }

    [Fact]
    public void The_placement_overload_puts_the_copy_at_a_world_position_and_rotation()
    {
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new Vector3(5, 5, 0);
        // The parent is moved and turned by 90 degrees so that local and world pose differ: world
        // (2, 2, 0) is local (-3, 3, 0) under it. Writing the arguments straight into the local
        // pose would fail.
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        _scene.Add(parent);
        var (template, _) = BuildTemplate();
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);

        var loose = _scene.Instantiate(template, new Vector3(2, 2, 0), rotation);
        AssertNear(new Vector3(2, 2, 0), loose.Transform.Position);
        var placed = _scene.Instantiate(template, new Vector3(2, 2, 0), rotation, parent.Transform);
        Assert.Same(parent.Transform, placed.Transform.Parent);
        AssertNear(new Vector3(2, 2, 0), placed.Transform.Position);
        // A quaternion and its negative stand for the same rotation, so the sign of the dot
        // product is ignored; a size near 1 means equal orientation.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, placed.Transform.Rotation)) > 0.9999f);
    }

    [Fact]
    public void Copies_add_to_the_object_count_and_destroyed_parts_are_left_out()
    {
        var (template, _) = BuildTemplate();
        int before = _scene.ObjectCount;
        var live = _scene.Instantiate(template);
        // Three objects: root, child and hidden.
        Assert.Equal(before + 3, _scene.ObjectCount);
        _scene.Destroy(live.Transform.Find("hidden")!.GameObject);
        // Destroy only queues the object; EndFrame carries it out, so that "hidden" is gone before
        // the next copy.
        _scene.EndFrame();
        var copy = _scene.Instantiate(live);
        Assert.Null(copy.Transform.Find("hidden"));
        // Three from the first copy, less the destroyed one, plus the two that were left to copy.
        Assert.Equal(before + 4, _scene.ObjectCount);
    }

    [Fact]
    public void A_copy_put_under_a_template_becomes_part_of_the_template_and_wakes_with_its_copies()
    {
        var piece = new GameObject("piece");
        var log = new EventLog();
        Fixtures.AddProbe(piece, log, "piece");
        var level = new GameObject("level");
        int before = _scene.ObjectCount;

        // The parent is in no scene, so the copy joins none either: it is not counted and does not
        // wake.
        var placed = _scene.Instantiate(piece, level.Transform);
        _scene.Instantiate(piece, new System.Numerics.Vector3(4, 0, 0), System.Numerics.Quaternion.Identity, level.Transform);
        Assert.Null(placed.Scene);
        Assert.Equal(before, _scene.ObjectCount);
        Assert.Empty(log.Lines);

        var live = _scene.Instantiate(level);
        // The level and its two pieces, which wake now for the first time.
        Assert.Equal(before + 3, _scene.ObjectCount);
        Assert.Equal(2, log.Lines.Count(l => l == "piece.Awake"));
        // The level stands at the origin, so the world position asked for is also the local one.
        // Index 1 shows that children keep their order.
        Assert.Equal(new System.Numerics.Vector3(4, 0, 0), live.Transform.GetChild(1).LocalPosition);
    }

    [Fact]
    public void A_destroyed_object_cannot_be_copied()
    {
        var go = new GameObject("gone");
        _scene.Add(go);
        _scene.Destroy(go);
        _scene.EndFrame();
        Assert.Throws<InvalidOperationException>(() => _scene.Instantiate(go));
    }

    /// <summary>
    /// World poses come out of float arithmetic with rotations, where exact equality would fail on
    /// rounding.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
