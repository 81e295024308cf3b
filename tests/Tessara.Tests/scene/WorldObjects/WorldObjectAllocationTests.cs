using Engine;
using TestSupport;

namespace Tessara.Tests.scene.WorldObjects;

public class WorldObjectAllocationTests : WorldObjectTest
{
    [Fact]
    public void A_warm_frame_of_two_hundred_joystick_moving_world_objects_allocates_nothing()
    {
        FlatGround();
        var objects = new List<Appearence>();
        int loaded = 0;
        for (int i = 0; i < 200; i++)
        {
            AppearenceLoadParams p = Params(handler: (ulong)(i + 1), at: new Vector3(-15 + i % 20 * 1.5f, 0, -7 + i / 20 * 1.5f));
            p.animCtlPath = WorldObjectFixtures.Controller;
            p.onFinishCallback = c => { Assert.Equal(0, c); loaded++; };
            objects.Add(Appearence.Create(p));
        }
        Host.RunUntil(() => loaded == 200, maxFrames: 2000, because: "all two hundred load");
        foreach (Appearence ap in objects)
        {
            ap.MoveCtl!.Speed = 3f;
            ap.MoveCtl.CheckObstacle = true;
        }
        int frame = 0;
        void Frames(int n)
        {
            for (int k = 0; k < n; k++, frame++)
            {
                for (int i = 0; i < objects.Count; i++)
                {
                    float a = frame * 0.05f + i;
                    objects[i].MoveCtl!.Forward = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                }
                Host.RunFrame();
            }
        }
        // Warm until the contact bookkeeping has grown to the crowd's size (the objects meet as they circle).
        Frames(300);
        Vector3[] before = objects.Select(o => o.Position).ToArray();
        long bytes = Allocations.Of(() => Frames(300));
        Assert.Equal(0, bytes);
        // Over the measured frames every object walks round its circle (5 s at 3 m/s), so the frames measured did the
        // work; where it ends up depends on the crowd, but none stands still.
        float[] moved = objects.Select((o, i) => (o.Position - before[i]).magnitude).ToArray();
        AssertThat($"they moved (least {moved.Min():F3}, most {moved.Max():F3}, {moved.Count(d => d < 0.01f)} still)", moved.All(d => d > 0.05f));
    }
}
