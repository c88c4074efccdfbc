/*
 * Holds an engine's particles and light flashes in two fixed arrays and moves them on once per
 * frame. Gameplay calls Spawn, Tracer or Flash, which fill the arrays through recipes of
 * hard-coded colours, speeds and lifetimes; Simulate then adds what the registered emitters and
 * rain areas owe for the frame, steps the particles and removes the expired ones. Live entries
 * fill the front of each array up to its count, and removal moves the last entry into the gap, so
 * order is not kept. A renderer reads the result through Particles and Flashes.
 */
using System.Numerics;

namespace Stormcover.Engine;

/// <summary>
/// Simulates every particle and brief light flash of an engine after the frame's updates, in game
/// time. It draws from its own random source, seeded from the engine's, so a change of quality
/// (and with it of particle counts) never shifts the game's own random numbers.
/// </summary>
public sealed class ParticleSystem : IFrameSystem
{
    /// <summary>
    /// Size of the pool, allocated once. Emit drops whatever does not fit, so raising emitter rates
    /// or rain can starve later effects of room.
    /// </summary>
    public const int Capacity = 8192;
    public const int FlashCapacity = 16;

    /// <summary>
    /// Drops per second at intensity 1 and a particle factor of 1, whatever the area of the rain
    /// box; a wider box therefore gets thinner rain.
    /// </summary>
    private const float RainDropsPerSecond = 900f;
    private const float RainSpeed = 16f;

    private readonly GameEngine _engine;
    private readonly Particle[] _items = new Particle[Capacity];
    private readonly LightFlash[] _flashes = new LightFlash[FlashCapacity];
    private int _count;
    private int _flashCount;

    private ParticleSystem(GameEngine engine)
    {
        _engine = engine;
        // Derives a different seed from the engine's, so the two sources don't run in step: seed 1
        // gives 38. An overflow wraps round instead of throwing, and the same engine seed gives
        // the same particle seed.
        Random = new RandomSource(unchecked(engine.Random.Seed * 31 + 7));
    }

    /// <summary>The particle system of an engine, made on first use.</summary>
    public static ParticleSystem Of(GameEngine engine)
    {
        var s = engine.GetSystem<ParticleSystem>();
        if (s is null)
        {
            s = new ParticleSystem(engine);
            engine.AddSystem(s);
        }
        return s;
    }

    /// <summary>
    /// The recipes draw from this in the order their fields are written, so reordering those fields
    /// or adding a draw changes how later effects look for a given seed.
    /// </summary>
    public RandomSource Random { get; }

    /// <summary>
    /// Off where nothing will ever draw the particles (a headless run): nothing is emitted,
    /// flashed or simulated. They are only looks, drawing from their own random source, so the
    /// game plays the same.
    /// </summary>
    public bool Enabled { get; set; } = true;

    public int Count => _count;

    /// <summary>
    /// A view straight into the pool, not a copy. Simulate moves entries about and changes the
    /// count, so take it afresh for each use.
    /// </summary>
    public ReadOnlySpan<Particle> Particles => _items.AsSpan(0, _count);

    public ReadOnlySpan<LightFlash> Flashes => _flashes.AsSpan(0, _flashCount);

    /// <summary>
    /// Looked up at each use, so a change of quality level takes effect with the next effect or
    /// frame.
    /// </summary>
    private GraphicsQuality Quality => GraphicsQuality.Get(_engine.QualityLevel);

    /// <summary>Adds a particle; when the pool is full the particle is dropped.</summary>
    public void Emit(in Particle p)
    {
        if (_count >= Capacity || !Enabled) return;
        _items[_count++] = p;
    }

    /// <summary>
    /// Adds a light flash. Unlike Emit it does not drop the new one when the array is full: it
    /// overwrites the flash that is dimmest at its current age, the first of them on a tie.
    /// </summary>
    public void Flash(Vector3 position, Color color, float intensity, float range, float life)
    {
        if (!Enabled) return;
        var f = new LightFlash { position = position, color = color, intensity = intensity, range = range, life = life };
        if (_flashCount < FlashCapacity) { _flashes[_flashCount++] = f; return; }
        int weakest = 0;
        for (int i = 1; i < _flashCount; i++)
            if (_flashes[i].CurrentIntensity < _flashes[weakest].CurrentIntensity) weakest = i;
        _flashes[weakest] = f;
    }

