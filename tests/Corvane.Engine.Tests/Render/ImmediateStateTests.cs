using Corvane.Engine.Render;

namespace Corvane.Engine.Tests.Render;

/// <summary>
/// The immediate drawing state without a window: engines of other threads in the process (headless runs side
/// by side, as the player's tests make them) each keep their own primitive, saved projections and target.
/// </summary>
public sealed class ImmediateStateTests
{
    [Fact]
    public void A_primitive_and_a_saved_projection_on_one_thread_are_not_seen_by_another()
    {
        var target = new RenderTexture(8, 8);
        Graphics.PushProjection();
        Graphics.Begin(PrimitiveMode.Triangles);
        RenderTexture.active = target;
        try
        {
            Exception? other = null;
            RenderTexture? seen = target;
            var thread = new Thread(() =>
            {
                try
                {
                    // A painter of another engine: its own stroke from Begin to End, its own push and pop.
                    seen = RenderTexture.active;
                    Graphics.PushProjection();
                    Graphics.Begin(PrimitiveMode.Triangles);
                    Graphics.Vertex(0f, 0f);
                    Graphics.End();
                    Graphics.PopProjection();
                    Graphics.PopProjection();
                }
                catch (InvalidOperationException e)
                {
                    other = e;
                }
            });
            thread.Start();
            thread.Join();

            Assert.Null(seen);
            // Its second pop finds nothing of this thread's to take.
            Assert.Contains("without a matching", other?.Message);
            Assert.Same(target, RenderTexture.active);
        }
        finally
        {
            RenderTexture.active = null;
            Graphics.End();
            Graphics.PopProjection();
        }
    }
}
