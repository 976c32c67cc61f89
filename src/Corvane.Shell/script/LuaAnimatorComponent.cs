namespace Corvane.Shell.Script;

/// <summary>
/// The script component for objects with an animator. The engine has no animator yet, so besides the
/// events of every <see cref="LuaComponent"/> it forwards nothing ("OnAnimatorIK", "OnAnimatorMove"
/// arrive once an animator calls them).
/// </summary>
public class LuaAnimatorComponent : LuaComponent
{
}
