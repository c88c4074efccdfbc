/*
 * Covers three things built on the object hierarchy: messages sent by method name, conversion
 * between local and world space, and copying with Instantiate. The copying tests change or use the
 * copy and then look at the original, so that anything shared between the two would show.
 * TestEngine.Create comes before any GameObject is made, even where its result is unused. Holder
 * and Announcer supply fields that a copy must treat with care: object references, lists and
 * delegates.
 */
using System.Numerics;
using Stormcover.Engine;

namespace Stormcover.Engine.Tests.Core;

public class MessageAndTransformTests
{
    [Fact]
    public void Messages_reach_the_object_or_its_parents_with_and_without_a_value()
    {
        var e = TestEngine.Create();
        var journal = new List<string>();
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.transform);
        var leaf = new GameObject("leaf", mid.transform);
        foreach (var (go, tag) in new[] { (root, "root"), (leaf, "leaf") })
        {
            var r = go.AddComponent<Recorder>();
            r.journal = journal;
            r.tag = tag;
        }
        journal.Clear();
        // mid has no Recorder, so the upward message passes it and goes on to root; being taken by
        // leaf does not end the climb. The plain send to mid tries only mid and leaves no entry.
        leaf.SendMessageUpwards("PingWith", 2.5f, SendMessageOptions.DontRequireReceiver);
        mid.SendMessage("Ping", null, SendMessageOptions.DontRequireReceiver);
        leaf.SendMessage("Ping");
        Assert.Equal(new[] { "leaf.Ping(2.5)@0", "root.Ping(2.5)@0", "leaf.Ping@0" }, journal);
        Assert.Empty(e.Log.Memory.Entries);
    }

    [Fact]
    public void A_message_nobody_takes_is_an_error_unless_no_receiver_is_required()
    {
        var e = TestEngine.Create();
        var go = new GameObject("lonely");
        go.SendMessage("Nothing", 1f, SendMessageOptions.DontRequireReceiver);
        Assert.Empty(e.Log.Memory.Entries);
        // By default a receiver is required: the failure becomes one logged error, not an
        // exception.
        go.SendMessage("Nothing", 1f);
        Assert.Single(e.Log.Memory.Entries, x => x.Level == LogLevel.Error);
    }

    [Fact]
    public void World_and_local_conversions_follow_the_hierarchy()
    {
        TestEngine.Create();
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.rotation = Rotation.Euler(0, 90, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent.transform);
        // Scale, rotation and position apply in that order: (0,0,-1) becomes (0,0,-2), then
        // (-2,0,0), then (8,0,0).
        child.transform.localPosition = new Vector3(0, 0, -1);

        // The parent's forward (-Z) turned 90 degrees about Y points along -X.
        AssertNear(new Vector3(8, 0, 0), child.transform.position);
        AssertNear(new Vector3(0, 0, -1), parent.transform.InverseTransformPoint(child.transform.position));

        // Detaching keeps the place in the world, so the parent's position and scale of 2 move
        // into the child's own values.
        child.transform.SetParent(null);
        AssertNear(new Vector3(8, 0, 0), child.transform.position);
        AssertNear(new Vector3(2, 2, 2), child.transform.localScale);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 120, 200)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        var back = Rotation.Euler(Rotation.ToEuler(q));
        // Several angle triples describe the same rotation, so the turn between the two is
        // compared and not the numbers.
        Assert.True(Rotation.Angle(q, back) < 0.01f, $"{Rotation.ToEuler(q)}");
    }

    [Fact]
    public void A_copy_points_at_its_own_children_and_owns_its_lists()
    {
        TestEngine.Create();
        var template = new GameObject("fx");
        var part = new GameObject("part", template.transform);
        var holder = template.AddComponent<Holder>();
        holder.target = part;
        holder.items = new List<string> { "a", "b" };
        var copy = EngineObject.Instantiate(template);
        var copied = copy.GetComponent<Holder>()!;
        Assert.NotSame(part, copied.target);
        // A reference to an object inside the template is redirected to its counterpart in the
        // copy.
        Assert.Same(copy.transform.Find("part")!.gameObject, copied.target);
        copied.items![0] = "changed";
        Assert.Equal("a", holder.items[0]);
    }

    [Fact]
    public void A_copied_animator_keeps_its_own_parameters_and_states()
    {
        TestEngine.Create();
        var original = new GameObject("soldier").AddComponent<Animator>();
        original.SetBool("Dead", false);
        original.Play("idle");
        var copy = EngineObject.Instantiate(original);
        // Writes to the copy only; shared parameter or state storage would show up in the
        // original.
        copy.SetBool("Dead", true);
        copy.Play("damage");
        Assert.False(original.GetBool("Dead"));
        Assert.Equal("idle", original.GetCurrentState());
        Assert.Equal("damage", copy.GetCurrentState());
    }

    [Fact]
    public void A_copy_starts_with_no_listeners_and_the_original_keeps_its_own()
    {
        TestEngine.Create();
        var template = new GameObject("soldier");
        var root = template.AddComponent<Announcer>();
        var part = new GameObject("head", template.transform).AddComponent<Announcer>();
        var heard = new List<string>();
        root.Said += () => heard.Add("root");
        part.Said += () => heard.Add("head");
        // A public delegate field must be emptied in the copy just like the event.
        root.callback = () => heard.Add("callback");

        var copy = EngineObject.Instantiate(template);
        var copiedRoot = copy.GetComponent<Announcer>()!;
        var copiedPart = copy.transform.Find("head")!.gameObject.GetComponent<Announcer>()!;
        Assert.Equal(0, copiedRoot.listenerCount);
        Assert.Equal(0, copiedPart.listenerCount);
        Assert.Null(copiedRoot.callback);
        copiedRoot.Say();
        copiedPart.Say();
        Assert.Empty(heard);

        copiedRoot.Said += () => heard.Add("copy");
        root.Say();
        part.Say();
        copiedRoot.Say();
        // The copy's new listener must not reach the original, so root.Say adds only root and
        // callback.
        Assert.Equal(new[] { "root", "callback", "head", "copy" }, heard);
    }

    private sealed class Announcer : Component
    {
        public event Action? Said;
        public Action? callback;
        /// <summary>
        /// The event is null without subscribers, which counts as 0; its invocation list can be
        /// read only inside this class.
        /// </summary>
        public int listenerCount => Said?.GetInvocationList().Length ?? 0;

        public void Say()
        {
            Said?.Invoke();
            callback?.Invoke();
        }
    }

    private sealed class Holder : Component
    {
        public GameObject? target;
        public List<string>? items;
    }

    /// <summary>
    /// Rotation in floats is rarely exact, so points within 0.0001 count as equal.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
