/*
 * Delivers a by-name message to a component through reflection. Invoke looks up the method by
 * runtime type and name, with Find filling the cache on a miss, then fits the argument to the
 * parameter with Convert. The result tells whether a method was found, not whether it succeeded:
 * an exception thrown inside it is logged and still yields true.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Corvane.Engine;

/// <summary>Finds and calls the method of a by-name message on a component, caching the look-up per type.</summary>
internal static class MessageDispatch
{
    /// <summary>
    /// A null value records that the type has no such method, so repeated messages without a
    /// receiver skip the reflection search.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    public static bool Invoke(Component target, string methodName, object? argument)
    {
        var method = Methods.GetOrAdd((target.GetType(), methodName), static key => Find(key.Item1, key.Item2));
        if (method is null)
        {
            return false;
        }
        var parameters = method.GetParameters();
        try
        {
            method.Invoke(target, parameters.Length == 0 ? null : [Convert(argument, parameters[0])]);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            target.Engine.Log.Exception(e.InnerException);
        }
        return true;
    }

    private static object? Convert(object? argument, ParameterInfo parameter)
    {
        if (argument is null || parameter.ParameterType.IsInstanceOfType(argument))
        {
            // Null becomes the default of a value type, so an int parameter receives 0.
            return argument ?? (parameter.ParameterType.IsValueType ? Activator.CreateInstance(parameter.ParameterType) : null);
        }
        // Converts between basic types, so int 3 reaches a float parameter as 3f; the invariant
        // culture keeps string parsing independent of the machine's locale.
        return System.Convert.ChangeType(argument, parameter.ParameterType, System.Globalization.CultureInfo.InvariantCulture);
    }

    private static MethodInfo? Find(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Starts at the most derived type, so its method wins over a base method of the same name.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(flags))
            {
                if (method.Name == name && method.GetParameters().Length <= 1 && !method.ContainsGenericParameters)
                {
                    return method;
                }
            }
        }
        return null;
    }
}
