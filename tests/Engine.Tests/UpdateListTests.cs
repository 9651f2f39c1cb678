using Blokari.Engine.Hosting.Headless;

namespace Blokari.Engine.Tests;

public class UpdateListTests : HostTests
{
    /// <summary>Plays once when switched on: one update, then it switches its object off (as a block's shimmer does).</summary>
    private sealed class Flash : Behaviour
    {
        public int Updates;

        protected internal override void Update()
        {
            Updates++;
            gameObject.SetActive(false);
        }
    }

    [Fact]
    public void Switching_on_more_updating_behaviours_at_once_than_ever_before_allocates_nothing()
    {
        var host = NewHost();
        var world = host.World;
        // Made one a frame, each plays and switches off at once: never more than one runs at a time.
        var flashes = new Flash[100];
        for (int i = 0; i < flashes.Length; i++)
        {
            flashes[i] = new GameObject(world, "flash" + i).AddComponent<Flash>();
            host.Step();
        }
        world.Routines.NextFrame(static () => { });
        host.StepFrames(2);
        Action switchOnAll = () =>
        {
            foreach (var f in flashes) f.gameObject.SetActive(true);
        };

        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Routines.NextFrame(switchOnAll);
        host.StepFrames(2);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.All(flashes, f => Assert.Equal(2, f.Updates));
    }
}
