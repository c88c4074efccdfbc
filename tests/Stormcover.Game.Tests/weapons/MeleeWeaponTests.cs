/*
 * Builds a striker that owns the ray, a rifle that carries the melee component, and a target
 * within reach, then drives the strike by message in steps of 0.1 s. The component is wired by
 * hand to its clip, sound and ray source, so the test depends on no soldier or gun setup.
 */
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Game.content.soldiers;
using Stormcover.Game.content.weapons;
using Stormcover.Game.weapons;
using Stormcover.Kits.fpsweapons;

namespace Stormcover.Game.Tests.weapons;

public class MeleeWeaponTests
{
    [Fact]
    public void A_strike_hits_after_its_delay_and_a_melee_during_it_starts_nothing()
    {
        var e = new GameEngine(new EngineOptions { RethrowExceptions = true, Seed = 5 });
        meleeWeapon m = null!;
        Stormcover.Kits.character.Health target = null!;
        e.Build(() =>
        {
            var striker = new GameObject("Striker");
            striker.transform.position = new Vector3(0, 1, 0);
            var firer = striker.AddComponent<RayFirer>();
            firer.shot = firer.shot with { damage = 30f, range = 2f, inaccuracy = 0f };
            var weapon = new GameObject("Rifle");
            var anim = weapon.AddComponent<Animation>();
            anim.playAutomatically = false;
            // Two keys at 0 and 0.5 s give the clip a length of half a second, so the second melee
            // message, 0.1 s into the strike, arrives while it is still playing.
            var clip = new AnimationClip("bash").Position("", 0f, Vector3.Zero).Position("", 0.5f, Vector3.UnitZ);
            anim.AddClip(clip);
            weapon.AddComponent<AudioSource>().playOnAwake = false;
            m = weapon.AddComponent<meleeWeapon>();
            m.attackAnims = [clip];
            m.myAudioSource = weapon.GetComponent<AudioSource>();
            m.attackSound = new AudioClip("thud", new float[10], 44100);
            m.rayfirer = striker.transform;

            var dummy = new GameObject("Dummy");
            dummy.transform.position = new Vector3(0, 1, -1);
            // The sphere's near side is 0.6 m from the striker, well inside the ray's 2 m range.
            dummy.AddComponent<SphereCollider>().radius = 0.4f;
            target = dummy.AddComponent<Stormcover.Kits.character.Health>();
        });
        e.Step(0.1);
        m.SendMessage("melee");
        float pitch = m.myAudioSource!.pitch;
        Assert.InRange(pitch, 0.9f, 1.0f);
        e.Step(0.1);
        Assert.Equal(100f, target.health);
        m.SendMessage("melee");
        e.Step(0.1);
        Assert.Equal(70f, target.health);
        // Half a second more would let a second strike land. Had the repeated message started one,
        // health would fall from 70 to 40.
        for (int i = 0; i < 5; i++) e.Step(0.1);
        Assert.Equal(70f, target.health);
    }
}
