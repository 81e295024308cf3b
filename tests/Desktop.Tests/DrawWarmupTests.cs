using Desktop;
using Engine;
using TestSupport;

namespace Desktop.Tests;

public class DrawWarmupTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zoo-dash-warmup").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The measurement view of a shipped scene stepped headless, with the launch screen over it at first: every scene
    /// item and every UI draw of those frames asks for a program and draw state the warm-up prepares, so none of
    /// them is built by the GL on a frame that draws the scene for the first time.
    /// </summary>
    [Theory]
    [InlineData("Zoo", 3, 2)]
    [InlineData("Arena1", 20, 21)]
    public void Every_draw_of_a_shipped_view_and_the_launch_screen_uses_a_warmed_state(string scene, int animals, int effects)
    {
        using HeadlessHost host = MeasurementView.Start(_dir, scene, animals, effects);
        var missing = new HashSet<string>();
        int items = 0, uiDraws = 0;
        RenderList list = RenderList.Of(host.World);
        void Check()
        {
            list.Build();
            foreach (CameraPass pass in list.Passes)
            {
                foreach (RenderItem item in list.ItemsOf(pass))
                {
                    items++;
                    bool joined = !item.Material.HasProperty(AreaClip.AreaProperty) && DynamicBatches.CanJoin(item);
                    DrawStates.State state = DrawStates.Of(item, joined);
                    if (Array.IndexOf(DrawStates.All, state) < 0) missing.Add($"{item.Renderer.name} ({item.Material.name}): {state}");
                }
            }
            if (CanvasSystem.TryOf(host.World) is not { } canvas) return;
            foreach (UIDrawCommand cmd in canvas.DrawList.Commands)
            {
                uiDraws++;
                DrawStates.State state = DrawStates.Of(cmd, cmd.Texture);
                if (Array.IndexOf(DrawStates.All, state) < 0) missing.Add($"UI {cmd.Graphic?.name} ({cmd.Texture?.name}): {state}");
            }
        }
        host.RunUntil(() =>
        {
            Check();
            return Game.DevMeasure.Current is { Ready: true };
        }, 40000, $"the {scene} view is in");
        for (int i = 0; i < 30; i++)
        {
            host.RunFrame();
            Check();
        }

        Assert.True(items > animals, $"{items} scene items were checked");
        Assert.True(uiDraws > 0, "no UI draw was checked");
        Assert.Empty(missing);
    }
}
