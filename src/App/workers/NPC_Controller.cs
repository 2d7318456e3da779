using System.Globalization;
using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Animation;
using Showroom.Engine.Navigation;

/// <summary>
/// Walks a worker from stop to stop of its route with the navigation agent on its object, and at each
/// stop plays an animation of its state machine before walking on. The state machine reports the end of
/// an animation through the bool "clipFinished", which this controller clears and answers by walking to
/// the next stop.
/// </summary>
public class NPC_Controller : Behaviour
{
    public NPC_Waypoints? waypoints;
    public float walkSpeed = 1.2f;
    /// <summary>The speed that gives 1.0 in the animation's "movSpeed".</summary>
    public float runSpeed = 1.9f;
    /// <summary>Cross-fade of every animation change, as a fraction of the playing state's cycle.</summary>
    public float defaultCrossFadeTime = 0.3f;
    /// <summary>Remaining distance at which a stop counts as reached.</summary>
    public float distanceToTarget = 0.5f;
    public int currentWaypoint = -1;
    /// <summary>Seconds to wait before trying again when the agent can reach none of the stops.</summary>
    public float retryDelay = 1f;

    private NavMeshAgent? _agent;
    private Animator? animator;
    private bool isWalking;
    private bool isInitalized;
    private int movingIdName, moveSpeedId, clipFinishedId;

    // The state a forced animation (a reaction to a tap) plays until it has played out; a state it cut
    // short reports its end too, and that report must not send the worker on while the reaction plays.
    private int _forcedState;
    private Vector3 _faceDirection;
    private float _retryIn;
    private bool _warnedUnreachable;

    /// <summary>Whether the worker is walking to a stop.</summary>
    public bool IsWalking => isWalking;

    protected override void OnCreate()
    {
        movingIdName = Animator.StringToHash("Moving");
        moveSpeedId = Animator.StringToHash("movSpeed");
        clipFinishedId = Animator.StringToHash("clipFinished");
    }

    protected override void OnStart()
    {
        isInitalized = true;
        _agent = GetComponent<NavMeshAgent>();
        if (!_agent) Log.Warning("NPC_Controller couldn't find active NavMeshAgent on " + ToString());
        animator = GetComponent<Animator>();
        if (!animator || !animator!.IsActiveAndEnabled) Log.Warning("NPC_Controller couldn't find active Animator on " + ToString());
        ContinueWalking();
    }

    protected override void OnEnable()
    {
        if (isInitalized) ContinueWalking();
    }

    protected override void OnUpdate()
    {
        if (!isInitalized) return;
        if (animator && animator!.GetBool(clipFinishedId))
        {
            animator.SetBool(clipFinishedId, false);
            if (_forcedState != 0 && PlayingState() == _forcedState) return; // a state the reaction cut short ended; the reaction goes on
            _forcedState = 0;
            ContinueWalking();
            return;
        }
        if (_retryIn > 0f)
        {
            _retryIn -= Time.DeltaTime;
            if (_retryIn <= 0f) ContinueWalking();
        }
        if (isWalking && _agent && _agent!.HasPath && _agent.RemainingDistance < distanceToTarget) ReachedWaypoint();
        if (animator)
        {
            float speed = _agent ? _agent!.Velocity.Length() : 0f;
            animator!.SetFloat(moveSpeedId, runSpeed > 0f ? speed / runSpeed : 0f);
        }
        TurnToFace();
    }

    /// <summary>Stops walking and plays the named state (a reaction); the walk goes on when that state has ended.</summary>
    public void ForceAnimation(string nextAnimation)
    {
        isWalking = false;
        if (_agent) _agent!.IsStopped = true;
        PlayState(nextAnimation);
        _forcedState = PlayingState();
    }

    /// <summary>Turns the standing worker towards a world point (the camera that tapped it, a panel); walking again ends it.</summary>
    public void FaceTowards(Vector3 worldPoint)
    {
        var d = worldPoint - Transform.Position;
        d.Y = 0f;
        _faceDirection = d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : Vector3.Zero;
    }

    private void ContinueWalking()
    {
        _retryIn = 0f;
        if (!waypoints || !_agent) return;
        // a refused destination tries the next stop at once, at most once per stop; then later again
        int attempts = Math.Max(1, waypoints!.Count);
        for (int attempt = 0; attempt < attempts; attempt++)
        {
            var target = waypoints.walkRandom ? waypoints.GetRandomWaypoint(currentWaypoint) : waypoints.GetNextWaypoint(currentWaypoint);
            if (!target)
            {
                // every stop is taken: an action, and another try when it ends; with no actions, a try a little later
                if (!RandomAction()) _retryIn = MathF.Max(retryDelay, 0.1f);
                return;
            }
            currentWaypoint = target!.GetID();
            StartWalking();
            if (_agent!.SetDestination(target.Transform.Position)) { _warnedUnreachable = false; return; }
        }
        isWalking = false;
        _agent!.IsStopped = true;
        if (!_warnedUnreachable)
        {
            _warnedUnreachable = true;
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "NPC_Controller on '{0}' can reach none of the waypoints from {1}; it tries again every {2:0.#} s",
                SceneObject.Path, Transform.Position.ToString("0.00", CultureInfo.InvariantCulture), MathF.Max(retryDelay, 0.1f)));
        }
        _retryIn = MathF.Max(retryDelay, 0.1f);
    }

    private void StartWalking()
    {
        isWalking = true;
        _faceDirection = Vector3.Zero;
        _agent!.IsStopped = false;
        PlayState(movingIdName);
        _agent.Speed = walkSpeed;
    }

    private void ReachedWaypoint()
    {
        isWalking = false; // the agent is not stopped: it comes to rest at the stop by itself
        var wp = waypoints ? waypoints!.GetWaypoint(currentWaypoint) : null;
        if (!wp) return;
        if (wp!.skipWaypoint) { ContinueWalking(); return; }
        if (wp.faceForward)
        {
            var f = wp.Transform.Forward;
            f.Y = 0f;
            _faceDirection = f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.Zero;
        }
        if (wp.forceAnimation) PlayState(wp.animationToBePlayed);
        else if (!RandomAction()) ContinueWalking();
    }

    /// <summary>Plays one of the route's actions at random; false when the route has none.</summary>
    private bool RandomAction()
    {
        var names = waypoints ? waypoints!.animations : null;
        if (names is null || names.Length == 0) return false;
        PlayState(names[RandomUtil.Range(0, names.Length)]);
        return true;
    }

    private void PlayState(string state) => PlayState(Animator.StringToHash(state ?? ""));

    private void PlayState(int stateHash)
    {
        if (animator && animator!.IsActiveAndEnabled) animator.CrossFade(stateHash, defaultCrossFadeTime);
    }

    /// <summary>The state the base layer is playing or fading to.</summary>
    private int PlayingState()
    {
        if (!animator) return 0;
        var next = animator!.GetNextAnimatorStateInfo(0);
        return next.NameHash != 0 ? next.NameHash : animator.GetCurrentAnimatorStateInfo(0).NameHash;
    }

    private void TurnToFace()
    {
        if (isWalking || _faceDirection == Vector3.Zero) return;
        if (_agent && _agent!.Velocity.LengthSquared() > 0.01f) return; // still coming to rest: the agent turns it
        float degrees = (_agent ? _agent!.AngularSpeed : 180f) * Time.DeltaTime;
        var look = QuaternionUtil.LookRotation(_faceDirection, Vector3.UnitY);
        Transform.Rotation = QuaternionUtil.RotateTowards(Transform.Rotation, look, degrees);
    }
}
