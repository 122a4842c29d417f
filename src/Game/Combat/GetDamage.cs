using System.Globalization;
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Fight;
using FourBanners.Game.Hero;
using FourBanners.Game.Hero.Hud;
using FourBanners.Game.Platform;
using FourBanners.Net;

namespace FourBanners.Game.Combat;

/// <summary>
/// The hero's damage intake: every way a hero can be hurt ends here. The same sources as a creep's
/// intake, with the hero's own formulas: some hits pierce armor, the least hit is 1, a mage's shield
/// drinks damage from mana, a warrior's guard halves it, and online only the owner's copy changes health.
/// </summary>
[Requires(typeof(PlayerManager))]
public partial class GetDamage : DamageIntake, IHeroIntake
{
    public const int HeroLayer = 8;

    public IHealingRune? _healingRune;
    public New_CC_Player? Player;
    public Death? PlayerDeath;
    public bool GetHitReactionVar;
    public float getHitReactionTimer;
    public string playerClass = "";
    public bool magicShieldState;
    bool IHeroIntake.magicShieldState { get => magicShieldState; set => magicShieldState = value; }
    public Template? magicShieldHitEffect;
    public float playerSpeed;
    public PlayerManager? playerProperties;
    public IKillFeed? whoKilledYou;
    public IArenaStatistics? _arenaStatistics;
    public AudioSource? _audioSource;
    public ICameraShake? camShake;

    /// <summary>Seconds the get-hit state shows.</summary>
    public float getHitDuration = 0.5f;

    /// <summary>Camera shake length of a hit on the player's hero.</summary>
    public float cameraShakeDuration = 0.25f;

    public Color ownNumberColor = Color.Red, otherNumberColor = Color.Yellow;

    private PersonProperties? stats;
    private bool isBot;

    protected override void Start()
    {
        _healingRune = GetComponent<IHealingRune>();
        Player = GetComponent<New_CC_Player>();
        PlayerDeath = GetComponent<Death>();
        stats = GetComponent<PersonProperties>();
        playerClass = stats?.Class ?? "";
        playerProperties = GetComponent<PlayerManager>();
        isBot = GetComponent<IBotBehaviour>() != null;
        whoKilledYou = World.Objects.Find("DeathList")?.GetComponent<IKillFeed>();
        _arenaStatistics = GetComponent<IArenaStatistics>();
        if (Transform.ChildCount > 0) _audioSource = Transform.GetChild(0).GameObject.GetComponent<AudioSource>();
        _audioSource ??= GetComponent<AudioSource>();
        camShake = World.Objects.FindWithTag(Tags.MainCamera)?.GetComponent<ICameraShake>();
    }

    private bool Online => World.Multiplayer().IsConnected;
    private bool IsMine => playerProperties?.IsMine ?? true;
    private bool IsDead => Player?.Input.Death ?? false;

    public bool CheckCurrentHealth() => playerProperties != null && playerProperties.Health > 0;

    /// <summary>The melee entry, called by an attacker's swing ray with the attacker's root capsule and the kind "axe".</summary>
    public virtual void CheckTrigger(Collider other, string _tag) => Melee(other, _tag);

    private protected override HitSide? SideOf(HitKind row) => row.hero;
    private protected override bool Alive => CheckCurrentHealth();
    private protected override float Armor => playerProperties?.armor ?? 0;
    private protected override float MaxHealth => playerProperties?.maxHealth ?? 0;

    /// <summary>A creep's swing reaches the hero as a melee hit from the creep; a hero's plain swing volume hurts no hero here.</summary>
    private protected override HitKind? RowFor(HitVolume hit)
    {
        var kind = hit.Kind;
        if (kind != "Axe") return Kinds.Find(kind);
        return hit.Attacker is { } a && a.CompareTag(Enemy.CreepTag) ? Kinds.Find(HitKinds.Melee) : null;
    }

