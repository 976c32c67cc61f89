namespace Corvane.Shell.Script;

/// <summary>
/// The script component for objects that render or carry a camera. The render system calls no
/// visibility or camera hooks yet, so besides the events of every <see cref="LuaComponent"/> it
/// forwards nothing until it does ("OnBecameVisible", "OnBecameInvisible", "OnPreCull",
/// "OnPreRender", "OnPostRender", "OnWillRenderObject", "OnRenderObject", "OnRenderImage").
/// </summary>
public class LuaRenderComponent : LuaComponent
{
}
