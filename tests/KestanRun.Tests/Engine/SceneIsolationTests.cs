/*
 * Checks that a scene's clock, random draws, repeating calls and sound queue belong to that scene
 * alone. A seeded scene is first run by itself to record a reference list, then run beside a
 * second scene, in turn on one thread or in lockstep on two, and the lists must match exactly.
 * Each update entry mixes a random draw with scene time, so state shared between scenes would
 * shift the lists. The last test plays a sound in one scene and looks at both scenes' queues.
 */
using KestanRun.Engine;

namespace KestanRun.Tests.Engine;

/// <summary>Two scenes in one process keep their own clocks and random sequences, stepped on one thread or two.</summary>
public class SceneIsolationTests
{
    private sealed class Drawer : Component
    {
        public readonly List<float> Seen = new();
        protected override FrameHooks Hooks => FrameHooks.Update;
        /// <summary>
        /// Timer entries are stored negative and update entries are zero or more, so the list also
        /// fixes how timer calls and updates interleave.
        /// </summary>
        protected override void Start() => InvokeRepeating("tick", () => Seen.Add(-Time.time), 0.25f, 0.5f);
        protected override void Update()
        {
            Seen.Add(GameRandom.Range(0, 1000) + Time.time);
            // A draw under 0.02 flips the scale between 1 and 0.5, so one wrong draw also bends
            // the time stamps that follow.
            if (GameRandom.value < 0.02f) Time.timeScale = Time.timeScale == 1f ? 0.5f : 1f;
        }
    }

    private const int Frames = 600;

    private static (Scene Scene, Drawer Drawer) Make(int seed)
    {
        var scene = new Scene(makeCurrent: false);
        scene.Random.InitState(seed);
        var d = new GameObject("drawer", scene).AddComponent<Drawer>();
        scene.StartPending();
        return (scene, d);
    }

    /// <summary>
    /// The two scenes step at different rates: 600 unscaled frames come to 9.375 s for seed 3 and
    /// 12 s for seed 7, so a shared clock would show.
    /// </summary>
    private static float DtFor(int seed) => seed == 3 ? 1f / 64f : 1f / 50f;

    private static List<float> Alone(int seed)
    {
        var (scene, d) = Make(seed);
        for (int i = 0; i < Frames; i++) scene.Step(DtFor(seed));
        scene.Dispose();
        return d.Seen;
    }

    [Fact]
    public void Two_scenes_stepped_in_turn_on_one_thread_each_give_what_they_give_alone()
    {
        var lone3 = Alone(3);
        var lone7 = Alone(7);
        // If both references were equal, scenes that swapped their state would still pass.
        Assert.NotEqual(lone3, lone7);

        var a = Make(3);
        var b = Make(7);
        for (int i = 0; i < Frames; i++)
        {
            a.Scene.Step(DtFor(3));
            b.Scene.Step(DtFor(7));
        }
        Assert.Equal(lone3, a.Drawer.Seen);
        Assert.Equal(lone7, b.Drawer.Seen);
        Assert.Equal(Frames, a.Scene.Time.frameCount);
        a.Scene.Dispose();
        b.Scene.Dispose();
    }

    [Fact]
    public async Task Two_scenes_stepped_at_once_on_two_threads_each_give_what_they_give_alone()
    {
        var lone3 = Alone(3);
        var lone7 = Alone(7);
        using var together = new Barrier(2);
        List<float> Run(int seed)
        {
            try
            {
                var (scene, d) = Make(seed);
                // Both threads step the same frame at the same moment, so their draws truly overlap.
                for (int i = 0; i < Frames; i++) { together.SignalAndWait(); scene.Step(DtFor(seed)); }
                scene.Dispose();
                return d.Seen;
            }
            // A thread that stops, however it stops, no longer holds the other at the barrier.
            finally { together.RemoveParticipant(); }
        }
        // The runs block on each other every frame, so both must be going at once; LongRunning
        // hints that each should get a thread of its own.
        var t3 = Task.Factory.StartNew(() => Run(3), TaskCreationOptions.LongRunning);
        var t7 = Task.Factory.StartNew(() => Run(7), TaskCreationOptions.LongRunning);
        Assert.Equal(lone3, await t3);
        Assert.Equal(lone7, await t7);
    }

    [Fact]
    public void A_sound_request_goes_to_its_own_scene_only()
    {
        var a = new Scene(makeCurrent: false);
        var b = new Scene(makeCurrent: false);
        var source = new GameObject("speaker", a).AddComponent<AudioSource>();
        source.PlayOneShot(new AudioClip("beep", new float[441]));
        Assert.Equal(1, a.Audio.PlayRequests);
        Assert.Equal(0, b.Audio.PlayRequests);
        var taken = new List<AudioCommand>();
        b.Audio.Drain(taken);
        Assert.Empty(taken);
        a.Audio.Drain(taken);
        Assert.Single(taken);
        a.Dispose();
        b.Dispose();
    }
}
