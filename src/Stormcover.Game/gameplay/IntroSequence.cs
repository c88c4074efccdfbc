using System.Collections;
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Game.progress;

namespace Stormcover.Game.gameplay;

/// <summary>
/// The intro of the first level: flies the cutscene camera along its shots over the first area,
/// then tells the cutscene manager the intro has ended. It sits on the cutscene manager's object,
/// so skipping (which switches that object off) stops the flight before it can end a second time.
/// On any other level it switches its object off at once.
/// </summary>
public sealed class IntroSequence : Component
{
    /// <summary>One camera move: from where to where, looking from which point to which, in seconds.</summary>
    [Serializable]
    public sealed class Shot
    {
        public Vector3 from;
        public Vector3 to;
        public Vector3 lookFrom;
        public Vector3 lookTo;
        public float seconds = 4f;
    }

    public CutsceneManager? manager;

    /// <summary>The cutscene camera's object; it is moved along the shots.</summary>
    public Transform? cameraRig;

    public List<Shot> shots = new();

    /// <summary>Seconds the last frame is held before the level starts.</summary>
    public float hold = 0.6f;

    private bool _ended;

    /// <summary>True once the intro has handed over to the level.</summary>
    public bool ended => _ended;

    protected override void Start()
    {
        if (LevelManager.selectedLevel != 0)
        {
            gameObject.SetActive(false);
            return;
        }
        StartCoroutine(Fly());
    }

    protected override void Update()
    {
        // The keyboard skips too: Enter or Esc.
        if (_ended || manager is null) return;
        if (Input.GetButtonDown(InputNames.Submit) || Input.GetButtonDown(InputNames.Pause)) manager.SkipCutscene();
    }

    private IEnumerator Fly()
    {
        foreach (var shot in shots)
        {
            float t = 0f;
            while (t < shot.seconds)
            {
                Place(shot, t / shot.seconds);
                yield return null;
                t += Time.deltaTime;
            }
            Place(shot, 1f);
        }
        yield return new WaitForSeconds(hold);
        End();
    }

    private void Place(Shot shot, float k)
    {
        var rig = cameraRig;
        if (rig is null || !rig.gameObject.IsAlive()) return;
        float s = Mathf.SmoothStep(Mathf.Clamp01(k));
        var p = Vector3.Lerp(shot.from, shot.to, s);
        var look = Vector3.Lerp(shot.lookFrom, shot.lookTo, s);
        rig.position = p;
        if ((look - p).LengthSquared() > 1e-6f) rig.rotation = Rotation.LookRotation(look - p);
    }

    /// <summary>The intro is over: the level starts, once, and the intro's screen goes away.</summary>
    public void End()
    {
        if (_ended) return;
        _ended = true;
        manager?.StartLevelOne();
        gameObject.SetActive(false);
    }
}
