using Rl = Raylib_cs;

namespace Corvane.Engine.Render;

/// <summary>Settings raylib needs before its first use: it only reports warnings and worse.</summary>
internal static class RaylibSetup
{
    private static int s_done;

    public static void Once()
    {
        if (Interlocked.Exchange(ref s_done, 1) == 0)
        {
            Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        }
    }
}
