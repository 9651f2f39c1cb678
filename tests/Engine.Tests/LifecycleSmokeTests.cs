/*
 * Checks the order in which a Behaviour's hooks run from creation to destruction, and that
 * destroying a parent also shuts down its children. Probe notes each hook as it is called, and the
 * tests move time on by stepping a headless host.
 */
using Blokari.Engine;
using Blokari.Engine.Hosting.Headless;

namespace Blokari.Engine.Tests;

public class LifecycleSmokeTests : HostTests
{
    private sealed class Probe : Behaviour
    {
        public readonly List<string> Calls = new();
        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Start() => Calls.Add("Start");
        protected internal override void Update() => Calls.Add("Update");
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void Hooks_run_in_engine_order()
    {
        var host = NewHost();
        var probe = new GameObject(host.World, "probe").AddComponent<Probe>();
        host.Step();
        // Destroy takes effect late: the object still gets its Update in the next step, which is
        // why two are expected before OnDisable.
        GameObject.Destroy(probe.gameObject);
        host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "Update", "OnDisable", "OnDestroy"], probe.Calls);
    }

    [Fact]
    public void Destroying_a_parent_disables_its_whole_subtree_first()
    {
        var host = NewHost();
        var parent = new GameObject(host.World, "dialog");
        var child = new GameObject(host.World, "panel");
        child.transform.SetParent(parent.transform);
        var probe = child.AddComponent<Probe>();
        var canvas = child.AddComponent<Blokari.Engine.UI.Canvas>();
        host.Step();
        Assert.Contains(canvas, host.World.UI.Canvases.Enabled);

        // Works at once, with no step after it, so the child gets no second Update.
        GameObject.DestroyImmediate(parent);

        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "OnDisable", "OnDestroy"], probe.Calls);
        // A canvas left registered would go on taking taps for a dialog that is gone.
        Assert.DoesNotContain(canvas, host.World.UI.Canvases.Enabled);
    }
}
