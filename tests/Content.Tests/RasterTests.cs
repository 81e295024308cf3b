/*
 * Checks the drawing code from the bottom up: outlines filled into coverage masks, strokes,
 * painting on a canvas, gradients and blur. A mask holds one coverage value from 0 to 1 per pixel,
 * so many tests compare single pixels with an area worked out by hand, or the sum of the values
 * with the area of the shape. Pixel n spans n to n + 1, which explains the half-pixel offsets in
 * the expected numbers.
 */
using System.Numerics;
using ContentBuilder;

namespace Content.Tests;

public class RasterTests
{
    private static Mask FillRect(float x, float y, float w, float h, PixelRect clip) =>
        Rasterizer.Fill(Outline.Rect(x, y, w, h, new float[] { 0f }, 1f), clip);

    [Theory]
    [InlineData(2f, 1, 0f)]
    [InlineData(2f, 2, 1f)]
    [InlineData(1.5f, 1, 0.5f)]
    [InlineData(1.25f, 1, 0.75f)]
    [InlineData(2.75f, 2, 0.25f)]
    public void A_rectangle_covers_whole_pixels_fully_and_cut_pixels_by_their_area(float left, int edgePixel, float edgeCoverage)
    {
        // The right edge stays at x 6 and the rows run from y 2 to 6, so only the left edge cuts
        // pixels. With left at 2.75, pixel 2 is covered from 2.75 to 3, which is 0.25.
        Mask m = FillRect(left, 2f, 6f - left, 4f, new PixelRect(0, 0, 8, 8));
        Assert.Equal(edgeCoverage, m.At(edgePixel, 3), 3);
        Assert.Equal(1f, m.At(3, 3), 3);
        Assert.Equal(0f, m.At(0, 3), 3);
        Assert.Equal(0f, m.At(3, 1), 3);
        Assert.Equal(0f, m.At(6, 3), 3);
        // The coverage adds up to the area: with left at 1.5 that is 4.5 * 4 = 18.
        Assert.Equal((6f - left) * 4f, m.Values.Sum(), 2);
    }

    [Fact]
    public void A_shape_reaching_past_the_left_of_the_clip_still_fills_what_lies_inside()
    {
        // The parts left of the clip still carry the winding for the pixels to their right.
        Mask m = Rasterizer.Fill(new Outline(new[] { new Contour(new[] { new Vector2(-10, 0), new Vector2(4.5f, 8), new Vector2(-10, 8) }, true) }),
            new PixelRect(0, 0, 8, 8));
        // The slanted edge is at x = -10 + 14.5 * y / 8. In row 7 it runs from about 2.7 to 4.5,
        // so pixel 0 is full, pixel 3 partly covered (about 0.55) and pixel 7 empty.
        Assert.Equal(1f, m.At(0, 7), 3);
        Assert.Equal(0f, m.At(7, 7), 3);
        Assert.InRange(m.At(3, 7), 0.5f, 1f);
        Assert.Equal(0f, m.At(0, 0), 1);
    }

