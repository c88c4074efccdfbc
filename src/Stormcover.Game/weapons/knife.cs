/*
 * Runs the first-person knife as a small state machine in which a playing animation clip is the
 * lock: switching grip, striking and starting a grenade throw are refused until it ends. The
 * weapon selector calls doNormal to draw the knife and doRetract to put it away. Update eases the
 * cameras and the model each frame, then polls the buttons. Strikes and grenade throws continue in
 * coroutines, which wait out a delay before the hit lands or the knife comes back. The retract
 * flag links the grenade coroutine to the pose chosen in Update.
 */
using Stormcover.Game.content.weapons;
using Stormcover.Game.content.soldiers;
using System.Collections;
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Kits.fpsweapons;

namespace Stormcover.Game.weapons;

/// <summary>
/// The first-person knife: keeps its model posed (at rest, running, tucked away for a grenade),
/// eases both cameras back to their normal fields of view, strikes with one of two grips, switches
/// grip with "Aim", and throws a grenade on "ThrowGrenade". The hit itself is the ray firer's.
/// </summary>
public class knife : Component
{
    public Vector3 normalposition;
    public float speed = 2f;
    public Transform? player;
    public AudioSource? myAudioSource;
    public AudioSource? fireAudioSource;
    public List<AudioClip> fireSounds = new();
    public AudioClip? readySound;
    public List<AnimationClip> fireAnimsA = new();
    public List<AnimationClip> fireAnimsB = new();
    public AnimationClip? hideA;
    public AnimationClip? hideB;
    public AnimationClip? readytoA;
    public AnimationClip? switchA;
    public AnimationClip? switchB;
    public float normalFOV = 65f;
    public float weaponnormalFOV = 32f;
    public bool isA = true;
    public float inaccuracy = 0.02f;
    public float force = 500f;
    public float damage = 50f;
    public float range = 2f;
    public Vector3 retractPos;
    public bool retract;
    public Transform? rayfirer;
    public Transform? grenadethrower;
    public Vector3 wantedrotation;
    public float runXrotation = 20f;
    public float runYrotation;
    public Vector3 runposition;
    public Camera? weaponcamera;

    public RayFirer? weaponfirer;
    public WeaponSelector? inventory;
    public FpsPlayerController? playercontrol;
    public Animation? myanimation;

    private const float AxisPressed = 0.1f;

    protected override void Awake()
    {
        weaponfirer = rayfirer?.gameObject.GetComponent<RayFirer>();
        playercontrol = player?.gameObject.GetComponent<FpsPlayerController>();
        myanimation = GetComponent<Animation>();
    }

    protected override void Start()
    {
        myanimation!.Stop();
        onstart();
    }

    /// <summary>The selector puts the knife away: the put-away clip of the current grip.</summary>
    public void doRetract() => myanimation!.Play(isA ? hideA!.name : hideB!.name);

    /// <summary>The selector draws the knife again.</summary>
    public void doNormal()
    {
        retract = false;
        onstart();
    }