    /// <summary>
    /// Resets the counts alone; old entries stay in the arrays but lie outside the spans. Fractions
    /// saved up in emitters and rain areas are kept, as they live on those components.
    /// </summary>
    public void Clear()
    {
        _count = 0;
        _flashCount = 0;
    }

    // One-shot effects ---------------------------------------------------------------------

    /// <summary>Spawns an effect; <paramref name="direction"/> is the muzzle's aim or the hit surface's normal.</summary>
    public void Spawn(EffectKind kind, Vector3 position, Vector3 direction)
    {
        // Returning here also skips the random draws of the recipes, not just the emission.
        if (!Enabled) return;
        // The recipes need a unit vector. A direction shorter than 0.0001 (1e-8 squared) becomes
        // straight up, since normalising a zero vector would give NaN and spread it into the
        // velocities.
        var dir = direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : Vector3.UnitY;
        var q = Quality;
        switch (kind)
        {
            case EffectKind.MuzzleFlash: MuzzleFlash(position, dir, q); break;
            case EffectKind.HitSparks: HitSparks(position, dir, q); break;
            case EffectKind.BloodPuff: BloodPuff(position, dir, q); break;
            case EffectKind.Explosion: Explosion(position, q); break;
            case EffectKind.Dust: Dust(position, dir, q); break;
        }
    }

    /// <summary>A bullet's streak of light between two points.</summary>
    public void Tracer(Vector3 from, Vector3 to)
    {
        // The beam has no velocity and spans both points at once, so the shot appears as a line
        // that thins and fades over 0.07 seconds. It is emitted at every quality level.
        Emit(new Particle
        {
            look = ParticleLook.Beam,
            position = from,
            end = to,
            life = 0.07f,
            color = new Color(1f, 0.85f, 0.5f, 0.9f),
            endColor = new Color(1f, 0.6f, 0.25f, 0f),
            size = 0.035f,
            endSize = 0.02f,
        });
    }

    /// <summary>
    /// One still glow, a few fast flecks, slower smoke and a light, with the counts scaled by
    /// quality but the main glow always asked for. The flecks stay close to the barrel: at most 8
    /// m/s for 0.09 s is 0.72 m, before drag.
    /// </summary>
    private void MuzzleFlash(Vector3 p, Vector3 dir, GraphicsQuality q)
    {
        Emit(new Particle
        {
            look = ParticleLook.Glow,
            position = p + dir * 0.08f,
            life = 0.06f,
            color = new Color(1f, 0.92f, 0.65f, 1f),
            endColor = new Color(1f, 0.5f, 0.1f, 0f),
            size = 0.45f,
            endSize = 0.25f,
        });
        int n = q.Particles(6);
        for (int i = 0; i < n; i++)
            Emit(new Particle
            {
                look = ParticleLook.Glow,
                position = p,
                velocity = Cone(dir, 0.25f) * Random.Range(3f, 8f),
                life = Random.Range(0.04f, 0.09f),
                drag = 6f,
                color = new Color(1f, 0.8f, 0.4f, 1f),
                endColor = new Color(1f, 0.35f, 0.05f, 0f),
                size = Random.Range(0.08f, 0.16f),
                endSize = 0.03f,
            });
        int s = q.Particles(3);
        for (int i = 0; i < s; i++)
            Emit(new Particle
            {
                look = ParticleLook.Puff,
                position = p + dir * 0.15f,
                velocity = Cone(dir, 0.5f) * Random.Range(0.6f, 1.5f),
                life = Random.Range(0.4f, 0.8f),
                drag = 2f,
                gravity = -0.6f,
                color = new Color(0.75f, 0.75f, 0.72f, 0.35f),
                endColor = new Color(0.8f, 0.8f, 0.78f, 0f),
                size = 0.1f,
                endSize = 0.45f,
            });
        Flash(p + dir * 0.2f, new Color(1f, 0.75f, 0.4f), 2.5f, 7f, 0.07f);
    }