    [Fact]
    public void A_circle_is_solid_inside_empty_outside_and_soft_only_along_its_edge()
    {
        Mask m = Rasterizer.Fill(Outline.Ellipse(16, 16, 10.5f, 10.5f, 1f), new PixelRect(0, 0, 32, 32));
        Assert.Equal(MathF.PI * 10.5f * 10.5f, m.Values.Sum(), 0);
        Assert.Equal(1f, m.At(16, 16), 3);
        Assert.Equal(0f, m.At(2, 2), 3);
        // The rightmost point lies at x 26.5, halfway across pixel 26 of the middle row.
        Assert.InRange(m.At(26, 15), 0.4f, 0.55f);
        Assert.InRange(m.At(26, 16), 0.4f, 0.55f);
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
            {
                float d = new Vector2(x + 0.5f - 16, y + 0.5f - 16).Length();
                // A pixel reaches at most 0.71 from its centre to a corner. Centres nearer than
                // 9.7 are therefore wholly inside radius 10.5, and those beyond 11.3 wholly
                // outside; the band between may be soft.
                if (d < 9.7f) Assert.Equal(1f, m.At(x, y), 2);
                if (d > 11.3f) Assert.Equal(0f, m.At(x, y), 2);
            }
        }
    }

    [Fact]
    public void Opposite_contours_cut_holes_and_overlapping_ones_fill_once()
    {
        var outer = new[] { new Vector2(0, 0), new Vector2(10, 0), new Vector2(10, 10), new Vector2(0, 10) };
        // Listed in the opposite direction to the outer square, so the two windings cancel to zero
        // inside the hole.
        var hole = new[] { new Vector2(3, 3), new Vector2(3, 7), new Vector2(7, 7), new Vector2(7, 3) };
        var clip = new PixelRect(0, 0, 10, 10);
        Mask ring = Rasterizer.Fill(new Outline(new[] { new Contour(outer, true), new Contour(hole, true) }), clip);
        Assert.Equal(0f, ring.At(5, 5), 3);
        Assert.Equal(1f, ring.At(1, 1), 3);
        // The same direction twice gives a winding of two, which must still count as a coverage of
        // 1.
        Mask twice = Rasterizer.Fill(new Outline(new[] { new Contour(outer, true), new Contour(outer, true) }), clip);
        Assert.Equal(1f, twice.At(5, 5), 3);
    }

    [Fact]
    public void A_stroke_covers_the_edge_band_and_leaves_the_middle()
    {
        Outline square = Outline.Rect(4, 4, 24, 24, new float[] { 0f }, 1f);
        var clip = new PixelRect(0, 0, 32, 32);
        // The square's left edge is at x 4. A centred stroke 4 wide covers x 2 to 6, so pixels 2
        // and 4 are full while 0 and 16 are empty.
        var masks = ShapeMasks.Make(square, clip, false, 0f, new[] { (4f, StrokePosition.Center) }, 6f);
        Mask line = masks.Strokes[0];
        Assert.Equal(1f, line.At(4, 16), 3);
        Assert.Equal(1f, line.At(2, 16), 3);
        Assert.Equal(0f, line.At(16, 16), 3);
        Assert.Equal(0f, line.At(0, 16), 3);
        var outside = ShapeMasks.Make(square, clip, false, 0f, new[] { (4f, StrokePosition.Outside) }, 6f).Strokes[0];
        // Unlike the centred stroke, the outside one also covers the middle of the shape: its mask
        // is the grown shape, not a ring. Pixel 1 lies within the 4 units added beyond the edge.
        Assert.Equal(1f, outside.At(16, 16), 3);
        Assert.Equal(1f, outside.At(1, 16), 3);
    }

    [Fact]
    public void Over_compositing_mixes_by_alpha_and_never_darkens_a_see_through_colour()
    {
        var c = new Canvas(2, 1);
        var full = new Mask(new PixelRect(0, 0, 2, 1));
        Array.Fill(full.Values, 1f);
        var left = new Mask(new PixelRect(0, 0, 1, 1));
        left.Values[0] = 1f;
        // Opaque blue on the left pixel only, so the half-clear red below lands once on a colour
        // and once on an empty pixel.
        c.Fill(left, Paint.Solid(Rgba.Black with { B = 1f }));
        c.Fill(full, Paint.Solid(new Rgba(1, 0, 0, 0.5f)));
        Rgba mixed = c[0, 0], alone = c[1, 0];
        // Red at alpha 0.5 over blue gives half of each and full alpha. On the empty pixel red
        // stays 1, not 0.5, because colours are read back without alpha multiplied in. Halves are
        // exact in binary, so no tolerance is needed.
        Assert.Equal((0.5f, 0f, 0.5f, 1f), (mixed.R, mixed.G, mixed.B, mixed.A));
        Assert.Equal((1f, 0f, 0f, 0.5f), (alone.R, alone.G, alone.B, alone.A));
    }

    [Fact]
    public void A_linear_gradient_runs_from_its_first_stop_to_its_last_along_its_angle()
    {
        var stops = new[] { new GradientStop(0, new Rgba(1, 0, 0, 1)), new GradientStop(1, new Rgba(0, 0, 1, 1)) };
        // An angle of 90 runs left to right and 180 runs top to bottom.
        Paint across = new LinearPlan(stops, 90f, null, null).Resolve((0, 0, 100, 10), Matrix3x2.Identity);
        Assert.True(across.At(0, 5).R > 0.98f && across.At(0, 5).B < 0.02f);
        Assert.True(across.At(99, 5).B > 0.98f && across.At(99, 5).R < 0.02f);
        Assert.Equal(0.5f, across.At(49, 0).R, 1);
        Paint down = new LinearPlan(stops, 180f, null, null).Resolve((0, 0, 10, 100), Matrix3x2.Identity);
        Assert.True(down.At(5, 0).R > 0.98f && down.At(5, 99).B > 0.98f);
        // Turned with its shape: a quarter turn makes the left-to-right gradient run top to bottom.
        Paint turned = new LinearPlan(stops, 90f, null, null).Resolve((0, 0, 100, 10), Matrix3x2.CreateRotation(MathF.PI / 2f));
        // The quarter turn maps (x, y) to (-y, x), so the box now lies left of the y axis, which
        // is why x is -5.
        Assert.True(turned.At(-5, 0).R > 0.98f && turned.At(-5, 99).B > 0.98f);
    }

    [Fact]
    public void Gradient_stops_blend_premultiplied_so_a_fade_to_clear_keeps_its_colour()
    {
        var stops = new[] { new GradientStop(0, new Rgba(1, 1, 1, 1)), new GradientStop(1, new Rgba(0, 0, 0, 0)) };
        Paint fade = new RadialPlan(stops, new Vector2(0.5f, 0.5f), new Vector2(1, 1)).Resolve((0, 0, 20, 20), Matrix3x2.Identity);
        Rgba centre = fade.At(10, 10), half = fade.At(15, 10), outside = fade.At(0, 0);
        Assert.True(centre.A > 0.9f);
        Assert.InRange(half.A, 0.35f, 0.65f);
        // Weighted by alpha, the clear black stop adds nothing to the colour, so red stays 1. A
        // plain blend would give about 0.5, a grey fringe.
        Assert.Equal(1f, half.R, 3);
        Assert.Equal(0f, outside.A, 3);
    }

    [Fact]
    public void A_blur_spreads_a_shape_without_changing_how_much_it_paints()
    {
        var m = new Mask(new PixelRect(10, 10, 4, 4));
        Array.Fill(m.Values, 1f);
        Mask soft = m.Blurred(6f);
        Assert.Equal(16f, soft.Values.Sum(), 1);
        Assert.True(soft.At(12, 12) < 0.5f);
        Assert.True(soft.At(6, 12) > 0f);
        // The blurred mask has to grow beyond the 4 by 4 shape; kept to the old bounds it would
        // lose what spreads out and the sum would fall below 16.
        Assert.True(soft.Bounds.W > 4);
    }
}
