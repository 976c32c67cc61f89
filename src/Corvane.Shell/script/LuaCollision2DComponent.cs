/*
 * Passes 2D physics callbacks to the script's instance table through the inherited Forward, which
 * drops them when the runtime is not live or the method is missing.
 */
using Corvane.Engine.Physics;

namespace Corvane.Shell.Script;

/// <summary>Forwards the 2D contacts, trigger overlaps and joint breaks of its scene object to the script instance.</summary>
public class LuaCollision2DComponent : LuaComponent, ICollisionHandler2D, ITriggerHandler2D, IJointBreakHandler2D
{
    /// <summary>
    /// Scripts look this up by string: the engine's Begin becomes Enter, its End becomes Exit.
    /// </summary>
    public void OnCollisionBegin2D(Collision2D collision) => Forward("OnCollisionEnter2D", collision);

    public void OnCollisionStay2D(Collision2D collision) => Forward("OnCollisionStay2D", collision);

    public void OnCollisionEnd2D(Collision2D collision) => Forward("OnCollisionExit2D", collision);

    public void OnTriggerBegin2D(Collider2D other) => Forward("OnTriggerEnter2D", other);

    public void OnTriggerStay2D(Collider2D other) => Forward("OnTriggerStay2D", other);

    public void OnTriggerEnd2D(Collider2D other) => Forward("OnTriggerExit2D", other);

    /// <summary>
    /// The script receives its instance first, then the joint.
    /// </summary>
    public void OnJointBreak2D(Joint2D joint) => Forward("OnJointBreak2D", joint);
}
