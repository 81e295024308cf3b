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

    /// <summary>
    /// Pictures asked for together each frame until they are whole (as GpuTextures.IsUp does): each is made empty in a
    /// frame that makes nothing else and sends no rows, then goes up in bands of whole rows, every row exactly once and
    /// in order; a frame never sends more than the picture share (bar the one row a frame that sent nothing yet always
    /// sends) nor more than the frame's budget left by meshes; every picture is whole in the end.
    /// </summary>
    [Theory]
    // Picture heights (rows of 10 bytes), bytes of a new mesh admitted first in each of frames 1-3, budget, picture share.
    [InlineData(new[] { 8, 8, 8 }, 0L, 400L, 30L)]     // three small atlases arriving together: 3 rows a frame
    [InlineData(new[] { 64 }, 0L, 400L, 400L)]          // one picture over the share: several frames
    [InlineData(new[] { 5, 1, 7 }, 25L, 40L, 40L)]      // meshes take part of the frame first
    [InlineData(new[] { 3, 4 }, 0L, 400L, 5L)]          // a share smaller than a row: one row a frame
    [InlineData(new[] { 2, 2 }, 400L, 400L, 100L)]      // meshes fill the frame: pictures wait for later ones
    public void Pictures_go_up_in_bands_every_row_once(int[] heights, long meshBytes, long budgetBytes, long share)
    {
        const long rowBytes = 10;
        var budget = new UploadBudget(budgetBytes, share);
        var rowsUp = new int[heights.Length];
        var made = new bool[heights.Length];
        var sent = heights.Select(h => new int[h]).ToArray();
        int frames = 0;
        for (int frame = 1; rowsUp.Where((r, i) => r < heights[i]).Any(); frame++)
        {
            Assert.True(frame < 1000, "every picture is whole in the end");
            frames++;
            bool meshWent = meshBytes > 0 && frame <= 3 && budget.Admit(meshBytes, frame); // a new mesh in each of the first frames
            long picture = 0;
            int makes = 0;
            for (int i = 0; i < heights.Length; i++)
            {
                if (rowsUp[i] >= heights[i]) continue;
                if (!made[i])
                {
                    if (budget.AdmitPictureMaking(frame))
                    {
                        made[i] = true;
                        makes++;
                    }
                    continue;
                }
                int before = rowsUp[i];
                (int start, int count) = GpuTextures.NextBand(ref rowsUp[i], heights[i], rowBytes, budget, frame);
                Assert.Equal(before, start);
                Assert.Equal(before + count, rowsUp[i]);
                for (int r = start; r < start + count; r++) sent[i][r]++;
                picture += count * rowBytes;
            }
            Assert.True(makes <= 1, $"frame {frame} made {makes} pictures");
            Assert.True(makes == 0 || picture == 0, $"frame {frame} made a picture and sent rows");
            long used = (meshWent ? meshBytes : 0) + picture;
            bool oneRowOnly = !meshWent && picture == rowBytes;
            Assert.True(oneRowOnly || picture <= share, $"frame {frame}: {picture} bytes of pictures over the share {share}");
            Assert.True(oneRowOnly || used <= budgetBytes || (meshWent && picture == 0), $"frame {frame}: {used} bytes over the budget {budgetBytes}");
            Assert.True(picture > 0 || meshWent || makes > 0, $"frame {frame} did nothing");
        }
        Assert.All(sent, rows => Assert.All(rows, n => Assert.Equal(1, n)));
        Assert.True(frames <= heights.Sum() * 2 + heights.Length, "no frame goes by without progress");
    }
}

