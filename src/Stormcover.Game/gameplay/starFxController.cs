using Stormcover.Engine;

#pragma warning disable CS8981 // the game's established lowercase name

namespace Stormcover.Game.gameplay;

/// <summary>
/// The stars of a won level, shown one by one: the first <see cref="delay"/> seconds after the
/// screen comes up, each next one <see cref="delay"/> later, each with a chime a little higher.
/// </summary>
public sealed class starFxController : Component
{
    public GameObject[] starFX = [];

    /// <summary>Stars to show; the level flow writes it before the screen comes up.</summary>
    public int ea;

    public int currentEa;
    public float delay = 0.5f;
    public float currentDelay;
    public bool isEnd;

    /// <summary>Plays the chime of each star; may be absent.</summary>
    public AudioSource? starSound;

    /// <summary>How much higher each next star's chime is.</summary>
    public float pitchStep = 0.12f;

    protected override void Start()
    {
        foreach (var star in starFX)
            if (star.IsAlive()) star.SetActive(false);
        currentEa = 0;
        isEnd = false;
        currentDelay = delay;
    }

    protected override void Update()
    {
        if (isEnd) return;
        currentDelay -= Time.deltaTime;
        if (currentDelay > 0f) return;
        if (currentEa == ea)
        {
            isEnd = true;
            currentEa = 0;
            currentDelay = delay;
            return;
        }
        currentDelay = delay;
        if (currentEa >= 0 && currentEa < starFX.Length && starFX[currentEa].IsAlive())
        {
            starFX[currentEa].SetActive(true);
            if (starSound.IsAlive())
            {
                starSound.pitch = 1f + pitchStep * currentEa;
                starSound.PlayOneShot(starSound.clip);
            }
        }
        currentEa += 1;
    }
}
