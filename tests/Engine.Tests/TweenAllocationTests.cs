/*
 * Guards the frame loop against garbage: with tweens, sequences, animators and a looping sound
 * running, stepping the world must not allocate on the managed heap. Everything loops without end,
 * so the load stays the same during warm-up and measurement.
 */
using System.Numerics;
using Blokari.Engine.Animation;
using Blokari.Engine.Audio;
using Blokari.Engine.Hosting.Headless;
using Blokari.Engine.Platform;
using Blokari.Engine.Tweening;

namespace Blokari.Engine.Tests;

public class TweenAllocationTests : HostTests
{
    [Fact]
    public void Running_tweens_sequences_animators_and_sounds_allocate_nothing_per_frame()
    {
        var host = NewHost();
        var world = host.World;
        var controller = new AnimatorController();
        controller.AddState("loop", 0.5f, loop: true).AddEvent(0.5f, "tick");
        controller.AddFloat("Speed", 1f);
        controller.GetState("loop")!.speedParameter = "Speed";
        for (int i = 0; i < 50; i++)
        {
            var rt = new GameObject(world, "o" + i).transform;
            rt.DOScale(0.8f, 1f).SetLoops(-1, LoopType.Yoyo);
            rt.DOLocalPath([new Vector3(10, 0, 0), new Vector3(10, 10, 0), new Vector3(0, 10, 0)], 1f, PathType.CatmullRom).SetLoops(-1);
            world.Tweens.Sequence().Append(rt.DOAnchorPosX(5f, 0.3f)).Join(rt.DORotate(90f, 0.3f)).AppendInterval(0.1f).SetLoops(-1, LoopType.Yoyo);
            rt.gameObject.AddComponent<Animator>().runtimeAnimatorController = controller;
        }
        var music = new GameObject(world, "music").AddComponent<AudioSource>();
        music.clip = new AudioClip("bgm", new short[1000], 1000, 1);
        music.loop = true;
        music.Play();

        // Warm-up lets one-time allocations, such as first-use set-up and growing buffers, happen
        // before the counter is read. The counter covers the current thread alone.
        host.StepFrames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Three tweens for each of 50 objects: scale, path and sequence. Tweens inside a sequence
        // are not counted, and the full count proves that nothing had stopped during the
        // measurement.
        Assert.Equal(150, world.Tweens.Count);
    }
}
