using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Fight;
using FourBanners.Game.Hero;

namespace FourBanners.Game.Combat.Bots;

/// <summary>
/// Drives a hero body in place of the player: a bot. It reads the body's fallen and stunned flags every
/// frame, keeps its four skill slots, picks a target among the scene's fighters, and every
/// <see cref="BotTuning.decideEvery"/> seconds of game time decides by its class whether to wander,
/// chase, strike or cast. It moves only through the path agent and acts only through the model's
/// animation parameters and the body's input record, so swings and skills run exactly as the
/// player's do.
/// </summary>
[Requires(typeof(NavMeshAgent))]
[Requires(typeof(New_CC_Player))]
[Requires(typeof(PlayerManager))]
[Requires(typeof(PersonProperties))]
public sealed class AI : Component, IBotBehaviour, IFallen, IDumpValues
{
    public const int SlotCount = 4;

    public PlayerManager? _playerManager;
    public New_CC_Player? _playerController;
    public NavMeshAgent? _navMeshAgent;
    public PersonProperties? _personProperties;
    public Animator? _animator;
    public GameObject? target;

    /// <summary>Slot 1 first skill, 2 second skill, 3 unused, 4 ultimate: taken, and seconds since the cast.</summary>
    public readonly bool[] skillActivated = new bool[SlotCount];
    public readonly float[] skillTimer = new float[SlotCount];

    /// <summary>A skill is being cast: a class that pauses to cast wanders until it is over.</summary>
    public bool isSpellUsed;

    /// <summary>Seconds since the last cast; <see cref="isSpellUsed"/> ends when it passes the cast time.</summary>
    public float castTimer;

    /// <summary>Game time gathered toward the next decision.</summary>
    public float sinceDecision;

    /// <summary>Decisions made so far (the dump shows the bot thinking).</summary>
    public int decisions;

    private BotTuning tuning = null!;
    private BotClass fight = null!;
    private AIController? controller;
    private CapsuleCollider? capsule;
    private bool removalQueued;
    private int pGrounded = -1, pAttack = -1, pDeath = -1, pStunned = -1, pVelocity = -1, pPosY = -1;
    private readonly int[] slotFlag = [-1, -1, -1, -1];

    public bool Fallen => _playerController is { Input.Death: true };

    /// <summary>The class's way of fighting, read when the bot starts.</summary>
    public BotClass Fighting => fight;

    protected override void Awake()
    {
        // Driven only here: no touch controller reads the player's stick into this body, and no room
        // ever hears of it.
        if (GetComponent<New_CC_Controller>() is { } touch)
        {
            touch.Enabled = false;
            World.Destroy(touch);
        }
        GetComponent<INetworkIdentity>()?.MakeLocal();
    }

    protected override void Start()
    {
        _navMeshAgent = GetComponent<NavMeshAgent>();
        _playerController = GetComponent<New_CC_Player>();
        _playerManager = GetComponent<PlayerManager>();
        _personProperties = GetComponent<PersonProperties>();
        _animator = _playerController!.ModelAnimator ?? GameObject.GetComponentInChildren<Animator>();
        capsule = GetComponent<CapsuleCollider>();
        tuning = World.Content().Load<BotTuning>();
        var className = _personProperties!.Class;
        fight = tuning.ForClass(className) ?? throw new InvalidOperationException($"'{GameObject.Name}': bots.json has no way of fighting for the class '{className}'");
        if (_animator != null)
        {
            pGrounded = Index("Grounded");
            pAttack = Index("Attack");
            pDeath = Index("Death");
            pStunned = Index("Stunned");
            pVelocity = Index("velocity");
            pPosY = Index("PosY");
            for (var s = 0; s < SlotCount; s++)
                if (tuning.slots[s].flag.Length > 0) slotFlag[s] = Index(tuning.slots[s].flag);
        }
        controller = AIController.Of(World);
        controller?.AddPlayerToList(GameObject);
        SetBool(pGrounded, true);
    }

    private int Index(string name) => _animator!.HasParameter(name) ? _animator.GetParameterIndex(name) : -1;

    protected override void Update()
    {
        var body = _playerController;
        if (body == null || _navMeshAgent == null) return;
        if (body.Input.Death)
        {
            Dead();
            return;
        }
        if (body.Input.Stunned)
        {
            Stunned();
            return;
        }
        var dt = World.Time.DeltaTime;
        RunSlots(dt);
        target = GetNearPlayer();
        sinceDecision += dt;
        if (sinceDecision + 1e-5f < tuning.decideEvery) return;
        // A long frame still makes one decision; the pace never runs ahead of game time.
        sinceDecision = Math.Min(sinceDecision - tuning.decideEvery, tuning.decideEvery);
        Decide();
    }

    private void Dead()
    {
        _navMeshAgent!.Speed = 0;
        _playerController!.Input.Attack = false;
        SetBool(pAttack, false);
        SetFloat(pPosY, 0);
        SetBool(pDeath, true);
        SetBool(pStunned, false);
        SetBool(pVelocity, false);
        target = null;
        if (removalQueued) return;
        removalQueued = true;
        if (capsule is { IsDestroyed: false }) World.Destroy(capsule);
        capsule = null;
        controller?.RemovePlayerFromList(GameObject);
        World.Destroy(GameObject, tuning.removeAfterDeath);
    }

    private void Stunned()
    {
        _navMeshAgent!.Speed = 0;
        _playerController!.Input.Attack = false;
        SetBool(pStunned, true);
        SetBool(pVelocity, false);
        SetFloat(pPosY, 0);
        SetBool(pAttack, false);
    }