    /// <summary>
    /// Sparks, one glow and slow grey puffs off a surface. The spreads, 0.9 and 0.6, are below 1,
    /// so each particle starts out on the normal's side and none heads into the wall.
    /// </summary>
    private void HitSparks(Vector3 p, Vector3 normal, GraphicsQuality q)
    {
        int n = q.Particles(14);
        for (int i = 0; i < n; i++)
            Emit(new Particle
            {
                look = ParticleLook.Streak,
                position = p,
                velocity = Cone(normal, 0.9f) * Random.Range(3f, 9f),
                life = Random.Range(0.2f, 0.45f),
                gravity = 9.8f,
                drag = 1.5f,
                stretch = 0.025f,
                color = new Color(1f, 0.9f, 0.55f, 1f),
                endColor = new Color(1f, 0.35f, 0.05f, 0f),
                size = 0.025f,
                endSize = 0.015f,
            });
        Emit(new Particle
        {
            look = ParticleLook.Glow,
            position = p + normal * 0.05f,
            life = 0.08f,
            color = new Color(1f, 0.85f, 0.5f, 1f),
            endColor = new Color(1f, 0.5f, 0.1f, 0f),
            size = 0.3f,
            endSize = 0.1f,
        });
        int d = q.Particles(4);
        for (int i = 0; i < d; i++)
            Emit(new Particle
            {
                look = ParticleLook.Puff,
                position = p,
                velocity = Cone(normal, 0.6f) * Random.Range(0.5f, 1.6f),
                life = Random.Range(0.5f, 0.9f),
                drag = 2.5f,
                gravity = 0.4f,
                color = new Color(0.62f, 0.58f, 0.52f, 0.45f),
                endColor = new Color(0.7f, 0.66f, 0.6f, 0f),
                size = 0.1f,
                endSize = 0.4f,
            });
    }

    /// <summary>
    /// Two layers: a mist that drag soon slows as it grows and fades, and small drops without drag
    /// that fall in an arc. The drops end at alpha 0.6, so they vanish abruptly instead of fading
    /// out.
    /// </summary>
    private void BloodPuff(Vector3 p, Vector3 dir, GraphicsQuality q)
    {
        int n = q.Particles(10);
        for (int i = 0; i < n; i++)
            Emit(new Particle
            {
                look = ParticleLook.Puff,
                position = p,
                velocity = Cone(dir, 0.7f) * Random.Range(0.8f, 3f),
                life = Random.Range(0.35f, 0.7f),
                drag = 3f,
                gravity = 3f,
                color = new Color(0.55f, 0.04f, 0.04f, 0.9f),
                endColor = new Color(0.35f, 0.02f, 0.02f, 0f),
                size = Random.Range(0.06f, 0.12f),
                endSize = 0.3f,
            });
        int drops = q.Particles(8);
        for (int i = 0; i < drops; i++)
            Emit(new Particle
            {
                look = ParticleLook.Puff,
                position = p,
                velocity = Cone(dir, 0.8f) * Random.Range(2f, 4.5f),
                life = Random.Range(0.3f, 0.6f),
                gravity = 9.8f,
                color = new Color(0.45f, 0.02f, 0.02f, 1f),
                endColor = new Color(0.3f, 0.01f, 0.01f, 0.6f),
                size = 0.04f,
                endSize = 0.03f,
            });
    }

