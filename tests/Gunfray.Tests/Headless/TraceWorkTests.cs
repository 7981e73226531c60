/*
 * Checks how drawing work is counted from the text of a graphics trace: vertices become triangles
 * by primitive mode, and draws and triangles are averaged over frames, each closed by a buffer
 * swap call. A separate theory checks how PerfBench.Settled picks the first timed frame that
 * counts. The inputs are literal strings and arrays, so no trace file or graphics context is
 * needed.
 */
using Gunfray.Bench;

namespace Gunfray.Tests.Headless;

/// <summary>The peer table's work counts, read from apitrace dump lines as `apitrace dump --arg-names=no` prints them.</summary>
public class TraceWorkTests
{
    /// <summary>
    /// Lists give a triangle per 3 vertices, strips and fans n - 2, quads two per 4 vertices (8
    /// give 4), and quad strips n - 2 (6 give 4). Lines and points have no area, so they give 0.
    /// </summary>
    [Theory]
    [InlineData("GL_TRIANGLES", 12, 4)]
    [InlineData("GL_TRIANGLE_STRIP", 6, 4)]
    [InlineData("GL_TRIANGLE_FAN", 2, 0)]
    [InlineData("GL_QUADS", 8, 4)]
    [InlineData("GL_QUAD_STRIP", 6, 4)]
    [InlineData("GL_LINES", 10, 0)]
    [InlineData("GL_POINTS", 10, 0)]
    public void Triangles_follow_the_primitive_mode(string mode, long vertices, long triangles) =>
        Assert.Equal(triangles, TraceWork.Triangles(mode, vertices));

    [Fact]
    public void Every_draw_call_kind_counts_its_triangles_and_state_calls_count_nothing()
    {
        string[] frame =
        [
            "glDrawBuffer(GL_BACK)",
            "glDrawArrays(GL_TRIANGLES, 0, 312)",                                       // 104
            "glDrawElements(GL_TRIANGLES, 6, GL_UNSIGNED_INT, NULL)",                   // 2
            "glDrawRangeElements(GL_TRIANGLE_STRIP, 0, 99, 10, GL_UNSIGNED_SHORT, 0x10)", // 8
            "glDrawElementsInstanced(GL_TRIANGLES, 36, GL_UNSIGNED_SHORT, NULL, 5)",    // 60
            "glDrawArraysInstancedARB(GL_TRIANGLES, 0, 3, 2)",                          // 2
            "glMultiDrawArrays(GL_TRIANGLES, {0, 3}, {3, 6}, 2)",                       // 3, two draws
            "glDrawElementsIndirect(GL_TRIANGLES, GL_UNSIGNED_INT, NULL)",              // a draw, counts unseen
            "glBegin(GL_QUADS)",
            "glVertex3f(0, 0, 0)", "glVertex3f(1, 0, 0)", "glVertex3f(1, 1, 0)", "glVertex3f(0, 1, 0)", // 2
            "glEnd()",
            "glXSwapBuffers(0x55d0, 2097160)",
        ];
        // Starting at frame 0, the single swap at the end closes the one frame.
        var work = TraceWork.Count(frame, 0);
        Assert.Equal(1, work.Frames);
        // The multi-draw counts as two, an instanced call as one however many instances it has,
        // and the glBegin/glEnd pair as one.
        Assert.Equal(9, work.DrawsPerFrame);
        // Instances multiply triangles: 36 indices make 12, times 5 is 60.
        Assert.Equal(104 + 2 + 8 + 60 + 2 + 3 + 2, work.TrianglesPerFrame);
    }

    [Fact]
    public void Frames_before_the_first_counted_and_the_one_left_open_are_left_out()
    {
        string[] lines =
        [
            "glDrawArrays(GL_TRIANGLES, 0, 3000)", "glXSwapBuffers(0x1, 2)",                          // loading: left out
            "glDrawArrays(GL_TRIANGLES, 0, 30)", "glXSwapBuffers(0x1, 2)",
            "glDrawArrays(GL_TRIANGLES, 0, 30)", "glDrawArrays(GL_TRIANGLES, 0, 30)", "eglSwapBuffers(0x1, 0x2)",
            "glDrawArrays(GL_TRIANGLES, 0, 9000)",                                                    // cut off by the trace's end
        ];
        var work = TraceWork.Count(lines, firstFrame: 1);
        // Three draws over two closed frames average 1.5, and (10 + 20) / 2 triangles give 15.
        Assert.Equal(2, work.Frames);
        Assert.Equal(1.5, work.DrawsPerFrame);
        Assert.Equal(15, work.TrianglesPerFrame);
        // Without a swap no frame is ever closed, so the count is zero.
        Assert.Equal(0, TraceWork.Count(["glDrawArrays(GL_TRIANGLES, 0, 3)"], 0).Frames);
    }

    /// <summary>
    /// The first case reaches 3000 ms after three frames, past the 2500 asked for. The second
    /// starts at 8 / 4 = 2. The third totals only 20 ms of 60 s, so the result is the array's
    /// length.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 1000, 1000, 1000, 10, 10, 10, 10, 10 }, 2.5, 3)]   // loading frames are long: 2.5 s go by in three
    [InlineData(new double[] { 10, 10, 10, 10, 10, 10, 10, 10 }, 0, 2)]          // nothing to wait for: still the first quarter left out
    [InlineData(new double[] { 10, 10 }, 60, 2)]                                 // never settles: no frame counts
    public void Frames_count_once_the_settling_time_has_gone_by(double[] frameMs, double settleSeconds, int first) =>
        Assert.Equal(first, PerfBench.Settled(frameMs, settleSeconds));
}
