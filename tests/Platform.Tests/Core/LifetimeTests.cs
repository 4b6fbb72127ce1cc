/*
 * Checks how objects and components come to life, change state and go away: destruction at once or
 * after a delay, enabling, scene changes, cloning, pooling, look-ups in the tree and removal of
 * components. Each test starts its own headless host, builds a few objects, changes them, and
 * looks at the outcome directly or after some frames, since destruction and scene loads are
 * completed only by stepping. Probe journals show which callbacks ran and in which frame.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;

namespace Frostpeak.Platform.Tests.Core;

public sealed class LifetimeTests
{
    [Fact]
    public void Destroy_stops_callbacks_at_once_and_removes_the_object_at_the_end_of_the_frame()
    {
        using var host = HeadlessHost.Start();
        var victim = new GameObject(host.Engine, "victim");
        var child = new GameObject(host.Engine, "child", victim.Transform);
        var probe = victim.AddComponent(new Probe());
        var childProbe = child.AddComponent(new Probe());
        var killer = new GameObject(host.Engine, "killer").AddComponent(new DestroyOnUpdate { Target = victim });
        // Frame 0 gets Awake, OnEnable and Start out of the way, so that after the clearing the
        // journals hold only what frame 1 brings.
        host.Step(1);
        probe.Journal.Clear();
        childProbe.Journal.Clear();

        // Armed between the frames, so the destroy call falls in the Update phase of frame 1, with
        // LateUpdate still to come.
        killer.Armed = true;
        host.Step(1);

        // victim was created first, so it updated before the killer; its LateUpdate is gone
        Assert.DoesNotContain(probe.Journal, j => j.EndsWith(".LateUpdate"));
        Assert.Contains("1:p.OnDisable", probe.Journal);
        // OnDestroy is the last entry and still bears frame 1: the removal is done at the end of
        // the same frame. The child shares this fate although only its parent was passed to
        // Destroy.
        Assert.Equal("1:p.OnDestroy", probe.Journal.Last());
        Assert.Equal("1:p.OnDestroy", childProbe.Journal.Last());
        Assert.False(victim.Exists);
        Assert.True(victim.IsDestroyed);
        Assert.Null(host.Engine.Find("victim"));
        Assert.Null(host.Engine.Find("child"));
    }

    [Theory]
    [InlineData(10)]
    [InlineData(3000)] // past the point where destroyed entries are swept out of the engine's lists
    public void Mass_destroys_leave_the_survivors_in_creation_order_and_updating(int count)
    {
        using var host = HeadlessHost.Start();
        var objects = new List<GameObject>();
        for (int i = 0; i < count; i++)
        {
            // The name tells which half an object belongs to. The loop below destroys the even
            // indexes, so that afterwards a search for "even" must pass over them.
            var go = new GameObject(host.Engine, i % 2 == 0 ? "even" : "odd");
            go.AddComponent(new Probe());
            objects.Add(go);
        }

        host.Step(1);
        for (int i = 0; i < count; i += 2)
        {
            host.Engine.Destroy(objects[i]);
        }

        host.Step(1);
        // Made after the destroyed objects are gone, it is the only "even" left; the look-up by
        // name has to find it and not one of the old entries.
        var survivor = new GameObject(host.Engine, "even");
        host.Step(1);

        Assert.Same(survivor, host.Engine.Find("even"));
        Assert.Same(objects[1], host.Engine.Find("odd"));
        List<Probe> live = host.Engine.FindAll<Probe>();
        Assert.Equal(count / 2, live.Count);
        // The first survivor's last Update serves as the yardstick, and the others must have
        // updated in that same frame.
        string lastUpdate = live[0].Journal.Last(j => j.EndsWith(".Update", StringComparison.Ordinal));
        Assert.All(live, p => Assert.Equal(lastUpdate, p.Journal.Last(j => j.EndsWith(".Update", StringComparison.Ordinal))));
        // After a Step the frame count has already moved on, so the last frame run is one less:
        // three steps leave the count at 3 and the last entries at "2:".
        Assert.StartsWith($"{host.Engine.Time.FrameCount - 1}:", lastUpdate);
        // Destroying must not reorder what is left: the odd indexes come back in the order they
        // were created.
        Assert.Equal(objects.Where((_, i) => i % 2 == 1).ToList(), live.Select(p => p.GameObject).ToList());
    }

    [Fact]
    public void Destroy_with_a_delay_waits_for_game_time()
    {
        using var host = HeadlessHost.Start();
        var go = new GameObject(host.Engine, "later");

        host.Engine.Destroy(go, 0.5f);
        // 25 frames are 0.417 s, short of the 0.5 s delay; ten more make 0.583 s and pass it.
        host.Step(25);
        Assert.True(go.Exists);
        host.Step(10);

        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Calls_on_a_destroyed_object_are_harmless()
    {
        using var host = HeadlessHost.Start();
        var go = new GameObject(host.Engine, "gone");
        host.Engine.Destroy(go);
        host.Step(1);

        // The object was already removed by the step above. Deactivating it, sending it a message
        // and destroying it a second time must all do nothing, without an exception and without an
        // error in the log.
        go.SetActive(false);
        go.SendMessage("Ping", 1);
        host.Engine.Destroy(go);
        host.Step(1);

        Assert.Null(go.GetComponent<Probe>());
        Assert.Equal(0, host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void Enable_and_disable_fire_only_on_a_real_change()
    {
        using var host = HeadlessHost.Start();
        var parent = new GameObject(host.Engine, "parent");
        var child = new GameObject(host.Engine, "child", parent.Transform);
        var probe = child.AddComponent(new Probe());
        // Drops the Awake and OnEnable that AddComponent has just caused.
        probe.Journal.Clear();

        parent.SetActive(false);
        probe.Enabled = false;      // already not live: nothing
        parent.SetActive(true);     // component disabled: nothing
        probe.Enabled = true;       // now live

        // Four switches give only two callbacks, because these follow the combined state of
        // enabled component and active parents, not the single flags. That state changes just at
        // the first switch and at the last.
        Assert.Equal(new[] { "0:p.OnDisable", "0:p.OnEnable" }, probe.Journal);
    }

    [Fact]
    public void Scene_load_keeps_only_surviving_objects()
    {
        using var host = HeadlessHost.Start();
        Engine e = host.Engine;
        int builds = 0;
        e.Scenes.Register("Next", engine =>
        {
            builds++;
            new GameObject(engine, "fresh");
        });
        var keeper = new GameObject(e, "keeper");
        var keeperChild = new GameObject(e, "keeperChild", keeper.Transform);
        // Only the parent is marked; its child has to survive along with it.
        e.DontDestroyOnLoad(keeper);
        var doomed = new GameObject(e, "doomed");

        e.LoadScene("Next");
        // LoadScene only puts in the request. The old objects stay usable for the rest of the
        // calling code, and the swap happens within the next Step.
        Assert.True(doomed.Exists);
        host.Step(1);

        Assert.False(doomed.Exists);
        Assert.True(keeper.Exists);
        Assert.True(keeperChild.Exists);
        Assert.NotNull(e.Find("fresh"));
        Assert.Equal("Next", e.ActiveScene);
        Assert.Equal(1, builds);
    }

    [Fact]
    public void Loading_an_unknown_scene_is_refused_with_a_log_line()
    {
        using var host = HeadlessHost.Start();
        var stays = new GameObject(host.Engine, "stays");

        // The name has to be checked before anything is torn down, otherwise the current objects
        // would be lost with no scene to replace them.
        host.Engine.LoadScene("Nowhere");
        host.Step(1);

        Assert.True(stays.Exists);
        Assert.True(host.LogSink.Contains("scene Nowhere is not registered"));
    }

    [Fact]
    public void A_cloned_live_object_keeps_field_values_and_points_inner_references_at_the_copies()
    {
        using var host = HeadlessHost.Start();
        var outside = new GameObject(host.Engine, "outside");
        var root = new GameObject(host.Engine, "root");
        var child = new GameObject(host.Engine, "child", root.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var childProbe = child.AddComponent(new Probe { Tag = "c" });
        // Carries one reference out of the tree being cloned and one into it, as the two must be
        // treated differently.
        var rootProbe = root.AddComponent(new Probe { Counter = 7, Linked = outside, Sibling = childProbe, Tag = "r" });
        // An inactive child has to be copied too, and its copy must stay inactive.
        child.SetActive(false);

        GameObject copy = host.Engine.Clone(root);

        var copyProbe = copy.GetComponent<Probe>()!;
        Transform copyChild = copy.Transform.GetChild(0)!;
        Assert.NotSame(rootProbe, copyProbe);
        Assert.Equal(7, copyProbe.Counter);
        Assert.Equal("r", copyProbe.Tag);
        // "outside" is not part of the cloned tree, so the copy shares it. Sibling points into the
        // tree and is therefore turned to the probe on the copied child; left alone, it would tie
        // the copy to its source.
        Assert.Same(outside, copyProbe.Linked);
        Assert.Same(copyChild.GameObject.GetComponent<Probe>(), copyProbe.Sibling);
        Assert.Equal(new Vector3(1, 2, 3), copyChild.LocalPosition);
        Assert.False(copyChild.GameObject.ActiveSelf);
        // The copy is placed under the same parent as its source.
        Assert.Same(root.Transform.Parent, copy.Transform.Parent);
    }

    [Fact]
    public void Pool_hands_out_inactive_copies_and_takes_back_deactivated_ones()
    {
        using var host = HeadlessHost.Start();
        host.Engine.Templates.Register("Icicle", e => new GameObject(e, "Icicle"));
        var pool = new ObjectPool(host.Engine, "Icicle", 2);

        GameObject? a = pool.Take();
        GameObject? b = pool.Take();
        // Both items are out, so the pool answers null instead of growing past its size of 2.
        GameObject? none = pool.Take();
        // Deactivating is all it takes to give an item back; there is no separate return call, and
        // the next Take finds it by that state.
        a!.SetActive(false);
        GameObject? again = pool.Take();

        Assert.NotNull(b);
        Assert.Null(none);
        Assert.Same(a, again);
        // An unregistered template leaves the pool empty and does not throw.
        Assert.Empty(new ObjectPool(host.Engine, "Missing", 3).Items);
    }

    [Fact]
    public void Lookups_find_components_up_and_down_the_tree()
    {
        using var host = HeadlessHost.Start();
        var root = new GameObject(host.Engine, "root");
        var mid = new GameObject(host.Engine, "mid", root.Transform);
        var leaf = new GameObject(host.Engine, "leaf", mid.Transform);
        var rootProbe = root.AddComponent(new Probe());
        var leafProbe = leaf.AddComponent(new Probe());
        // Takes the leaf out of play as well, although the leaf's own flag is untouched.
        mid.SetActive(false);

        // The search upwards begins at the object itself and here finds components even though the
        // object is inactive. The searches downwards leave out inactive branches unless told
        // otherwise, hence one probe against two below.
        Assert.Same(leafProbe, leaf.GetComponentInParent<Probe>());
        Assert.Same(rootProbe, mid.GetComponentInParent<Probe>());
        Assert.Same(rootProbe, root.GetComponentInChildren<Probe>());
        Assert.Single(root.GetComponentsInChildren<Probe>());
        Assert.Equal(2, root.GetComponentsInChildren<Probe>(includeInactive: true).Count);
        Assert.Null(mid.GetComponentInChildren<Probe>());
        Assert.Same(leafProbe, mid.GetComponentInChildren<Probe>(includeInactive: true));
        // Find passes over the leaf because an ancestor is inactive.
        Assert.Null(host.Engine.Find("leaf"));
        Assert.Equal("leaf (GameObject)", leaf.ToString());
    }

    [Fact]
    public void Removing_a_component_at_run_time_stops_it()
    {
        using var host = HeadlessHost.Start();
        var go = new GameObject(host.Engine, "a");
        var probe = go.AddComponent(new Probe());
        host.Step(1);

        go.RemoveComponent(probe);
        host.Step(2);

        Assert.Null(go.GetComponent<Probe>());
        // The one Update is that of frame 0. Two more frames ran after the removal without adding
        // another, and OnDestroy is stamped 1.
        Assert.Equal(1, probe.Journal.Count(j => j.EndsWith(".Update")));
        Assert.Equal("1:p.OnDestroy", probe.Journal.Last());
    }

    /// <summary>
    /// Destroys its target from inside Update, which puts the call in the middle of a frame. If
    /// left armed, it repeats the call in each later frame with the same target.
    /// </summary>
    private sealed class DestroyOnUpdate : Component
    {
        public GameObject? Target { get; set; }

        public bool Armed { get; set; }

        protected internal override void Update()
        {
            if (Armed)
            {
                Engine.Destroy(Target);
            }
        }
    }
}
