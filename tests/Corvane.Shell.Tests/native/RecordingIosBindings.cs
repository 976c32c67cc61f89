/*
 * Stands in for the iOS bindings by way of DispatchProxy, which sends each interface call to
 * Invoke.
 */
using System.Reflection;
using Corvane.Engine.Native;

namespace Corvane.Shell.Tests.Native;

/// <summary>iOS bindings that record each member called and answer with <see cref="Answers"/> or the type's default.</summary>
public class RecordingIosBindings : DispatchProxy
{
    public List<(string Member, object?[] Args)> Calls { get; } = [];
    public Dictionary<string, object?> Answers { get; } = [];

    public static (IIosNativeBindings Bindings, RecordingIosBindings Recorder) Create()
    {
        // The generated object both implements the interface and derives from this class, so the
        // two results are one object and the cast goes through object.
        var bindings = Create<IIosNativeBindings, RecordingIosBindings>();
        return (bindings, (RecordingIosBindings)(object)bindings);
    }

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        var method = targetMethod!;
        Calls.Add((method.Name, args ?? []));
        if (Answers.TryGetValue(method.Name, out var answer))
        {
            return answer;
        }
        // Value types give their default, such as false or 0; void and reference types give null.
        return method.ReturnType.IsValueType && method.ReturnType != typeof(void) ? Activator.CreateInstance(method.ReturnType) : null;
    }
}
