/*
 * Checks how the two singleton bases find, create and forget their instance. The test runner
 * builds a new object of this class for each test, so each one starts with its own MainThread and
 * world and disposes them at the end. SampleManager stands for the kind that is made on demand and
 * counts its wake-ups; SceneOnly stands for the kind that must already be placed in a scene.
 */
using Blokari.Engine;
using Blokari.Game.Tests.util;
using Vexel;

namespace Blokari.Game.Tests.framework;

[Collection(MainThreadCollection.Name)]
public sealed class SingletonTests : IDisposable
{
    private readonly MainThread _main = new();

    public void Dispose() => _main.Dispose();

    private World World => _main.Host.World;

    public sealed class SampleManager : MonoSingleton<SampleManager>
    {
        public int awakened;
        protected override void onAwake() => awakened++;
    }

    public sealed class SceneOnly : SingleSceneMonoSingleton<SceneOnly>;

    [Fact]
    public void The_first_use_makes_one_object_named_after_the_class_that_outlives_scene_changes()
    {
        World.Scenes.Register("Next", _ => { });
        var manager = SampleManager.Instance!;
        Assert.Equal(nameof(SampleManager), manager.name);
        Assert.NotNull(manager.GetComponent<KeepAcrossScenes>());
        Assert.Same(manager, SampleManager.GetSingleton());

        World.Scenes.LoadScene("Next");
        // LoadScene is followed by one step so that the scene change has run before the manager is
        // checked for survival.
        _main.Host.Step();
        Assert.True(manager);
        Assert.Same(manager, SampleManager.Instance);
        Assert.Equal(1, manager.awakened);
    }

    [Fact]
    public void A_component_already_in_the_scene_is_the_instance_and_a_second_one_removes_its_object()
    {
        var first = new GameObject(World, "placed").AddComponent<SampleManager>();
        Assert.Same(first, SampleManager.Instance);

        var duplicate = new GameObject(World, "duplicate");
        duplicate.AddComponent<SampleManager>();
        _main.Host.Step();
        Assert.True(duplicate.IsDestroyed);
        Assert.Equal(1, first.awakened);
        Assert.Same(first, SampleManager.Instance);
    }

    [Fact]
    public void Asked_while_the_application_quits_it_gives_none_and_makes_nothing()
    {
        World.NotifyQuit();
        Assert.Null(SampleManager.Instance);
        // An instance made on demand is named after its class, so a search by that name would find
        // one created by mistake.
        Assert.Null(World.Scenes.FindObject(nameof(SampleManager)));
    }

    [Fact]
    public void A_single_scene_singleton_is_never_made_on_demand_and_is_forgotten_with_its_object()
    {
        var error = Assert.Throws<InvalidOperationException>(() => SceneOnly.Instance);
        Assert.Equal("SceneOnly instance no init ", error.Message);

        var go = new GameObject(World, "scene object");
        var placed = go.AddComponent<SceneOnly>();
        Assert.Same(placed, SceneOnly.Instance);

        // Destruction is immediate here because no frame is stepped before the instance is asked
        // for again.
        GameObject.DestroyImmediate(go);
        Assert.Throws<InvalidOperationException>(() => SceneOnly.Instance);
    }
}
