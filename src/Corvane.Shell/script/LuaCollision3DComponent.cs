using Corvane.Engine.Physics;

namespace Corvane.Shell.Script;

/// <summary>Forwards the 3D contacts and trigger overlaps of its scene object to the script instance.</summary>
/// <remarks>The engine has no 3D joints, so "OnJointBreak" is never called.</remarks>
public class LuaCollision3DComponent : LuaComponent, ICollisionHandler3D, ITriggerHandler3D
{
    public void OnCollisionBegin(Collision collision) => Forward("OnCollisionEnter", collision);

    public void OnCollisionStay(Collision collision) => Forward("OnCollisionStay", collision);

    public void OnCollisionEnd(Collision collision) => Forward("OnCollisionExit", collision);

    public void OnTriggerBegin(Collider other) => Forward("OnTriggerEnter", other);

    public void OnTriggerStay(Collider other) => Forward("OnTriggerStay", other);

    public void OnTriggerEnd(Collider other) => Forward("OnTriggerExit", other);
}
