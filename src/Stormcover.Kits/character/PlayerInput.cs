using Stormcover.Engine;
using Stormcover.Kits.fpsweapons;

namespace Stormcover.Kits.character;

/// <summary>
/// The player's hands on the character: looks with "Mouse X"/"Mouse Y", turns the named buttons
/// into the controller's requests, and chooses the weapon slot. Disabled = the player has no control.
/// </summary>
public class PlayerInput : Component
{
    /// <summary>0 unarmed; n the n-th entry of the character's weapon list.</summary>
    public int weaponSlot;

    /// <summary>Degrees of turn per unit of "Mouse X".</summary>
    public float horizontalRotateSpeed = 3f;

    /// <summary>Degrees of pitch per unit of "Mouse Y".</summary>
    public float verticalRotateSpeed = 1.5f;

    public float minPitch = -55f;
    public float maxPitch = 60f;

    /// <summary>Pitches with "Mouse Y" (the eye camera); the character itself turns with "Mouse X".</summary>
    public Transform? lookPivot;

    /// <summary>Aim scales the look speed down so a zoomed shot can be placed.</summary>
    public float zoomedLookFactor = 0.45f;

    /// <summary>Through a scope the look is slowed further by this (on top of the aim's factor).</summary>
    public float scopedLookFactor = 0.6f;

    private CharacterController? _controller;
    private Motor? _motor;
    private WeaponSelector? _selector;

    protected override void Awake()
    {
        _controller = GetComponent<CharacterController>();
        _motor = GetComponent<Motor>();
        _selector = GetComponent<WeaponSelector>();
    }

    /// <summary>Chooses the weapon: 0 unarmed, n the n-th of the character's weapon list.</summary>
    public void SelectWeaponSlot(int slot)
    {
        weaponSlot = Math.Max(0, slot);
        (_motor ??= GetComponent<Motor>())?.SetWeaponSlot(weaponSlot);
        var motor = _motor;
        if (motor is not null) motor.isEquipped = weaponSlot > 0;
        (_selector ??= GetComponent<WeaponSelector>())?.SelectSlot(weaponSlot);
    }

    protected override void Update()
    {
        var motor = _motor;
        if (motor is not null && motor.isDead) return;
        var c = _controller;
        bool zoomed = c is not null && (c.zoomRequest || c.scopeRequest);
        float factor = zoomed ? zoomedLookFactor : 1f;
        if (c is not null && c.scopeRequest) factor *= scopedLookFactor;

        float mx = Input.GetAxis(InputNames.MouseX);
        float my = Input.GetAxis(InputNames.MouseY);
        if (mx != 0f) transform.Rotate(new System.Numerics.Vector3(0, -mx * horizontalRotateSpeed * factor, 0));
        if (my != 0f && lookPivot.IsAlive())
        {
            // Read the pitch back each frame: the auto-run may have set the camera meanwhile.
            var e = lookPivot.localEulerAngles;
            float pitch = Rotation.WrapSigned(e.X) + my * verticalRotateSpeed * factor;
            pitch = Mathf.Clamp(pitch, minPitch, maxPitch);
            lookPivot.localRotation = Rotation.Euler(pitch, 0, 0);
        }

        if (c is null) return;
        var sel = _selector;
        bool knife = sel is not null && sel.knifeDrawn;
        c.zoomRequest = !knife && Input.GetButton(InputNames.Aim);
        c.scopeRequest = c.zoomRequest && sel is not null && sel.currentHasScope;
        if (Input.GetButtonDown(InputNames.Crouch)) c.crouchRequest = !c.crouchRequest;
        else if (c.crouchRequest && (Input.GetButtonDown(InputNames.Fire1) || Input.GetButtonDown(InputNames.Aim))) c.crouchRequest = false;
        if (!knife)
        {
            if (Input.GetButtonDown(InputNames.ThrowGrenade)) c.TakeGrenade();
            if (Input.GetButtonUp(InputNames.ThrowGrenade)) c.ThrowGrenade();
        }
        if (sel is not null)
        {
            if (Input.GetButtonDown(InputNames.Knife)) sel.ToggleKnife();
            if (Input.GetButtonDown(InputNames.Reload)) sel.RequestReload();
        }
    }
}
