using System.Collections;
using System.Globalization;
using Stormcover.Engine;
using Stormcover.Engine.UI;

namespace Stormcover.Game.gameplay;

/// <summary>
/// The revive offer's countdown from 10, in real seconds over the slowed fight. It sits on the
/// revive panel, so hiding the panel (the revive button does) ends the countdown with it.
/// </summary>
public sealed class RevivePopUp : Component, ISlowsTime
{
    public static RevivePopUp? instance;

    public const int Seconds = 10;

    public Text timerText = null!;
    public int counter;
    public bool startTimer;

    /// <summary>The panel the countdown hides when it runs out; the game manager's revive panel.</summary>
    public GameObject revivePanel = null!;

    /// <summary>Ring marks lit for the time left, one per mark's share of the countdown; may be empty.</summary>
    public Image[] ring = [];

    public Color ringOn = Color.white;
    public Color ringOff = new(1f, 1f, 1f, 0.15f);

    /// <summary>A tick played on each counted second; may be absent.</summary>
    public AudioSource? tick;

    // Real time at which the shown second began, for the ring's smooth run-down.
    private float _secondStartedAt = -1f;

    private static readonly WaitForSeconds SlowDownDelay = new(1f);
    private static readonly WaitForSecondsRealtime RealSecond = new(1f);

    protected override void Awake() => Registered.FirstWins(ref instance, this);

    protected override void Start()
    {
        counter = Seconds;
        startTimer = false;
        timerText.text = Seconds.ToString(CultureInfo.InvariantCulture);
        _secondStartedAt = -1f;
        PaintRing();
    }

    /// <summary>The countdown runs the fight in slow motion behind the popup.</summary>
    public bool SlowsTime => startTimer;

    /// <summary>Starts the countdown.</summary>
    public void Revive()
    {
        startTimer = true;
        StartCoroutine(nameof(ReviveTimerStart));
    }

    public IEnumerator ReviveTimerStart()
    {
        yield return SlowDownDelay;
        // Slow motion behind the popup, never a full stop.
        Time.timeScale = 0.01f;
        _secondStartedAt = Time.unscaledTime;
        while (startTimer)
        {
            yield return RealSecond;
            if (counter <= 0)
            {
                Close();
                yield break;
            }
            else
            {
                counter -= 1;
                if (tick.IsAlive()) tick.Play();
            }
            _secondStartedAt = Time.unscaledTime;
            timerText.text = counter.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// The offer is turned down, by its "NO THANKS" or by running out: the fight stops behind the
    /// failure screen, which is all that is left.
    /// </summary>
    public void Decline()
    {
        if (!revivePanel.activeSelf) return;
        StopCoroutine(nameof(ReviveTimerStart));
        Close();
    }

    private void Close()
    {
        Time.timeScale = 1f;
        startTimer = false;
        counter = 0;
        timerText.text = "0";
        revivePanel.SetActive(false);
        var gm = GameManager.instance;
        if (gm.IsAlive() && gm.currentLevel is { } level)
            foreach (var enemy in level.enemies)
                if (enemy.IsAlive()) enemy.SetActive(false);
        var controller = LevelController.instance;
        if (controller.IsAlive()) controller.OnReviveDeclined();
    }

    protected override void Update() => PaintRing();

    private void PaintRing()
    {
        if (ring.Length == 0) return;
        // The ring runs down smoothly within each second, so the offer feels urgent.
        float within = startTimer && _secondStartedAt >= 0f ? Mathf.Clamp01(Time.unscaledTime - _secondStartedAt) : 0f;
        float left = Mathf.Clamp01((counter - within) / Seconds);
        int lit = (int)MathF.Ceiling(left * ring.Length - 1e-4f);
        for (int i = 0; i < ring.Length; i++)
            if (ring[i] is { } mark) mark.color = i < lit ? ringOn : ringOff;
    }
}
