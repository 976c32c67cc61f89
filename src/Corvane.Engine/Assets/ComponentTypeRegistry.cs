using System.Reflection;

namespace Corvane.Engine.Assets;

/// <summary>
/// Component types by name, so that templates, scenes and scripts can name them: by full name, or by
/// short name when only one registered type has it. The engine's own components are registered from the
/// start; apps register their assemblies.
/// </summary>
public sealed class ComponentTypeRegistry
{
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> _byShortName = new(StringComparer.Ordinal);

    private ComponentTypeRegistry() => RegisterAssembly(typeof(Component).Assembly);

    public static ComponentTypeRegistry Of(Engine engine) => engine.GetOrAddService(static _ => new ComponentTypeRegistry());

    /// <summary>Registers every public, concrete component type of the assembly.</summary>
    public void RegisterAssembly(Assembly assembly)
    {
        foreach (var type in assembly.GetExportedTypes())
        {
            if (typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !type.ContainsGenericParameters)
            {
                Register(type);
            }
        }
    }

    /// <exception cref="ArgumentException">Not a concrete component type.</exception>
    public void Register(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{nameof(Register)}: {type.FullName} is not a concrete component type", nameof(type));
        }
        var full = FullName(type);
        if (!_byFullName.TryAdd(full, type))
        {
            return;
        }
        if (!_byShortName.TryGetValue(type.Name, out var list))
        {
            _byShortName[type.Name] = list = [];
        }
        list.Add(type);
    }

    /// <summary>The type of that full or short name, or null when none is registered.</summary>
    /// <exception cref="AmbiguousMatchException">The short name belongs to several registered types.</exception>
    public Type? Find(string name)
    {
        if (_byFullName.TryGetValue(name.Replace('+', '.'), out var type))
        {
            return type;
        }
        if (!_byShortName.TryGetValue(name, out var list))
        {
            return null;
        }
        return list.Count == 1
            ? list[0]
            : throw new AmbiguousMatchException($"'{name}' names several component types; use one of: {string.Join(", ", list.Select(FullName))}");
    }

    public IEnumerable<Type> All => _byFullName.Values;

    private static string FullName(Type type) => (type.FullName ?? type.Name).Replace('+', '.');
}