    private protected override void Reaction() => GetHitReaction();

    private protected override void Stick(Collider volume)
    {
        base.Stick(volume);
        var shuriken = volume.Transform.Parent;
        if (shuriken is { ChildCount: > 0 } && shuriken.GameObject.GetComponent<IShurikenFlight>() != null)
            shuriken.GetChild(0).GameObject.SetActive(false);
    }

    private protected override void Deal(float raw, GameObject? attacker, string kind) => Common(raw, attacker, kind);

    /// <summary>
    /// The common step. <paramref name="other"/> is the attacker's volume; <paramref name="attacker"/> its
    /// fight record, whose owner is named in the kill feed online.
    /// </summary>
    public void GetDamageVoronka(Collider? other, float damage, PlayerManager? attacker) =>
        Common(damage, other != null ? HitEffects.RootOf(other) : attacker?.GameObject, "");

    private void Common(float damage, GameObject? attackerRoot, string kind)
    {
        var me = playerProperties;
        // A fallen hero takes no more hits: a second death would open a second defeat pop-up.
        if (me == null || IsDead) return;
        _healingRune?.EndHealing();
        var attacker = attackerRoot?.GetComponent<PlayerManager>();

        if (Online)
        {
            if (attackerRoot == null || attackerRoot.Layer != HeroLayer) return;
            // A teammate's blow is nothing on any client, the attacker's own included (where the teammate's copy,
            // not the attacker, sits on the teammate layer).
            if (World.Services.TryGet<ITeamBattleMode>(out var teams) && teams.SameTeam(GameObject, attackerRoot)) return;
            var killer = attacker?.NickName ?? "";
            var killerNumber = attackerRoot.GetComponent<NetworkView>()?.OwnerNumber ?? 0;
            if (IsMine)
            {
                if (magicShieldState) MagicShield(damage);
                else if (!ApplyDamage(damage, attackerRoot, kind))
                {
                    Fall(attackerRoot, null);
                    GetComponent<NetworkView>()?.RPC(nameof(ChatMessage), RpcTarget.All, killer, me.NickName, killerNumber);
                    PlayerDeath?.DeathComesUnexpectedly();
                }
            }
            else if (magicShieldState) MagicShield(damage);
            else
            {
                var dealt = Dealt(damage);
                _arenaStatistics?.DealDamage(dealt, killerNumber, LocalNumber);
                ShowDamageNumbers(dealt);
                CombatNews.Of(World).Announce(new DamageNews(GameObject, attackerRoot, kind, dealt, VictimIsCreep: false));
            }
            return;
        }

        if (magicShieldState)
        {
            MagicShield(damage);
            return;
        }
        if (ApplyDamage(damage, attackerRoot, kind)) return;
        // The player's own hero earns a body it fells (a bot's blow or the hero's own trap earns nothing).
        var earns = attackerRoot != null && attackerRoot.CompareTag("Player") && attackerRoot.GetComponent<IBotBehaviour>() == null && attackerRoot != GameObject;
        Fall(attackerRoot, earns ? attackerRoot : null);
        PlayerDeath?.DeathComesUnexpectedly();
    }

    /// <summary>Halving for a warrior holding the guard, then armor, with a least hit of 1.</summary>
    private float Dealt(float damage)
    {
        if (playerClass == "Warrior" && Player is { Input.ThirdMagic: true }) damage /= 2f;
        var dealt = damage - playerProperties!.armor;
        return dealt < 0 ? 1 : dealt;
    }

    /// <summary>False when the hit leaves no whole point of health.</summary>
    private bool ApplyDamage(float damage, GameObject? attacker, string kind)
    {
        var dealt = Dealt(damage);
        ShowDamageNumbers(dealt);
        CombatNews.Of(World).Announce(new DamageNews(GameObject, attacker, kind, dealt, VictimIsCreep: false));
        var health = playerProperties!.Health - dealt;
        if (MathF.Truncate(health) > 0)
        {
            playerProperties.Health = health;
            return true;
        }
        return false;
    }

