using System.Collections;
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

// Wandering, panic, shaking and death.
public sealed partial class Character
{
    private const string WalkSpeedParameter = "WalkSpeed";
    private const string ShakingParameter = "Shaking";
    private const string ShockParameter = "Shock";

    /// <summary>Closer than this to its destination, an agent counts as arrived.</summary>
    private const float ArrivedDistance = 0.5f;

    /// <summary>How far from where it stands a wandering character picks its next destination.</summary>
    public const float WanderRadius = 10f;

    /// <summary>A wander target counts when walkable ground lies this close to it.</summary>
    private const float WalkableSearchRadius = 5f;

    /// <summary>Far from any ground every draw fails; the character then stays where it is for this frame.</summary>
    private const int MaxRandomPosAttempts = 30;

    private const float RunAwaySpeed = 3f;

    private const float PanicRadius = 10f;

    [NonSerialized]
    private bool _warnedNoGround;

    protected override void Update()
    {
        if (!m_isAlive || m_agent is null)
            return;
        if (m_canMove)
            MoveToRandomPos();
        if (m_agent.IsStopped)
        {
            SetFloatOnBoth(WalkSpeedParameter, 0f);
            return;
        }

        m_animator?.SetFloat(WalkSpeedParameter, WalkSpeedFor(m_agent.RemainingDistance));
        if (WearsDisguise)
            m_alienAnimator!.SetFloat(WalkSpeedParameter, WalkSpeedFor(m_agent.RemainingDistance));
    }

    /// <summary>"WalkSpeed": 1 running, 0.1 walking, 0 once (nearly) there.</summary>
    private float WalkSpeedFor(float remainingDistance)
    {
        if (remainingDistance <= ArrivedDistance)
            return 0f;
        return m_isRunAway ? 1f : 0.1f;
    }

    /// <summary>
    /// The wandering step: an arrived character either pauses (a wait routine) or walks on at
    /// once, with equal chance; a pending pause blocks new choices. A running one never pauses.
    /// </summary>
    private void MoveToRandomPos()
    {
        var agent = m_agent!;
        if (agent.RemainingDistance >= ArrivedDistance)
            return;
        if (m_isRunAway)
        {
            agent.SetDestination(GetRandomPos());
            isReachedEndPath = false;
            return;
        }

        if (Loop.Random.Value() > 0.5f)
        {
            if (isReachedEndPath)
                return;
            isReachedEndPath = true;
            StopRoutine(WaitTillCoroutine);
            WaitTillCoroutine = StartRoutine(WaitTill(WalkOnAfterPause));
        }
        else if (!isReachedEndPath)
        {
            agent.SetDestination(GetRandomPos());
            isReachedEndPath = false;
        }
    }

    private void WalkOnAfterPause()
    {
        if (m_agent is { IsActiveAndEnabled: true } agent)
            agent.SetDestination(GetRandomPos());
        isReachedEndPath = false;
    }

    /// <summary>
    /// A point up to 10 units away that has walkable ground within 5 units (the point itself, not
    /// the ground point). The draws are bounded: after that the character's own position is used.
    /// </summary>
    private Vector3 GetRandomPos()
    {
        var area = NavArea.Of(Scene);
        var here = Transform.Position;
        for (var attempt = 0; attempt < MaxRandomPosAttempts; attempt++)
        {
            var candidate = here + Loop.Random.InsideUnitSphere() * WanderRadius;
            if (area.SamplePosition(candidate, WalkableSearchRadius, out _))
                return candidate;
        }

        if (!_warnedNoGround)
        {
            _warnedNoGround = true;
            Loop.Log.Warning($"Character '{Name}' finds no walkable ground near {here}; it stays where it is.");
        }

        return here;
    }

    /// <summary>Pauses 2 to 5 seconds, lets the agent arrive, then runs the action (not when the agent left the walkable area).</summary>
    private IEnumerator WaitTill(Action action)
    {
        yield return new WaitForSeconds(Loop.Random.Range(2, 6));
        var agent = m_agent!;
        while (agent.IsActiveAndEnabled && agent.PathPending)
            yield return null;
        while (agent.IsActiveAndEnabled && agent.RemainingDistance >= ArrivedDistance)
        {
            yield return null;
            if (!agent.IsOnNavMesh)
            {
                Loop.Log.Warning("Agent is not on the NavMesh.");
                yield break;
            }
        }

        action();
    }

