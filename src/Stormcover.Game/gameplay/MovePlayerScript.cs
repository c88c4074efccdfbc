using System.Collections;
using Stormcover.Engine;
using Stormcover.Kits.character;

namespace Stormcover.Game.gameplay;

/// <summary>
/// Runs the player along the navigation mesh to a wave's position. Enabling it starts a run; on
/// arrival it gives the character back to the kit, tells the level controller and disables itself.
/// </summary>
public sealed class MovePlayerScript : Component
{
    /// <summary>Arrival is a remaining distance below this, in world units.</summary>
    private const float ArrivalDistance = 0.5f;

    public GameObject? destination;

    /// <summary>The camera used during the run.</summary>
    public GameObject autoRunCamera = null!;

    public NavMeshAgent? agent;
    public Animator? animator;

    /// <summary>True while the agent runs to the destination; arrival is only tested then.</summary>
    public bool moveCheck;

    public GameObject? cover;
    public GameObject? barrier;

    /// <summary>True from the enabling until the arrival.</summary>
    public bool autorun;

    protected override void Start()
    {
        moveCheck = false;
        animator = GetComponent<Animator>();
        agent = GetComponent<NavMeshAgent>();
    }

    protected override void OnEnable()
    {
        autoRunCamera.SetActive(true);
        autorun = true;
        moveCheck = false;
        StartCoroutine(nameof(MovePlayer));
    }

    private static readonly WaitForSeconds SetOffDelay = new(2.5f);

    public IEnumerator MovePlayer()
    {
        if (cover.IsAlive()) cover.SetActive(false);
        if (barrier.IsAlive()) barrier.SetActive(false);
        yield return SetOffDelay;

        SetKitControl(false, includeMotor: false);
        if (agent is not null) agent.enabled = true;
        moveCheck = true;
        animator?.SetFloat(Motor.Params.MovementZ, 1f);
        animator?.SetFloat(Motor.Params.MovementSpeed, 1f);
        if (destination.IsAlive()) agent?.SetDestination(destination.transform.position);
        var motor = GetComponent<Motor>();
        if (motor is not null) motor.enabled = false;
        autoRunCamera.SetActive(true);
        if (cover.IsAlive()) cover.SetActive(true);
    }

    /// <summary>
    /// Sends the player to a new position. A run already under way turns to it at once; one still
    /// getting ready takes the new position when it sets off; otherwise a new run starts.
    /// </summary>
    public void RunTo(GameObject newDestination, GameObject? newCover)
    {
        destination = newDestination;
        cover = newCover;
        if (!enabled)
        {
            enabled = true;
            return;
        }
        if (!moveCheck) return;
        if (cover.IsAlive()) cover.SetActive(true);
        if (agent is not null && agent.enabled) agent.SetDestination(newDestination.transform.position);
    }

    /// <summary>Stops a run where it is (the level is over): no arrival follows.</summary>
    public void Halt()
    {
        if (!enabled) return;
        StopCoroutine(nameof(MovePlayer));
        if (moveCheck)
        {
            if (agent is not null) agent.enabled = false;
            animator?.SetFloat(Motor.Params.MovementZ, 0f);
            animator?.SetFloat(Motor.Params.MovementSpeed, 0f);
            var motor = GetComponent<Motor>();
            if (motor is not null) motor.enabled = true;
        }
        if (autoRunCamera.IsAlive()) autoRunCamera.SetActive(false);
        autorun = false;
        moveCheck = false;
        enabled = false;
    }

    protected override void Update()
    {
        if (!moveCheck || agent is null || !(agent.remainingDistance < ArrivalDistance)) return;

        var controller = LevelController.instance;
        if (controller.IsAlive())
        {
            controller.levelLoad = true;
            controller.waveLoadComplete = true;
        }
        if (barrier.IsAlive()) barrier.SetActive(true);
        agent.enabled = false;
        Invoke(nameof(AdjustCamera), 0.3f);
        SetKitControl(true, includeMotor: true);
        autoRunCamera.SetActive(false);
        autorun = false;
        moveCheck = false;
        enabled = false;
    }

    /// <summary>The main camera takes the run camera's final local rotation.</summary>
    public void AdjustCamera()
    {
        var main = Camera.main;
        if (main.IsAlive() && autoRunCamera.IsAlive())
            main.transform.localRotation = autoRunCamera.transform.localRotation;
    }

    private void SetKitControl(bool on, bool includeMotor)
    {
        if (includeMotor)
        {
            var motor = GetComponent<Motor>();
            if (motor is not null) motor.enabled = on;
        }
        var input = GetComponent<PlayerInput>();
        if (input is not null) input.enabled = on;
        var controller = GetComponent<CharacterController>();
        if (controller is not null) controller.enabled = on;
        var actor = GetComponent<Actor>();
        if (actor is not null) actor.enabled = on;
    }
}
