/*
 * Tests the static stroke helpers directly, with no host or painter: how many stamps a segment
 * gets, when a segment is culled, how the pen colour cycles, and when rectangles overlap. Stamped
 * returns a count and Vector a drawn flag, so the geometry can be checked without reading pixels.
 * The canvas is 64 pixels square and the pen 8 pixels wide, which gives a stamp a reach of 4
 * around its centre.
 */
using Corvane.Engine;
using Corvane.Engine.Render;

namespace Corvane.Shell.Tests.Paint;

public sealed class PaintStrokeTests
{
    private static readonly Rect Canvas = new(0f, 0f, 64f, 64f);
    private static readonly Texture Pen = new Texture2D(8, 8);

    public static TheoryData<float, float, float, bool, int> Strokes => new()
    {
        // from x, to x (y = 32), drawLerpDamp, draw outside, stamps: a step is 8 × damp pixels
        { 20f, 20f, 1f, false, 0 },     // no movement: nothing
        { 20f, 26f, 1f, false, 1 },     // 0 < d < s: one stamp at the start
        { 20f, 28f, 1f, false, 1 },     // d = s: still one
        { 20f, 28.01f, 1f, false, 2 },
        { 0f, 40f, 0.5f, false, 10 },   // 40 / 4
        { -4f, -3f, 1f, false, 0 },     // touches the left edge only: skipped
        { -4f, -3f, 1f, true, 1 },      // unless drawing outside
        { 20f, 40f, 0f, false, 1 },     // no step: one stamp, and the loop ends
        { 20f, 40f, -1f, false, 1 },
    };

    /// <summary>
    /// A stamp falls at each multiple of the step that is strictly less than the distance. From 20
    /// to 28.01 with step 8, offsets 0 and 8 qualify and 16 does not, giving 2; from 0 to 40 with
    /// step 4, offsets 0 to 36 give 10.
    /// </summary>
    [Theory]
    [MemberData(nameof(Strokes))]
    public void A_stamped_segment_stamps_every_step_from_its_start_short_of_its_end(float from, float to, float damp, bool outside, int stamps) =>
        Assert.Equal(stamps, PaintStrokes.Stamped(new Vector3(from, 32f, 0f), new Vector3(to, 32f, 0f), Pen, null, 1f, damp, Canvas, cull: !outside));

    [Fact]
    public void A_pen_of_no_size_stamps_once()
    {
        // Scale 0 makes the step 0 whatever the damping, so a loop that advanced by it would not
        // end.
        Assert.Equal(1, PaintStrokes.Stamped(new Vector3(10f, 10f, 0f), new Vector3(30f, 10f, 0f), Pen, null, 0f, 0.02f, Canvas, cull: false));
    }

    /// <summary>
    /// The square reaches 4 to each side of the end: at x = 68 its left edge is exactly 64 and it
    /// is culled, at 67.9 the edge is 63.9 and it is drawn. The start, in the middle of the canvas,
    /// does not save the segment.
    /// </summary>
    [Theory]
    [InlineData(63.9f, 32f, true)]
    [InlineData(64f + 4f, 32f, false)]   // the end's square touches the right edge only
    [InlineData(64f + 3.9f, 32f, true)]
    public void A_vector_segment_is_culled_by_the_square_around_its_end(float x, float y, bool drawn)
    {
        var material = new Material(PaintShaders.Pen);
        Assert.Equal(drawn, PaintStrokes.Vector(new Vector3(32f, 32f, 0f), new Vector3(x, y, 0f), material, 4f, Color.white, Canvas, cull: true));
        Assert.True(PaintStrokes.Vector(new Vector3(32f, 32f, 0f), new Vector3(x, y, 0f), material, 4f, Color.white, Canvas, cull: false));
        // A segment of no length is refused even with culling off.
        Assert.False(PaintStrokes.Vector(new Vector3(32f, 32f, 0f), new Vector3(32f, 32f, 0f), material, 4f, Color.white, Canvas, cull: false));
    }

    [Fact]
    public void The_colour_cycle_drifts_towards_the_second_colour_first_then_on_and_round()
    {
        Color[] colors = [Color.red, Color.green, Color.blue];
        var pen = Color.red;
        // The pen already has colour 0, so the cycle starts by aiming at colour 1.
        var index = 1;
        var time = 0f;
        var targets = new List<int> { index };
        // At 0.1 a frame and a period of 1, a target lasts about ten frames, so 35 frames allow
        // three changes and wrap from index 2 to 0.
        for (var frame = 0; frame < 35; frame++)
        {
            PaintStrokes.AdvanceColor(ref pen, colors, ref index, ref time, 0.1f, 1f);
            if (frame == 4)
            {
                // Half-way (by 0.1 of the rest each frame) from red towards green.
                Assert.True(pen.g > 0.3f && pen.r < 0.7f && pen.b == 0f, pen.ToString());
            }
            if (index != targets[^1])
            {
                targets.Add(index);
            }
        }
        Assert.Equal([1, 2, 0, 1], targets);
    }

    /// <summary>
    /// Index 1 would be out of range for the empty and the one-colour array, so the helper has to
    /// return before it reads the target colour.
    /// </summary>
    [Fact]
    public void Fewer_than_two_colours_keep_the_pen_colour()
    {
        foreach (var colors in new[] { null, Array.Empty<Color>(), [Color.green] })
        {
            var pen = Color.red;
            var index = 1;
            var time = 0f;
            PaintStrokes.AdvanceColor(ref pen, colors, ref index, ref time, 0.5f, 1f);
            Assert.Equal(Color.red, pen);
        }
    }

    /// <summary>
    /// The comparison is strict on both axes, which is why a stamp that merely touches the canvas
    /// edge is culled.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 10f, true)]
    [InlineData(10f, 0f, 5f, 5f, false)]   // shares the edge x = 10
    [InlineData(0f, 10f, 5f, 5f, false)]   // shares the edge y = 10
    [InlineData(9.99f, 9.99f, 5f, 5f, true)]
    public void Rectangles_that_only_touch_do_not_overlap(float x, float y, float w, float h, bool overlaps) =>
        Assert.Equal(overlaps, PaintStrokes.Overlaps(new Rect(0f, 0f, 10f, 10f), new Rect(x, y, w, h)));
}
