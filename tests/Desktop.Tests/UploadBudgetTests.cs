using Desktop;

namespace Desktop.Tests;

public class UploadBudgetTests
{
    /// <summary>
    /// A scene's first uploads, asked for again each frame until they are made (as the renderers do for what they
    /// left out): within a frame each goes that still fits the budget, the first of a frame always goes however
    /// large, the others wait for later frames, and everything is made in the end.
    /// </summary>
    [Theory]
    // Sizes in budget units of 10; each frame's admitted indices.
    [InlineData(new long[] { 4, 4, 4 }, "0,1|2")]
    [InlineData(new long[] { 16, 16, 16 }, "0|1|2")]
    [InlineData(new long[] { 2, 30, 3, 3 }, "0,2,3|1")]
    [InlineData(new long[] { 10, 1 }, "0|1")]
    [InlineData(new long[] { 3, 3, 3, 1 }, "0,1,2,3")]
    public void First_uploads_wait_for_later_frames_once_a_frame_has_its_share(long[] sizes, string frames)
    {
        var budget = new UploadBudget(10);
        var made = new bool[sizes.Length];
        var seen = new List<string>();
        for (int frame = 1; made.Contains(false); frame++)
        {
            Assert.True(frame <= sizes.Length, "every upload is made within as many frames as there are uploads");
            var now = new List<int>();
            for (int i = 0; i < sizes.Length; i++)
            {
                if (made[i] || !budget.Admit(sizes[i], frame)) continue;
                made[i] = true;
                now.Add(i);
            }
            Assert.Equal(sizes.Length - made.Count(m => m), budget.Deferred);
            seen.Add(string.Join(",", now));
        }
        Assert.Equal(frames, string.Join("|", seen));
    }
}
