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
}
