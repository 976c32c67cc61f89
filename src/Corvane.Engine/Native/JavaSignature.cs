using System.Text;

namespace Corvane.Engine.Native;

/// <summary>Java type descriptors, derived from C# argument values the way the bridge maps them.</summary>
public static class JavaSignature
{
    public const string Void = "V";
    public const string Boolean = "Z";
    public const string Int = "I";
    public const string Long = "J";
    public const string Float = "F";
    public const string String = "Ljava/lang/String;";
    public const string Object = "Ljava/lang/Object;";

    /// <summary>The descriptor of a class name such as "java.util.HashMap" → "Ljava/util/HashMap;".</summary>
    public static string OfClass(string className) => "L" + className.Replace('.', '/') + ";";

    /// <summary>The descriptor of the result type the caller asks for.</summary>
    /// <exception cref="JavaException">The bridge has no result of that type.</exception>
    public static string OfResult(Type type) => type switch
    {
        _ when type == typeof(void) => Void,
        _ when type == typeof(bool) => Boolean,
        _ when type == typeof(int) => Int,
        _ when type == typeof(float) => Float,
        _ when type == typeof(string) => String,
        _ when type == typeof(JavaObject) => Object,
        _ => throw new JavaException($"the Java bridge has no result of type {type.Name}"),
    };

    /// <summary>"(" + the argument descriptors + ")" + <paramref name="result"/>.</summary>
    /// <exception cref="JavaException">An argument of a type the bridge cannot pass.</exception>
    public static string Of(object?[] args, string result)
    {
        var sb = new StringBuilder("(");
        foreach (var arg in args)
        {
            sb.Append(arg switch
            {
                int => Int,
                long => Long,
                bool => Boolean,
                string => String,
                JavaObject o => OfClass(o.ClassName),
                null => throw new JavaException("the Java bridge cannot derive a signature from a null argument"),
                _ => throw new JavaException($"the Java bridge cannot pass an argument of type {arg.GetType().Name}"),
            });
        }
        return sb.Append(')').Append(result).ToString();
    }
}
