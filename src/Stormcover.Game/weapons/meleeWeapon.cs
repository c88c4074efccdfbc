using Stormcover.Game.content.weapons;
using Stormcover.Game.content.soldiers;
using System.Collections;
using Stormcover.Engine;
using Stormcover.Kits.fpsweapons;

namespace Stormcover.Game.weapons;

/// <summary>
/// Gives a weapon a melee strike: on "melee" it plays a random strike with its sound and, a
/// moment later, lands one short hit through the ray firer. Strikes do not overlap.
/// </summary>
public class meleeWeapon : Component
{
    public AudioClip? attackSound;
    public AudioSource? myAudioSource;
    public List<AnimationClip> attackAnims = new();
    public Transform? rayfirer;
    public float firedelay = 0.2f;

    public RayFirer? weaponfirer;
    public Animation? myanimation;

    protected override void Awake()
    {
        myanimation = GetComponent<Animation>();
        weaponfirer = rayfirer?.gameObject.GetComponent<RayFirer>();
    }

    public void melee()
    {
        if (myanimation!.isPlaying) return;
        int index = GameRandom.Range(0, attackAnims.Count);
        myAudioSource!.clip = attackSound;
        myAudioSource.pitch = 0.9f + GameRandom.value * 0.1f;
        myAudioSource.Play();
        myanimation.Play(attackAnims[index].name);
        StartCoroutine(StrikeAfterDelay());
    }

    private IEnumerator StrikeAfterDelay()
    {
        yield return new WaitForSeconds(firedelay);
        weaponfirer!.FireMelee();
    }
}