    /// <summary>A skill's flag shows for the one frame of its cast; its slot frees after the slot's cooldown.</summary>
    private void RunSlots(float dt)
    {
        for (var s = 0; s < SlotCount; s++)
        {
            if (!skillActivated[s]) continue;
            SetSkillFlag(s, false);
            skillTimer[s] += dt;
            if (skillTimer[s] > tuning.slots[s].cooldown)
            {
                skillActivated[s] = false;
                skillTimer[s] = 0;
            }
        }
        // Timed from the latest cast, so a second skill cast while the first one's time runs out still holds the bot back its full time.
        if (isSpellUsed)
        {
            castTimer += dt;
            if (castTimer > tuning.castSeconds) isSpellUsed = false;
        }
    }

    /// <summary>
    /// The target: with exactly two fighters, the other one wherever it is; with more, the last living one
    /// in list order nearer than the engage distance, or none.
    /// </summary>
    public GameObject? GetNearPlayer()
    {
        if (controller == null) return null;
        var fighters = controller.Fighters;
        if (fighters.Count == 2)
        {
            var other = fighters[0].Body == GameObject ? fighters[1] : fighters[0];
            return other.Body != GameObject && other.Alive ? other.Body : null;
        }
        GameObject? found = null;
        var here = Transform.Position;
        var reach = tuning.engageDistance * tuning.engageDistance;
        for (var i = 0; i < fighters.Count; i++)
        {
            var f = fighters[i];
            if (f.Body == GameObject || !f.Alive) continue;
            if (Vector3.DistanceSquared(f.Body.Transform.Position, here) < reach) found = f.Body;
        }
        return found;
    }

    private void Decide()
    {
        decisions++;
        var t = target;
        if (t == null || t.IsDestroyed || (fight.pausesToCast && isSpellUsed))
        {
            isChaoticRun();
            return;
        }
        var agent = _navMeshAgent!;
        var here = Transform.Position;
        var there = t.Transform.Position;
        var level = new Vector3(there.X, here.Y, there.Z);
        if (Vector3.DistanceSquared(level, here) > 1e-6f) Transform.LookAt(level);
        agent.Speed = fight.fightSpeed;
        agent.StoppingDistance = tuning.stoppingDistance;
        SetBool(pStunned, false);
        var d = Vector3.Distance(here, there);
        if (d < fight.attackRange)
        {
            SetBool(pVelocity, false);
            SetFloat(pPosY, 0);
            Attack(true);
            var cast = false;
            var near = fight.inRange;
            for (var i = 0; i < near.Count; i++) cast |= TryCast(near[i]);
            if (cast && !fight.pausesToCast) Attack(true);
            // Closing in while swinging: a target that steps back to the edge of the range stays within the blade's reach.
            agent.SetDestination(there);
            return;
        }
        if (d > fight.outOfRange.beyond)
        {
            var far = fight.outOfRange.draws;
            for (var i = 0; i < far.Count; i++) TryCast(far[i]);
        }
        agent.SetDestination(there);
        SetBool(pVelocity, true);
        SetFloat(pPosY, 1);
        Attack(false);
    }

    /// <summary>One try at a skill: 1 in N, and only while its slot is free.</summary>
    private bool TryCast(BotDraw draw)
    {
        var lucky = World.Random.Range(0, draw.oneIn) == 0;
        var s = draw.slot - 1;
        if (!lucky || skillActivated[s]) return false;
        skillActivated[s] = true;
        skillTimer[s] = 0;
        SetSkillFlag(s, true);
        if (fight.pausesToCast)
        {
            Attack(false);
            isSpellUsed = true;
            castTimer = 0;
        }
        return true;
    }

    /// <summary>Wandering: on to a patrol point drawn from the first ones of the scene once the last is reached.</summary>
    public void isChaoticRun()
    {
        var agent = _navMeshAgent!;
        var points = controller?.patrolPoints;
        // A patrol point is walked to its very spot, or the bot would stand short of it for good.
        agent.StoppingDistance = 0;
        if (points is { Count: > 0 } && !agent.PathPending && agent.RemainingDistance < tuning.arriveDistance)
            agent.SetDestination(points[World.Random.Range(0, Math.Min(tuning.patrolPoints, points.Count))]);
        agent.Speed = fight.wanderSpeed;
        SetBool(pStunned, false);
        SetBool(pVelocity, true);
        SetFloat(pPosY, 1);
        Attack(false);
    }

    private void Attack(bool on)
    {
        _playerController!.Input.Attack = on;
        SetBool(pAttack, on);
    }

    private void SetSkillFlag(int slot, bool on)
    {
        var input = _playerController!.Input;
        switch (tuning.slots[slot].flag)
        {
            case "FirstMagic": input.FirstMagic = on; break;
            case "SecondMagic": input.SecondMagic = on; break;
            case "ThirdMagic": input.ThirdMagic = on; break;
            case "Ultimate": input.Ultimate = on; break;
        }
        SetBool(slotFlag[slot], on);
    }

    private void SetBool(int index, bool value)
    {
        if (index >= 0) _animator!.SetBool(index, value);
    }

    private void SetFloat(int index, float value)
    {
        if (index >= 0) _animator!.SetFloat(index, value);
    }

    public void DumpValues(DumpValues v)
    {
        v.Add("class", _personProperties?.Class ?? "");
        v.Add("target", target is { IsDestroyed: false } t ? t.Name : "");
        v.Add("isSpellUsed", isSpellUsed);
        v.Add("decisions", decisions);
        v.Add("fallen", Fallen);
        for (var s = 0; s < SlotCount; s++) v.Add("slot" + (s + 1), skillActivated[s] ? skillTimer[s] : -1f);
    }
}