    private void Fall(GameObject? killer, GameObject? rewarded)
    {
        if (Player != null) Player.Input.Death = true;
        playerProperties!.Health = 0;
        CombatNews.Of(World).Announce(new KillNews(GameObject, killer, VictimIsCreep: false, rewarded));
    }

    public void GetHitReaction()
    {
        if (Online && !IsMine) return;
        if (Player != null) Player.Input.GetHit = true;
        GetHitReactionVar = true;
    }

    public void MagicShield(float damage)
    {
        var me = playerProperties!;
        if (me.Mana > damage * 0.5f)
        {
            me.Mana -= damage * 0.5f;
        }
        else
        {
            var left = me.Mana;
            me.Mana = 0;
            var rest = damage - (left + me.armor);
            if (rest > 0) me.Health -= rest;
            magicShieldState = false;
            GameObject.GetComponentInChildren<IMagicShieldSkill>()?.ShieldDown();
        }
        HitEffects.Place(World, magicShieldHitEffect, Transform.Position, 0.5f);
    }

    public void ShowDamageNumbers(float getDamage)
    {
        CameraShake();
        if (takenDamage == null) return;
        var copy = World.Instantiate(takenDamage, parent: Transform);
        var own = Online ? IsMine : !isBot;
        copy.GetComponent<FloatingNumber>()?.Show(getDamage, own ? ownNumberColor : otherNumberColor);
    }

    public void CameraShake()
    {
        if (isBot || Online || camShake == null) return;
        camShake.Shake(cameraShakeDuration);
    }

    /// <summary>A poison tick: straight off the health, no death check (the next hit finds health gone).</summary>
    public override void PoisonCalculate()
    {
        if (playerProperties == null) return;
        playerProperties.Health -= poisonDamage;
        ShowDamageNumbers(poisonDamage);
    }

    private protected override void StunStarted()
    {
        if (Player == null) return;
        Player.Input.Stunned = true;
        if (Online && !IsMine) return;
        playerSpeed = Player.Speed;
        Player.Speed = 0;
    }

    private protected override void StunEnded()
    {
        if (Player == null) return;
        Player.Input.Stunned = false;
        if (Online && !IsMine) return;
        Player.Speed = playerSpeed;
    }

    public void MicroStunFromShurikenActive() => MicroStunFromShuriken();

    private int LocalNumber => World.Multiplayer().LocalPlayer?.Number ?? 0;

    /// <summary>
    /// Remote call from the room: a hero's death, sent by its owner only, with the killer's and the victim's
    /// nicknames and the killer's room number. The names shown come from the room, never from the text: the
    /// victim is the stamped sender and the killer is named only while that number is a player of the room.
    /// </summary>
    [RemoteCallable(RemoteCaller.Owner)]
    public void ChatMessage(string _firstName, string _secondName, int killerNumber, RpcInfo info)
    {
        var mp = World.Multiplayer();
        var victim = info.Sender?.NickName ?? mp.NickName;
        var killer = killerNumber > 0 ? mp.CurrentRoom?.Find(killerNumber) : null;
        whoKilledYou?.CreateNewItemInList(killer?.NickName ?? "", victim);
        _arenaStatistics?.Kills(killer?.Number ?? 0, LocalNumber);
    }

    protected override void Update()
    {
        base.Update();
        if (!GetHitReactionVar) return;
        getHitReactionTimer += World.Time.DeltaTime;
        if (getHitReactionTimer > getHitDuration)
        {
            GetHitReactionVar = false;
            if (Player != null) Player.Input.GetHit = false;
            getHitReactionTimer = 0;
        }
    }

    private protected override void PlayHitSound(AudioClip? clip)
    {
        if (clip != null && _audioSource != null) _audioSource.PlayOneShot(clip);
    }
}
