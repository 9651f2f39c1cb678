/*
 * Checks two suppliers of objects: a pool that hands out game objects made from a template, and
 * the loader Res, which finds resources by path. The item template is registered in a static
 * initialiser and serves both tests, as the pool's template and as a loadable resource. Each test
 * gets its own MainThread, whose host supplies the world.
 */
using Blokari.Engine;
using Blokari.Engine.Audio;
using Blokari.Engine.Platform;
using Blokari.Engine.Resources;
using Blokari.Game.Tests.util;
using Vexel;
using Vexel.UI;

namespace Blokari.Game.Tests.ui;

[Collection(MainThreadCollection.Name)]
public sealed class PoolAndResTests : IDisposable
{
    private const string ItemPath = "Tests/UI/PoolItem";
    private static readonly Template Item = Templates.Register(ItemPath, world => new GameObject(world, "Item"));

    private readonly MainThread _main = new();

    public void Dispose() => _main.Dispose();

    private World World => _main.Host.World;

    [Fact]
    public void Cleared_objects_come_back_in_the_same_order_and_active()
    {
        var pool = new GameObject(World, "Pool").AddComponent<UiObjectPool>();
        pool.template = Item;
        var other = new GameObject(World, "Other").transform;
        var first = new[] { pool.Create(), pool.Create(other), pool.Create() };
        Assert.Same(pool.transform, first[0].transform.parent);
        Assert.Same(other, first[1].transform.parent);

        pool.ClearAll();
        Assert.All(first, go => Assert.False(go.activeSelf));
        // Three objects were cleared and four are asked for, so the last one has to be new.
        var again = new[] { pool.Create(), pool.Create(), pool.Create(), pool.Create() };

        Assert.Equal(first, again[..3]);
        Assert.All(again, go => Assert.True(go.activeSelf));
        // This object sat under other before the clearing, so the parent is set again on each
        // reuse.
        Assert.Same(pool.transform, again[1].transform.parent);
        Assert.DoesNotContain(again[3], first);
        Assert.Equal(4, pool.InUse.Count);
    }

    [Fact]
    public void Loading_a_missing_or_mistyped_resource_gives_none_and_calls_back_once()
    {
        // Keeps decoding off worker threads, so that the frames stepped below do not race with
        // one.
        World.Resources.DecodeOnWorker = false;
        var results = new List<object?>();
        Res.LoadAsync<AudioClip>("audio/no_such_sound", clip => results.Add(clip));
        Res.LoadAsync<Template>("audio/button_click", t => results.Add(t));
        Res.LoadAsync<AudioClip>("audio/button_click", clip => results.Add(clip));
        // No callback runs inside LoadAsync, not even for the missing path.
        Assert.Empty(results);

        _main.Host.StepFrames(3);

        Assert.Equal(3, results.Count);
        // Results come in request order: the missing path, the clip asked for as a Template, then
        // the clip itself.
        Assert.Null(results[0]);
        Assert.Null(results[1]);
        Assert.IsType<AudioClip>(results[2]);
        Assert.Null(Res.Load<AudioClip>("audio/no_such_sound"));
        Assert.Same(Item, Res.Load<Template>(ItemPath));
    }
}