    /// <summary>
    /// Layers a single large glow, fire, smoke, sparks and debris, and takes no direction because
    /// it bursts to all sides. Smoke lives 1.6 to 3.2 seconds against at most 0.8 for fire, so it
    /// remains when the flames are gone.
    /// </summary>
    private void Explosion(Vector3 p, GraphicsQuality q)
    {
        Emit(new Particle
        {
            look = ParticleLook.Glow,
            position = p + Vector3.UnitY * 0.5f,
            life = 0.18f,
            color = new Color(1f, 0.95f, 0.8f, 1f),
            endColor = new Color(1f, 0.5f, 0.1f, 0f),
            size = 4f,
            endSize = 5f,
        });
        int fire = q.Particles(26);
        for (int i = 0; i < fire; i++)
            Emit(new Particle
            {
                look = ParticleLook.Glow,
                position = p + Ball() * 0.6f,
                velocity = Ball() * Random.Range(2f, 6f) + Vector3.UnitY * 2.5f,
                life = Random.Range(0.35f, 0.8f),
                drag = 3f,
                gravity = -1.5f,
                color = new Color(1f, 0.7f, 0.25f, 1f),
                endColor = new Color(0.7f, 0.12f, 0.02f, 0f),
                size = Random.Range(0.5f, 0.9f),
                endSize = Random.Range(1.2f, 2f),
            });
        int smoke = q.Particles(22);
        for (int i = 0; i < smoke; i++)
            Emit(new Particle
            {
                look = ParticleLook.Puff,
                position = p + Ball() * 0.8f + Vector3.UnitY * 0.4f,
                velocity = Ball() * Random.Range(1f, 3f) + Vector3.UnitY * Random.Range(1.5f, 3f),
                life = Random.Range(1.6f, 3.2f),
                drag = 1.4f,
                gravity = -0.3f,
                color = new Color(0.2f, 0.18f, 0.16f, 0.75f),
                endColor = new Color(0.45f, 0.43f, 0.4f, 0f),
                size = Random.Range(0.8f, 1.3f),
                endSize = Random.Range(2.5f, 3.6f),
            });
        int sparks = q.Particles(30);
        for (int i = 0; i < sparks; i++)
            Emit(new Particle
            {
                look = ParticleLook.Streak,
                position = p + Vector3.UnitY * 0.3f,
                velocity = (Ball() + Vector3.UnitY * 0.6f) * Random.Range(6f, 16f),
                life = Random.Range(0.4f, 1.1f),
                gravity = 9.8f,
                drag = 0.8f,
                stretch = 0.03f,
                color = new Color(1f, 0.85f, 0.45f, 1f),
                endColor = new Color(1f, 0.3f, 0.05f, 0f),
                size = 0.04f,
                endSize = 0.02f,
            });
        // Adding a full unit of up to a point in the unit ball gives a vertical part between 0 and
        // 2, so debris never starts downwards. Its heavy gravity then pulls it back, with no test
        // against the ground.
        int debris = q.Particles(12);
        for (int i = 0; i < debris; i++)
            Emit(new Particle
            {
                look = ParticleLook.Puff,
                position = p + Vector3.UnitY * 0.3f,
                velocity = (Ball() + Vector3.UnitY) * Random.Range(4f, 9f),
                life = Random.Range(0.8f, 1.4f),
                gravity = 14f,
                color = new Color(0.12f, 0.1f, 0.08f, 1f),
                endColor = new Color(0.12f, 0.1f, 0.08f, 0.8f),
                size = Random.Range(0.06f, 0.14f),
                endSize = 0.08f,
            });
        Flash(p + Vector3.UnitY, new Color(1f, 0.6f, 0.25f), 6f, 18f, 0.5f);
    }

    private void Dust(Vector3 p, Vector3 dir, GraphicsQuality q)
    {
        int n = q.Particles(10);
        for (int i = 0; i < n; i++)
        {
            var v = Cone(dir, 1.2f) * Random.Range(0.4f, 1.4f);
            // Flattens the cloud so it rolls outwards more than it rises; a vertical speed of 1
            // becomes 0.4.
            v.Y *= 0.4f;
            Emit(new Particle
            {
                look = ParticleLook.Puff,
                position = p + Flat() * 0.3f,
                velocity = v,
                life = Random.Range(0.8f, 1.5f),
                drag = 1.8f,
                gravity = -0.15f,
                color = new Color(0.76f, 0.68f, 0.55f, 0.55f),
                endColor = new Color(0.8f, 0.74f, 0.62f, 0f),
                size = Random.Range(0.2f, 0.35f),
                endSize = Random.Range(0.8f, 1.2f),
            });
        }
    }

    // Continuous sources --------------------------------------------------------------------

