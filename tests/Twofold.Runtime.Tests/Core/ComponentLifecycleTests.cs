/*
 * Fixes the order in which a scene calls its components' lifecycle methods, and how often. Probes
 * write "object:callback" lines into a journal, and the tests compare it with the expected
 * sequence after stepping, switching, moving or destroying objects. The scene and the journal are
 * fields, shared by the helper and the test body; xUnit creates a new instance for each test, so
 * nothing carries over. Several tests clear the journal after a first frame to leave the start-up
 * calls out.
 */
namespace Twofold.Runtime.Tests.Core;

public sealed class ComponentLifecycleTests : IDisposable
{
    const float _frame = 1f / 60f;
    readonly Scene _scene = new();
    readonly List<string> _journal = new();

    public void Dispose() => _scene.Dispose();

    LifecycleProbe Probe(GameObject _go)
    {
        // The journal is set before the probe is added, because Awake and OnEnable run inside
        // AddComponent when the object is active.
        var p = new LifecycleProbe { journal = _journal };
        return _go.AddComponent(p);
    }

    [Fact]
    public void A_component_is_created_enabled_and_started_before_its_first_update_then_disabled_and_destroyed()
    {
        var go = _scene.CreateObject("a");
        Probe(go);
        Assert.Equal(["a:Awake", "a:OnEnable"], _journal);

        _scene.Step(_frame);
        _scene.Step(_frame);
        go.SetActive(false);
        _scene.Step(_frame);
        // The object is already inactive here, so destroying it adds OnDestroy but no second
        // OnDisable.
        _scene.Destroy(go);

        Assert.Equal(["a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:Update", "a:OnDisable", "a:OnDestroy"], _journal);
    }

    [Fact]
    public void Awake_and_Start_run_once_however_often_the_object_is_switched_off_and_on()
    {
        var go = _scene.CreateObject("a");
        Probe(go);
        _scene.Step(_frame);
        go.SetActive(false);
        go.SetActive(true);
        _scene.Step(_frame);

        Assert.Equal(["a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:OnDisable", "a:OnEnable", "a:Update"], _journal);
    }

    /// <summary>
    /// Awake and OnEnable have already run on adding; only Start is put off, until the first frame
    /// that finds the component enabled.
    /// </summary>
    [Fact]
    public void A_component_disabled_before_its_first_frame_starts_only_once_enabled_again()
    {
        var go = _scene.CreateObject("a");
        var p = Probe(go);
        p.Enabled = false;
        _scene.Step(_frame);
        Assert.Equal(["a:Awake", "a:OnEnable", "a:OnDisable"], _journal);

        p.Enabled = true;
        _scene.Step(_frame);
        Assert.Equal(["a:Awake", "a:OnEnable", "a:OnDisable", "a:OnEnable", "a:Start", "a:Update"], _journal);
    }

    [Fact]
    public void A_component_added_during_an_update_is_started_on_the_next_frame_before_it_updates()
    {
        var host = _scene.CreateObject("host");
        var hostProbe = Probe(host);
        GameObject? made = null;
        hostProbe.onUpdate = () =>
        {
            // The hook runs on every update, so without this guard each frame would make another
            // object.
            if (made != null) return;
            made = _scene.CreateObject("made");
            Probe(made);
        };
        _scene.Step(_frame);
        Assert.Equal(["host:Awake", "host:OnEnable", "host:Start", "host:Update", "made:Awake", "made:OnEnable"], _journal);

        _journal.Clear();
        _scene.Step(_frame);
        // The new object's Start comes even before the older host's Update: waiting starts are run
        // ahead of the frame's updates.
        Assert.Equal(["made:Start", "host:Update", "made:Update"], _journal);
    }

