namespace Corvane.Engine.Native;

/// <summary>
/// A Java object held through the bridge. Calls go by method name; the Java signature is derived from the
/// argument values (int → int, long → long, bool → boolean, string → java.lang.String, a
/// <see cref="JavaObject"/> → its own class) and the result type asked for. Disposing releases the reference.
/// </summary>
public sealed class JavaObject : IDisposable
{
    private readonly IJavaBridgeBackend _backend;
    private bool _released;

    /// <summary>Creates a Java object with the constructor that fits <paramref name="args"/>.</summary>
    /// <exception cref="JavaException">No bridge on this platform, or no such class or constructor.</exception>
    public JavaObject(string className, params object[] args)
    {
        _backend = JavaBridge.Require();
        Handle = _backend.NewObject(className, JavaSignature.Of(args, JavaSignature.Void), Unwrap(args));
    }

    internal JavaObject(IJavaBridgeBackend backend, JavaHandle handle)
    {
        _backend = backend;
        Handle = handle;
    }

    public JavaHandle Handle { get; }

    public string ClassName => Handle.ClassName;

    /// <summary>Calls a method returning void.</summary>
    /// <exception cref="JavaException">No such method, or the reference was released.</exception>
    public void Call(string methodName, params object[] args) =>
        Send(methodName, JavaSignature.Of(args, JavaSignature.Void), args);

    /// <summary>Calls a method returning boolean, int, float, java.lang.String (null gives null) or an object.</summary>
    /// <exception cref="JavaException">No such method, an answer of another type, or the reference was released.</exception>
    public T? Call<T>(string methodName, params object[] args)
    {
        var result = Send(methodName, JavaSignature.Of(args, JavaSignature.OfResult(typeof(T))), args);
        return Convert<T>(methodName, result);
    }

    /// <summary>Looks up an instance method of this object's class by name and full signature.</summary>
    /// <exception cref="JavaException">The class has no such method.</exception>
    public JavaMethod GetMethod(string name, string signature)
    {
        _backend.CheckMethod(ClassName, name, signature);
        return new JavaMethod(ClassName, name, signature);
    }

    /// <summary>Calls a method found by <see cref="GetMethod"/> (null arguments pass Java null); an object answer comes back as a <see cref="JavaObject"/>.</summary>
    public object? Invoke(JavaMethod method, params object?[] args)
    {
        var result = Send(method.Name, method.Signature, args);
        return result is JavaHandle h ? new JavaObject(_backend, h) : result;
    }

    public void Dispose()
    {
        if (_released)
        {
            return;
        }
        _released = true;
        _backend.Release(Handle);
    }

    public override string ToString() => $"{ClassName}#{Handle.Id}";

    private object? Send(string methodName, string signature, object?[] args)
    {
        if (_released)
        {
            throw new JavaException($"{ClassName}.{methodName}: the object was released");
        }
        return _backend.CallMethod(Handle, methodName, signature, Unwrap(args));
    }

    private T? Convert<T>(string methodName, object? result)
    {
        if (typeof(T) == typeof(JavaObject))
        {
            return result is JavaHandle h ? (T)(object)new JavaObject(_backend, h) : default;
        }
        if (result is T typed)
        {
            return typed;
        }
        if (result is null && !typeof(T).IsValueType)
        {
            return default;
        }
        throw new JavaException($"{ClassName}.{methodName} answered {result?.GetType().Name ?? "null"}, not {typeof(T).Name}");
    }

    private static object?[] Unwrap(object?[] args)
    {
        var raw = new object?[args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            raw[i] = args[i] is JavaObject o ? o.Handle : args[i];
        }
        return raw;
    }
}
