/*
 * Lets other code react to physics contacts by setting delegates instead of writing a component.
 * Each notice method passes the other object to the field of the matching name, and a notice whose
 * field is null is dropped. Use += to add a listener, because plain assignment replaces those
 * already there.
 */
using Zov.Engine;

namespace Zov.Game.RuntimeExtensions;

/// <summary>Forwards physics contact notices to actions; a physics layer calls the six notices.</summary>
public sealed class CollisionCallbacker : MonoBehaviour
{
    public Action<GameObject>? onCollisionEnter;
    public Action<GameObject>? onCollisionStay;
    public Action<GameObject>? onCollisionExit;
    public Action<GameObject>? onTriggerEnter;
    public Action<GameObject>? onTriggerStay;
    public Action<GameObject>? onTriggerExit;

    public void OnCollisionEnter(GameObject other) => onCollisionEnter?.Invoke(other);

    public void OnCollisionStay(GameObject other) => onCollisionStay?.Invoke(other);

    public void OnCollisionExit(GameObject other) => onCollisionExit?.Invoke(other);

    public void OnTriggerEnter(GameObject other) => onTriggerEnter?.Invoke(other);

    public void OnTriggerStay(GameObject other) => onTriggerStay?.Invoke(other);

    public void OnTriggerExit(GameObject other) => onTriggerExit?.Invoke(other);
}
