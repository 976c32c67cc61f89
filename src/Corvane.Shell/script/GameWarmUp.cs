using System.Reflection;
using System.Runtime.CompilerServices;
using Corvane.Engine;
using Corvane.Engine.Physics;
using Corvane.Engine.Render;
using Corvane.Engine.Tweening;
using Corvane.Engine.UI;
using Corvane.Shell.Paint;
using Corvane.Shell.Sprites;

namespace Corvane.Shell.Script;

/// <summary>
/// Work that a game's first touches, drops and wins would otherwise do in their own frames, done while the
/// game opens, when nobody watches the frame rate: the home screen calls <see cref="AfterOpen"/> once a
/// game's Open has returned.
/// </summary>
public static class GameWarmUp
{
    /// <summary>
    /// The classes whose code a game's play runs for the first time mid-game: painting, dragging and the
    /// pointer over sprites, ray casts, tweens and the immediate drawing behind them.
    /// </summary>
    internal static readonly Type[] HotTypes =
    [
        typeof(Painter), typeof(RenderTexturePainter), typeof(Paint3D), typeof(PaintStrokes), typeof(PaintChecker), typeof(CheckPointSet),
        typeof(SpriteDrag), typeof(SpriteLayerInputManager), typeof(InputUtil), typeof(UIEventSystem),
        typeof(Graphics), typeof(Material), typeof(Camera), typeof(Physics), typeof(PhysicsWorld2D), typeof(PhysicsWorld3D), typeof(MeshCollider),
        typeof(Tween), typeof(Sequence), typeof(Tweens), typeof(TweenExtensions), typeof(TweenSystem),
    ];

    private static int _compiling;

    /// <summary>
    /// Starts compiling the code of <see cref="HotTypes"/> on a worker (once per process), then collects the
    /// managed heap: what the game loaded while opening is promoted now, so that the first collections of
    /// play find little to keep and stay short.
    /// </summary>
    public static void AfterOpen()
    {
        if (Interlocked.Exchange(ref _compiling, 1) == 0)
        {
            _ = Task.Run(() => Compile(HotTypes));
        }
        GC.Collect();
    }

    /// <summary>Compiles every method and constructor the types declare that can be compiled without type arguments; returns how many.</summary>
    internal static int Compile(IEnumerable<Type> types)
    {
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var compiled = 0;
        foreach (var type in types.SelectMany(t => t.GetNestedTypes(BindingFlags.NonPublic | BindingFlags.Public).Prepend(t)))
        {
            if (type.ContainsGenericParameters)
            {
                continue;
            }
            foreach (var method in type.GetMethods(declared).Cast<MethodBase>().Concat(type.GetConstructors(declared)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method.IsStatic && method is ConstructorInfo)
                {
                    continue;
                }
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    compiled++;
                }
                catch (Exception e) when (e is NotSupportedException or InvalidProgramException or ArgumentException)
                {
                    // Entry points for native code and the like are compiled when they are reached, not here.
                }
            }
        }
        return compiled;
    }
}