    private void RunEmitter(ParticleEmitter e, float dt, GraphicsQuality q)
    {
        // Leaves before the sum grows, so an emitter that is off builds up no backlog to release
        // when switched on again.
        if (!e.emitting) return;
        e.accumulator += e.rate * q.particleFactor * dt;
        int n = (int)e.accumulator;
        if (n <= 0) return;
        e.accumulator -= n;
        var origin = e.transform.position;
        float s = e.size;
        for (int i = 0; i < n; i++)
        {
            var at = origin + Flat() * e.radius;
            // The kinds differ in look, speed, life and growth; each has negative gravity and so
            // speeds up on its way up. Smoke takes the default arm, as does any value without an
            // arm of its own.
            Particle p = e.kind switch
            {
                EmitterKind.Fire => new Particle
                {
                    look = ParticleLook.Glow,
                    position = at,
                    velocity = new Vector3(0, Random.Range(1.2f, 2.2f), 0) + Flat() * 0.3f,
                    life = Random.Range(0.35f, 0.7f),
                    drag = 1f,
                    gravity = -1f,
                    color = new Color(1f, 0.75f, 0.3f, 0.95f),
                    endColor = new Color(0.8f, 0.15f, 0.02f, 0f),
                    size = 0.35f * s,
                    endSize = 0.1f * s,
                },
                EmitterKind.Steam => new Particle
                {
                    look = ParticleLook.Puff,
                    position = at,
                    velocity = new Vector3(0, Random.Range(0.5f, 1f), 0) + Flat() * 0.2f,
                    life = Random.Range(1.5f, 2.5f),
                    drag = 0.6f,
                    gravity = -0.2f,
                    color = new Color(0.85f, 0.88f, 0.92f, 0.25f),
                    endColor = new Color(0.9f, 0.92f, 0.95f, 0f),
                    size = 0.25f * s,
                    endSize = 1.1f * s,
                },
                EmitterKind.Embers => new Particle
                {
                    look = ParticleLook.Glow,
                    position = at,
                    velocity = new Vector3(0, Random.Range(1f, 2.5f), 0) + Flat() * 0.6f,
                    life = Random.Range(0.8f, 1.6f),
                    drag = 0.5f,
                    gravity = -0.5f,
                    color = new Color(1f, 0.65f, 0.2f, 1f),
                    endColor = new Color(1f, 0.2f, 0f, 0f),
                    size = 0.05f * s,
                    endSize = 0.02f * s,
                },
                _ => new Particle
                {
                    look = ParticleLook.Puff,
                    position = at,
                    velocity = new Vector3(0, Random.Range(0.8f, 1.4f), 0) + Flat() * 0.25f,
                    life = Random.Range(2.5f, 4f),
                    drag = 0.4f,
                    gravity = -0.15f,
                    color = new Color(0.3f, 0.29f, 0.28f, 0.55f),
                    endColor = new Color(0.55f, 0.55f, 0.55f, 0f),
                    size = 0.35f * s,
                    endSize = 1.8f * s,
                },
            };
            // Wind joins the starting velocity only, so drag wears it down with the rest and a
            // later change of wind does not reach particles already in the air.
            p.velocity += e.wind;
            p.color *= e.tint;
            p.endColor *= e.tint;
            Emit(p);
        }
    }

    private void RunRain(RainArea r, float dt, GraphicsQuality q)
    {
        // Same carrying of fractions as in RunEmitter. At intensity 0.7, factor 1 and 60 frames a
        // second a frame is owed 10.5 drops, so it emits 10 and then 11 in turn.
        r.accumulator += RainDropsPerSecond * Math.Clamp(r.intensity, 0f, 1f) * q.particleFactor * dt;
        int n = (int)r.accumulator;
        if (n <= 0) return;
        r.accumulator -= n;
        var c = r.transform.position;
        var size = r.size;
        // The box is measured up from the ground height; the object's own height plays no part,
        // just its X and Z.
        float top = r.groundHeight + size.Y;
        for (int i = 0; i < n; i++)
        {
            // Drops start at random heights in the upper half of the box, so they don't fall in
            // visible sheets. With the default size over ground 0 that is between 6 and 12.
            var at = new Vector3(c.X + Random.Range(-0.5f, 0.5f) * size.X, top - Random.Range(0f, size.Y * 0.5f),
                c.Z + Random.Range(-0.5f, 0.5f) * size.Z);
            // No gravity or drag is set, so a drop keeps its speed of 14.4 to 17.6 m/s. Within its
            // 3 seconds even the slowest falls 43.2 m; in a taller box some would expire in the
            // air without a splash.
            Emit(new Particle
            {
                look = ParticleLook.Drop,
                position = at,
                velocity = new Vector3(r.wind.X, -RainSpeed * Random.Range(0.9f, 1.1f), r.wind.Z),
                life = 3f,
                stretch = 0.035f,
                groundHeight = r.groundHeight,
                splashes = true,
                color = new Color(0.75f, 0.82f, 0.95f, 0.38f),
                endColor = new Color(0.75f, 0.82f, 0.95f, 0.38f),
                size = 0.012f,
                endSize = 0.012f,
            });
        }
    }

