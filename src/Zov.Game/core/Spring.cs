/*
 * Pulls the object toward dst and tilts it by its sideways speed. Update works on mCachePosition
 * and then writes it to the transform; OnDrag shifts the same cached position, so the spring pulls
 * against the drag. OnEnable seeds the cache from the transform.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;

namespace Zov.Game.Core;

/// <summary>Follows a target on a damped spring; the player can drag it away.</summary>
public sealed class Spring : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    private const float kSettle = 17f;

    public float k = 50f;
    public float fric = 24f;
    public float force = 1f;
    public Transform? dst;

    private Vector3 mVelocity;
    private Vector3 mCachePosition;
    private bool mIsDrag;

    public bool IsDrag => mIsDrag;

    public void OnPointerDown(PointerEventData eventData) => mIsDrag = true;

    public void OnPointerUp(PointerEventData eventData) => mIsDrag = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (mIsDrag)
        {
            mCachePosition += new Vector3(eventData.delta.X, eventData.delta.Y, 0f);
        }
    }

    protected override void OnEnable() => mCachePosition = transform.position;

    protected override void Update()
    {
        // Without a target the object stays put, though drags still add up in the cached position.
        if (dst == null || !dst.IsAlive())
        {
            return;
        }

        var dt = Time.deltaTime;
        var target = dst.position;
        mVelocity += (target - mCachePosition) * k * dt;
        // The clamp makes a long frame stop the motion rather than reverse it: fric 24 at dt 0.05
        // gives 1.2, taken as 1.
        mVelocity = Vector3.Lerp(mVelocity, Vector3.Zero, Math.Clamp(fric * dt, 0f, 1f));
        mCachePosition += mVelocity * force;
        // A second, direct pull: at dt 0.02 it closes 34% of the remaining gap.
        mCachePosition = Vector3.Lerp(mCachePosition, target, Math.Clamp(dt * kSettle, 0f, 1f));

        transform.position = mCachePosition;
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, mVelocity.X * Mathf.Deg2Rad);
        var turned = transform.rotation * spin;
        transform.rotation = Quaternion.Slerp(turned, Quaternion.Identity, Math.Clamp(dt * kSettle, 0f, 1f));
    }
}