    /// <summary>Panic: run at speed 3 for 5 to 10 seconds, then shake (see <see cref="DisableMovement"/>).</summary>
    public void RunAway()
    {
        if (!m_isAlive || m_isRunAway)
            return;
        StopRoutine(WaitTillCoroutine);
        WaitTillCoroutine = null;
        m_canMove = true;
        m_isRunAway = true;
        if (m_agent is not null)
            m_agent.Speed = RunAwaySpeed;
        Schedule(nameof(DisableMovement), Loop.Random.Range(5, 11));
    }

    /// <summary>End of the run: stand shaking for 3 to 10 seconds; still counts as running away until then.</summary>
    private void DisableMovement()
    {
        if (!m_isAlive)
            return;
        m_canMove = false;
        StopAgentHere();
        SetBoolOnBoth(ShakingParameter, true);
        Schedule(nameof(ActiveMovement), Loop.Random.Range(3, 11));
    }

    /// <summary>End of the panic: walk again at the character's own speed.</summary>
    private void ActiveMovement()
    {
        if (!m_isAlive)
            return;
        if (m_agent is not null)
            m_agent.IsStopped = false;
        m_canMove = true;
        m_isRunAway = false;
        if (m_agent is not null)
            m_agent.Speed = m_moveSpeed;
        SetBoolOnBoth(ShakingParameter, false);
    }

    /// <summary>Stands shaking until something else moves the character; a panic under way keeps its timers.</summary>
    public void StartShaking()
    {
        if (!m_isAlive)
            return;
        m_canMove = false;
        StopAgentHere();
        SetBoolOnBoth(ShakingParameter, true);
    }

    /// <summary>
    /// Death, once: the agent stops, the body falls and turns grey, the body and garments move to
    /// the layers of a dead character, everyone within 10 units panics, and the death is reported.
    /// </summary>
    public void Die()
    {
        if (!m_isAlive)
            return;
        m_isAlive = false;
        if (m_agent is not null)
        {
            m_agent.IsStopped = true;
            m_agent.Enabled = false;
        }

        m_animator?.SetTrigger(ShockParameter);
        if (WearsDisguise)
            m_alienAnimator!.SetTrigger(ShockParameter);
        m_fullbodyMesh?.SetMaterial(0, m_colorLessMat ?? Material.Fallback);
        MoveDeadBodyLayers();
        ScareCharactersAround();
        RaiseCharacterDie();
    }

    private void MoveDeadBodyLayers()
    {
        if (m_levelScopes is { Length: > 0 } && m_levelScopes[0] == ScopeType.Alien)
        {
            if (WearsDisguise && m_alienAnimator!.GameObject.GetComponentInChildren<SkinnedMeshRenderer>() is { } disguiseMesh)
                disguiseMesh.GameObject.Layer = Layers.Default;
            SetLayer(m_fullbodyMesh, m_itemLayer);
            SetLayer(m_topClothMat, m_itemLayer);
            SetLayer(m_topClothColorlessMat, m_itemLayer);
            SetLayer(m_bottomClothMat, m_itemLayer);
            SetLayer(m_bottomClothColorlessMat, m_itemLayer);
        }
        else
        {
            SetLayer(m_fullbodyMesh, Layers.Default);
            SetLayer(m_topClothMat, Layers.Default);
            SetLayer(m_bottomClothMat, Layers.Default);
        }
    }

    /// <summary>Every character with a collider within the panic radius runs away (the dead and the running ignore it).</summary>
    private void ScareCharactersAround()
    {
        foreach (var collider in PhysicsWorld.Of(Scene).OverlapSphere(Transform.Position, PanicRadius))
        {
            collider.GetComponent<Character>()?.RunAway();
            collider.GetComponentInParent<Character>()?.RunAway();
        }
    }

    private static void SetLayer(Component? part, int layer)
    {
        if (part is not null)
            part.GameObject.Layer = layer;
    }

    private void StopAgentHere()
    {
        if (m_agent is not { IsActiveAndEnabled: true } agent)
            return;
        agent.SetDestination(Transform.Position);
        agent.IsStopped = true;
    }

    /// <summary>A timed call of an operation; a pending call of the same operation is cancelled first.</summary>
    private void Schedule(string operation, float delaySeconds)
    {
        CancelInvoke(operation);
        Invoke(operation, delaySeconds);
    }

    private bool WearsDisguise => m_alienAnimator is { IsDestroyed: false };

    private void SetFloatOnBoth(string name, float value)
    {
        m_animator?.SetFloat(name, value);
        if (WearsDisguise)
            m_alienAnimator!.SetFloat(name, value);
    }

    private void SetBoolOnBoth(string name, bool value)
    {
        m_animator?.SetBool(name, value);
        if (WearsDisguise)
            m_alienAnimator!.SetBool(name, value);
    }
}
