using System.Reflection;
using Corvane.Engine;

namespace Corvane.Lua;

/// <summary>
/// Positions as plain numbers, for scripts that move many objects each frame: reading
/// <c>t.position</c> makes a new vector on the Lua heap, while <c>local x, y, z = t:GetPositionXYZ()</c>
/// and <c>t:SetPositionXYZ(x, y, z)</c> make nothing.
/// </summary>
public static class TransformValues
{
    public static (float x, float y, float z) GetPositionXYZ(this Transform transform)
    {
        var p = transform.position;
        return (p.x, p.y, p.z);
    }

    public static void SetPositionXYZ(this Transform transform, float x, float y, float z) => transform.position = new Vector3(x, y, z);

    public static (float x, float y, float z) GetLocalPositionXYZ(this Transform transform)
    {
        var p = transform.localPosition;
        return (p.x, p.y, p.z);
    }

    public static void SetLocalPositionXYZ(this Transform transform, float x, float y, float z) => transform.localPosition = new Vector3(x, y, z);

    /// <summary>
    /// For the members that give the world position (<c>position</c>, <c>GetPositionXYZ</c>): the copy
    /// of it the transform keeps (<see cref="Transform.WorldPositionCopy"/>), which the binding's C side
    /// reads without calling into .NET. Null for every other member.
    /// </summary>
    internal static Func<object, IntPtr>? CopyOf(MemberInfo member) =>
        // By declaring type and name: the same property read through a derived type is another MemberInfo.
        member.DeclaringType == typeof(Transform) && member is PropertyInfo { Name: nameof(Transform.position) }
        || member.DeclaringType == typeof(TransformValues) && member.Name == nameof(GetPositionXYZ)
            ? static o => o is Transform t ? t.WorldPositionCopy : IntPtr.Zero
            : null;
}