    /// <summary>
    /// Shared by Start and doNormal, so each draw resets to grip A. The ready clip started here
    /// also holds off strikes, switches and grenades until it has finished.
    /// </summary>
    public void onstart()
    {
        myAudioSource!.Stop();
        fireAudioSource!.Stop();
        retract = false;
        myanimation!.Stop();
        weaponfirer ??= rayfirer!.gameObject.GetComponent<RayFirer>();
        // Only the first run looks the selector up and sets the ammo to -1; later draws skip this.
        if (inventory is null)
        {
            inventory = player!.gameObject.GetComponent<WeaponSelector>();
            inventory!.InitialiseCurrentWeaponAmmo(-1);
        }
        inventory!.ShowCrosshair(false);
        myAudioSource.clip = readySound;
        myAudioSource.loop = false;
        myAudioSource.Play();
        myanimation.Play(readytoA!.name);
        isA = true;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        float step = speed * dt;
        inventory!.currentAmmo = 0;

        var main = Camera.main;
        // Closes a share of the remaining gap per frame: at 60 frames a second k is about 0.033.
        // The clamp stops a frame longer than half a second from overshooting.
        float k = Mathf.Clamp01(2f * dt);
        if (main is not null) main.fieldOfView = Mathf.Lerp(main.fieldOfView, normalFOV, k);
        if (weaponcamera is not null) weaponcamera.fieldOfView = Mathf.Lerp(weaponcamera.fieldOfView, weaponnormalFOV, k);

        if (Held(InputNames.ThrowGrenade) && !myanimation!.isPlaying && inventory.grenadeCount >= 1
            && Time.timeSinceLevelLoad > inventory.lastGrenadeTime + 1f)
        {
            // Stamped before the coroutine starts, because the throw plays no clip on the knife
            // itself; without the stamp a held button would start another throw on the next frame.
            inventory.lastGrenadeTime = Time.timeSinceLevelLoad;
            StartCoroutine(nameof(setThrowGrenade));
        }

        // Retracting outranks running and moves at twice the speed. It leaves wantedrotation
        // alone, so the knife keeps turning towards the last angle chosen.
        if (retract)
        {
            transform.localPosition = Mathf.MoveTowards(transform.localPosition, retractPos, step * 2f);
        }
        else if (playercontrol!.running)
        {
            transform.localPosition = Mathf.MoveTowards(transform.localPosition, runposition, step);
            wantedrotation = new Vector3(runXrotation, runYrotation, 0f);
        }
        else
        {
            wantedrotation = Vector3.Zero;
            transform.localPosition = Mathf.MoveTowards(transform.localPosition, normalposition, step);
        }
        var want = Rotation.Euler(wantedrotation);
        // With speed 2 at 60 frames a second this covers about a tenth of the remaining turn each
        // frame.
        transform.localRotation = Quaternion.Lerp(transform.localRotation, want, Mathf.Clamp01(step * 3f));

        // Switching is tested first, so with both inputs held the switch clip starts and fire
        // returns early.
        if (Held(InputNames.Aim)) doswitch();
        if (Held(InputNames.Fire1)) fire();
    }

    /// <summary>
    /// Accepts a button or an axis pushed past the threshold. It reports held, not just pressed, so
    /// actions repeat for as long as their own guards let them.
    /// </summary>
    private static bool Held(string name) => Input.GetButton(name) || Input.GetAxis(name) > AxisPressed;

    public void doswitch()
    {
        if (myanimation!.isPlaying) return;
        if (isA)
        {
            // switchB leads into grip B and switchA back to A; isA flips at once, not when the
            // clip ends.
            myanimation.Play(switchB!.name);
            isA = false;
        }
        else
        {
            myanimation.Play(switchA!.name);
            isA = true;
        }
        myAudioSource!.clip = readySound;
        myAudioSource.loop = false;
        myAudioSource.volume = 1f;
        myAudioSource.Play();
    }

    public void fire()
    {
        if (myanimation!.isPlaying) return;
        var sound = fireSounds[GameRandom.Range(0, fireSounds.Count)];
        fireAudioSource!.clip = sound;
        // Pitch varies from 0.98 to 1.08 so repeated strikes don't sound identical.
        fireAudioSource.pitch = 0.98f + GameRandom.value * 0.1f;
        fireAudioSource.Play();
        var anims = isA ? fireAnimsA : fireAnimsB;
        myanimation.Play(anims[GameRandom.Range(0, anims.Count)].name);
        StartCoroutine(nameof(firedelayed), 0.3f);
    }

    /// <summary>
    /// Delays the hit so it lands during the swing. Damage, range, force and inaccuracy are read
    /// after the wait, so a change made meanwhile counts for this strike.
    /// </summary>
    public IEnumerator firedelayed(float waitTime)
    {
        yield return new WaitForSeconds(waitTime);
        weaponfirer!.FireMelee(new Shot(damage, range, force, inaccuracy));
    }

    public IEnumerator setThrowGrenade()
    {
        retract = true;
        var thrower = grenadethrower!.gameObject;
        // The thrower has to be active before the broadcast, since inactive objects don't receive
        // messages.
        thrower.SetActive(true);
        thrower.BroadcastMessage(GrenadeThrower.ThrowMessage);
        // The knife stays tucked away for exactly the length of the throw clip. Clearing retract
        // then lets Update bring it back without onstart, so the current grip is kept.
        float length = thrower.GetComponent<Animation>()![GrenadeThrower.ThrowState]!.length;
        yield return new WaitForSeconds(length);
        retract = false;
        thrower.SetActive(false);
    }
}
