/*
 * Drives the scene's list of live renderers through random changes and compares it with a plain
 * model after each one. The setup builds 40 objects, some of them nested, and 600 steps then
 * switch objects, toggle renderers, destroy them or add new ones. The fixed seed repeats the same
 * sequence, so a failing step number can be reproduced.
 */
using KestanRun.Engine;

namespace KestanRun.Tests.Engine;

public class LiveRendererTests
{
    // The renderer draws from this list alone, so it must always hold exactly the live renderers, once each.
    [Fact]
    public void The_live_list_holds_exactly_the_renderers_on_active_objects_through_any_switching()
    {
        var scene = IsolatedScene.Create();
        try
        {
            var rng = new Random(5);
            var objects = new List<GameObject>();
            var renderers = new List<MeshRenderer>();
            for (int i = 0; i < 40; i++)
            {
                // From the ninth object on, each index divisible by 3 becomes a child of an
                // earlier object, so switching a parent also affects renderers below it.
                var go = i >= 8 && i % 3 == 0 ? new GameObject("child" + i, objects[rng.Next(objects.Count)].Transform) : new GameObject("o" + i, scene);
                objects.Add(go);
                renderers.Add(go.AddComponent<MeshRenderer>());
                if (i % 5 == 0) renderers.Add(go.AddComponent<MeshRenderer>());
            }
            for (int step = 0; step < 600; step++)
            {
                int pick = rng.Next(renderers.Count);
                switch (rng.Next(4))
                {
                    case 0: objects[rng.Next(objects.Count)].SetActive(rng.Next(2) == 0); break;
                    case 1: renderers[pick].enabled = !renderers[pick].enabled; break;
                    // Destroyed renderers stay in the local list and can be picked again; the
                    // guard then skips the change, but the comparison below still runs.
                    case 2 when !renderers[pick].IsDestroyed:
                        GameObject.Destroy(renderers[pick]);
                        scene.Step(1f / 60f);
                        break;
                    case 3:
                        var go = objects[rng.Next(objects.Count)];
                        if (!go.IsDestroyed) renderers.Add(go.AddComponent<MeshRenderer>());
                        break;
                }
                var expected = renderers.Where(r => r.isActiveAndEnabled).ToHashSet();
                var live = scene.Render.LiveRenderers;
                // SetEquals ignores duplicates, so the count is what catches a renderer listed
                // twice.
                Assert.Equal(expected.Count, live.Count);
                Assert.True(expected.SetEquals(live), $"step {step}: the live list differs from the live renderers");
            }
        }
        finally { IsolatedScene.Dispose(scene); }
    }
}