    /// <summary>
    /// A small puff that widens and fades just above the ground. It leaves the splashes flag unset,
    /// so a splash cannot cause another.
    /// </summary>
    private void Splash(Vector3 at)
    {
        Emit(new Particle
        {
            look = ParticleLook.Puff,
            position = at + Vector3.UnitY * 0.02f,
            life = 0.18f,
            color = new Color(0.8f, 0.86f, 0.96f, 0.4f),
            endColor = new Color(0.8f, 0.86f, 0.96f, 0f),
            size = 0.04f,
            endSize = 0.16f,
        });
    }

    // Frame ----------------------------------------------------------------------------------

    void IFrameSystem.AfterUpdate() => Simulate(_engine.TimeState.DeltaTime);

    /// <summary>
    /// Particles belong to the engine and not to a scene, so without this they would carry on into
    /// the next one.
    /// </summary>
    void IFrameSystem.OnSceneUnload() => Clear();

    /// <summary>Runs the emitters and moves every particle by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        // While disabled, entries already in the arrays are neither aged nor removed; they stay
        // until it is enabled again or Clear is called.
        if (dt <= 0f || !Enabled) return;
        var q = Quality;
        var reg = RenderRegistry.Of(_engine);
        var emitters = reg.Emitters;
        // Sources run before the stepping loop, so what they emit is aged and moved in this same
        // call.
        for (int i = 0; i < emitters.Count; i++) RunEmitter(emitters[i], dt, q);
        var rain = reg.RainAreas;
        for (int i = 0; i < rain.Count; i++) RunRain(rain[i], dt, q);

        // Runs backwards so that removal is safe: the entry moved into slot i comes from the end
        // and has been stepped already. With 5 entries and slot 2 expiring, entry 4 moves to slot
        // 2 and the loop goes on to slot 1.
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var p = ref _items[i];
            p.age += dt;
            bool dead = p.age >= p.life;
            if (!dead)
            {
                // Velocity changes before position, so the move uses this frame's new speed.
                // Gravity 9.8 over 0.02 s takes 0.196 off the vertical speed.
                p.velocity.Y -= p.gravity * dt;
                // The floor at zero matters on long frames: drag 6 over 0.2 s gives 1 - 1.2, which
                // would otherwise throw the particle backwards.
                if (p.drag > 0f) p.velocity *= MathF.Max(0f, 1f - p.drag * dt);
                p.position += p.velocity * dt;
                if (p.splashes && p.position.Y <= p.groundHeight)
                {
                    dead = true;
                    // Copied out before the removal, because p refers to slot i itself and would
                    // then show the entry moved into it. The height is set to the ground, as the
                    // drop may have passed below it.
                    var at = new Vector3(p.position.X, p.groundHeight, p.position.Z);
                    // Removing the drop first frees a slot, so the splash fits even in a full
                    // pool. It is added at the end, behind the loop, and gets its first step next
                    // frame.
                    _items[i] = _items[--_count];
                    Splash(at);
                    // Skips the removal below, which would otherwise take out the entry just moved
                    // into this slot.
                    continue;
                }
            }
            if (dead) _items[i] = _items[--_count];
        }

        for (int i = _flashCount - 1; i >= 0; i--)
        {
            _flashes[i].age += dt;
            if (_flashes[i].age >= _flashes[i].life) _flashes[i] = _flashes[--_flashCount];
        }
    }

    // Random shapes ---------------------------------------------------------------------------

    private Vector3 Ball()
    {
        while (true)
        {
            var v = new Vector3(Random.Range(-1f, 1f), Random.Range(-1f, 1f), Random.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    /// <summary>
    /// A random point in the flat unit disc. The square root keeps the spread even: a quarter of
    /// the draws land within half the radius, which holds a quarter of the area.
    /// </summary>
    private Vector3 Flat()
    {
        float a = Random.Range(0f, MathF.Tau);
        float r = MathF.Sqrt(Random.Value);
        return new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
    }

    /// <summary>A unit direction within roughly <paramref name="spread"/> (radians-ish) of <paramref name="axis"/>.</summary>
    private Vector3 Cone(Vector3 axis, float spread)
    {
        // The axis must have length 1 for the spread to hold. Below 1 the widest angle is the
        // arcsine of the spread, so 0.25 gives about 14 degrees and 0.9 about 64; above 1, as Dust
        // uses, any direction can come out and the sum can near zero, where the axis is returned
        // instead.
        var v = axis + Ball() * spread;
        return v.LengthSquared() < 1e-8f ? axis : Vector3.Normalize(v);
    }
}
