/*
 * Acts as the Java side of the bridge in tests, keeping what it was asked in lists that the tests
 * read afterwards. Calls are logged first and then answered from Answers, or from the result type
 * in the signature when nothing is set there.
 */
using Corvane.Engine.Native;

namespace Corvane.Shell.Tests.Native;

/// <summary>
/// A Java runtime that records every call and answers each method by its declared result type
/// (boolean true, int 42, float 1.5, the method's name for a string) unless an answer is set.
/// </summary>
public sealed class RecordingJavaBackend : IJavaBridgeBackend
{
    public const int IntAnswer = 42;
    public const float FloatAnswer = 1.5f;

    /// <summary>
    /// Shared by static reads and new objects, so no two handles from one backend have the same id.
    /// </summary>
    private long _nextId = 1;

    public sealed record Call(JavaHandle Target, string Method, string Signature, object?[] Args);

    public List<Call> Calls { get; } = [];
    public List<(string Class, string Field)> StaticReads { get; } = [];
    public List<(JavaHandle Handle, string Signature, object?[] Args)> Created { get; } = [];
    public List<JavaHandle> Released { get; } = [];
    /// <summary>
    /// Keyed by method name alone, so one answer serves that name on all classes and signatures.
    /// </summary>
    public Dictionary<string, Func<object?[], object?>> Answers { get; } = [];

    public JavaHandle? GetStaticObjectField(string className, string fieldName)
    {
        StaticReads.Add((className, fieldName));
        return new JavaHandle(_nextId++, className);
    }

    public JavaHandle NewObject(string className, string signature, object?[] args)
    {
        var handle = new JavaHandle(_nextId++, className);
        Created.Add((handle, signature, args));
        return handle;
    }

    public void CheckMethod(string className, string methodName, string signature)
    {
        // Only HashMap.put passes the check; any other class or method raises as a missing one
        // would.
        if (className != "java.util.HashMap" || methodName != "put")
        {
            throw new JavaException($"{className} has no method {methodName}{signature}");
        }
    }

    public object? CallMethod(JavaHandle target, string methodName, string signature, object?[] args)
    {
        // Recorded before the answer runs, so a call whose answer throws is still listed.
        Calls.Add(new Call(target, methodName, signature, args));
        if (Answers.TryGetValue(methodName, out var answer))
        {
            return answer(args);
        }
        // The text after ')' decides: "(I)Z" leaves "Z" and gives true, while "()V" gives null.
        return DefaultAnswer(methodName, signature);
    }

    public void Release(JavaHandle handle) => Released.Add(handle);

    /// <summary>What an unset method answers for a signature's result type.</summary>
    public static object? DefaultAnswer(string methodName, string signature) => signature[(signature.IndexOf(')') + 1)..] switch
    {
        "Z" => true,
        "I" => IntAnswer,
        "F" => FloatAnswer,
        "Ljava/lang/String;" => methodName,
        _ => null,
    };

    /// <summary>
    /// Evaluated lazily, so calls made before the result is enumerated are included.
    /// </summary>
    public IEnumerable<Call> CallsOn(string className) => Calls.Where(c => c.Target.ClassName == className);
}
