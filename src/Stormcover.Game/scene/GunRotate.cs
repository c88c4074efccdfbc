using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.UI;

namespace Stormcover.Game.scene;

/// <summary>
/// A showcase model the player turns by dragging it; on release it goes back to where it stood
/// and, with <see cref="gunrotation"/> on, eases back to its first rotation. Needs a collider so
/// the pointer finds it.
/// </summary>
public sealed class GunRotate : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>Degrees per unit of horizontal pointer movement.</summary>
    public float rotatespeed = 2f;

    /// <summary>Whether the model eases back to its start rotation when let go.</summary>
    public bool gunrotation;

    /// <summary>True while the model is held.</summary>
    public bool check;

    public Vector3 pos;
    public Quaternion rot = Quaternion.Identity;

    protected override void Start()
    {
        check = false;
        pos = transform.position;
        rot = transform.rotation;
    }

    public void OnPointerDown(PointerEventData eventData) => check = true;

    public void OnDrag(PointerEventData eventData)
    {
        check = true;
        PointerTurn.About(transform, eventData.delta.X, rotatespeed);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        check = false;
        transform.position = pos;
    }

    protected override void Update()
    {
        if (gunrotation && !check)
            transform.rotation = Quaternion.Slerp(transform.rotation, rot, Math.Min(1f, 2f * Time.deltaTime));
    }
}