    [Fact]
    public void A_child_under_an_inactive_parent_sleeps_until_the_parent_wakes_and_an_inactive_grandchild_stays_asleep()
    {
        var parent = _scene.CreateObject("parent");
        parent.SetActive(false);
        var child = _scene.CreateObject("child", parent.Transform);
        Probe(child);
        var grandchild = _scene.CreateObject("grandchild", child.Transform);
        grandchild.SetActive(false);
        Probe(grandchild);
        _scene.Step(_frame);

        Assert.Empty(_journal);
        // ActiveSelf is the object's own switch and stays true under a sleeping parent;
        // ActiveInHierarchy also takes the parents into account.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        _scene.Step(_frame);
        // The grandchild's own switch is off, so waking the parent does not even bring its Awake.
        Assert.Equal(["child:Awake", "child:OnEnable", "child:Start", "child:Update"], _journal);
        Assert.False(grandchild.ActiveInHierarchy);

        _journal.Clear();
        parent.SetActive(false);
        _scene.Step(_frame);
        Assert.Equal(["child:OnDisable"], _journal);
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void Moving_an_active_object_under_an_inactive_parent_disables_it_and_moving_it_out_enables_it()
    {
        var sleeping = _scene.CreateObject("sleeping");
        sleeping.SetActive(false);
        var go = _scene.CreateObject("a");
        Probe(go);
        _scene.Step(_frame);
        _journal.Clear();

        go.Transform.SetParent(sleeping.Transform);
        _scene.Step(_frame);
        go.Transform.SetParent(null);
        _scene.Step(_frame);

        // Reparenting alone disables and enables the component. Start is missing because it
        // already ran in the first frame.
        Assert.Equal(["a:OnDisable", "a:OnEnable", "a:Update"], _journal);
    }

    [Fact]
    public void An_object_destroyed_during_an_update_gets_no_more_updates_and_is_disabled_and_destroyed_once()
    {
        // The victim comes after the killer in the update order.
        var killer = _scene.CreateObject("killer");
        var k = Probe(killer);
        var victim = _scene.CreateObject("victim");
        var child = _scene.CreateObject("child", victim.Transform);
        Probe(victim);
        Probe(child);
        _scene.Step(_frame);
        _journal.Clear();

        // Destroyed twice on purpose: the second call must not repeat OnDisable or OnDestroy, and
        // the child goes down with its parent.
        k.onUpdate = () => { _scene.Destroy(victim); _scene.Destroy(victim); };
        _scene.Step(_frame);
        _scene.Step(_frame);

        Assert.DoesNotContain("victim:Update", _journal);
        Assert.DoesNotContain("child:Update", _journal);
        Assert.Single(_journal, "victim:OnDisable");
        Assert.Single(_journal, "victim:OnDestroy");
        Assert.Single(_journal, "child:OnDestroy");
        Assert.True(victim.IsDestroyed && child.IsDestroyed);
        Assert.Null(_scene.Find("victim"));
    }

    [Fact]
    public void An_object_destroying_itself_in_update_skips_its_own_later_components_that_frame()
    {
        var go = _scene.CreateObject("a");
        var first = Probe(go);
        Probe(go);
        _scene.Step(_frame);
        _journal.Clear();

        first.onUpdate = () => _scene.Destroy(go);
        _scene.Step(_frame);

        // Both probes log under the same name, so the single Update is the first one's. Both
        // components are disabled before either is destroyed.
        Assert.Equal(["a:Update", "a:OnDisable", "a:OnDisable", "a:OnDestroy", "a:OnDestroy"], _journal);
    }

    [Fact]
    public void A_component_that_switches_its_object_off_while_being_enabled_leaves_the_rest_disabled()
    {
        var go = _scene.CreateObject("a");
        // Switched off first, so that adding the probes enables nothing and the hook is in place
        // when the object wakes.
        go.SetActive(false);
        var first = Probe(go);
        // A journal of its own, since both probes sit on the same object and their lines could not
        // be told apart in a shared one.
        var second = new LifecycleProbe { journal = new List<string>() };
        go.AddComponent(second);
        first.onEnable = () => go.SetActive(false);

        go.SetActive(true);
        _scene.Step(_frame);

        Assert.False(go.ActiveInHierarchy);
        // The second component is left disabled: no enable without a disable after it, and no disable before an enable.
        var switches = second.journal.Where(_e => _e is "a:OnEnable" or "a:OnDisable").ToList();
        // Two outcomes are accepted: the second component was never enabled, or it was enabled and
        // then disabled again. In the first case FirstOrDefault gives null, which also passes the
        // next check.
        Assert.True(switches.Count == 0 || switches[^1] == "a:OnDisable", string.Join(", ", switches));
        Assert.NotEqual("a:OnDisable", switches.FirstOrDefault());
        Assert.DoesNotContain("a:Start", second.journal);
    }
}
