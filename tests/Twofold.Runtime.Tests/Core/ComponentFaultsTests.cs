/*
 * Checks what a scene does when a component throws in a callback. With containment, the scene
 * switches the component off, tells the listeners and logs each failure while other components
 * keep running; by default the exception goes to the caller of Step. Failing throws on update and
 * again on disable, and Counter shows whether the rest of the scene still gets its frames.
 */
namespace Twofold.Runtime.Tests.Core;

public sealed class ComponentFaultsTests
{
    const float _frame = 1f / 60f;

    /// <summary>Fails every frame, and again when it is switched off.</summary>
    sealed class Failing : Component
    {
        public int updates;
        public override void Update()
        {
            updates++;
            throw new InvalidOperationException("update");
        }

        protected override void OnDisable() => throw new InvalidOperationException("disable");
    }

    sealed class Counter : Component
    {
        public int updates;
        public override void Update() => updates++;
    }

    [Fact]
    public void A_contained_fault_switches_its_component_off_once_even_when_switching_off_and_the_listener_fail_too()
    {
        using var scene = new Scene(new SceneServices { faultHandling = FaultHandling.Contain });
        var failing = scene.CreateObject("bad").AddComponent<Failing>();
        var counter = scene.CreateObject("good").AddComponent<Counter>();
        var heard = new List<ComponentFault>();
        // The listener records the fault first and then throws, adding a third failure to those of
        // the update and the disable.
        scene.Faults.failed.AddListener(_f =>
        {
            heard.Add(_f);
            throw new InvalidOperationException("listener");
        });

        // The first frame switches the component off, so it has one update after five frames while
        // the healthy one has five.
        for (var i = 0; i < 5; i++) scene.Step(_frame);

        Assert.Equal(1, failing.updates);
        Assert.False(failing.Enabled);
        Assert.Equal(5, counter.updates);
        var fault = Assert.Single(heard);
        Assert.Same(failing, fault.Component);
        Assert.Equal("Update", fault.Callback);
        Assert.True(scene.Log.Contains(LogLevel.Error, "Component failed: Update of Failing on 'bad' threw InvalidOperationException: update; it is switched off"));
        Assert.True(scene.Log.Contains(LogLevel.Error, "Switching it off threw too: InvalidOperationException: disable"));
        Assert.True(scene.Log.Contains(LogLevel.Error, "Handling the failure threw too: InvalidOperationException: listener"));
    }

    [Fact]
    public void By_default_a_fault_reaches_whoever_stepped_the_scene()
    {
        using var scene = new Scene();
        var failing = scene.CreateObject("bad").AddComponent<Failing>();
        Assert.Throws<InvalidOperationException>(() => scene.Step(_frame));
        // Without containment the scene leaves the component enabled, so it would throw again on
        // the next step.
        Assert.True(failing.Enabled);
    }
}
