using System.Globalization;
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Hero;
using FourBanners.Game.Hero.Hud;
using FourBanners.Game.Platform;
using FourBanners.Net;

namespace FourBanners.Game.Combat;

/// <summary>
/// The hero's damage intake: every way a hero can be hurt ends here. The same sources as a creep's
/// intake, with the hero's own formulas: some hits pierce armor, the least hit is 1, a mage's shield
/// drinks damage from mana, and online only the owner's copy changes health.
/// </summary>
public partial class GetDamage : DamageIntake
{
    public const int HeroLayer = 8;

    public IHealingRune? _healingRune;
    public New_CC_Player? Player;
    public Death? PlayerDeath;
    public bool GetHitReactionVar;
    public float getHitReactionTimer;
    public string playerClass = "";
    public bool magicShieldState;
    public Template? magicShieldHitEffect;
    public float playerSpeed;
    public AudioClip? getHitWeaponSound;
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
    public virtual void CheckTrigger(Collider other, string _tag)
    {
        if (!CheckCurrentHealth() || _tag != "axe") return;
        GetHitReaction();
        HitEffects.Place(World, weapon, Transform.Position + new Vector3(0, 1f, 0));
        Play(getHitWeaponSound);
        var root = HitEffects.RootOf(other);
        if (HitEffects.AttackerPhysDmg(root) is { } raw) GetDamageVoronka(other, raw, root.GetComponent<PlayerManager>());
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (playerProperties == null || !contacts.First(other, World)) return;
        var root = HitEffects.RootOf(other);
        // A creep's swing reaches the hero as a melee hit from the creep.
        if (other.Tag == "Axe")
        {
            if (root.CompareTag(Enemy.CreepTag)) CheckTrigger(root.GetComponent<CapsuleCollider>() ?? other, "axe");
            return;
        }
        var caster = root.GetComponent<PlayerManager>();
        var here = Transform.Position;
        var armor = playerProperties.armor;
        switch (other.Tag)
        {
            case "BerserkFirstMagic":
            {
                var axe = other.GetComponentInParent<ISkillCaster>();
                var thrower = axe?.Caster;
                var record = thrower?.GetComponent<PlayerManager>();
                if (record == null || thrower == GameObject) return;
                World.Destroy(((Component)axe!).GameObject);
                HitEffects.Place(World, berserkFirstMagic_HitEffect, here + new Vector3(0, 1.5f, 0), 0.5f);
                GetDamageVoronka(other, record.Level * (record.str + record.agi) / 2 + 150, record);
                break;
            }
            case "BerserkSecondMagic":
                if (caster == null) return;
                HitEffects.Place(World, berserkFirstMagic_HitEffect, here, 0.5f);
                GetDamageVoronka(other, caster.str + caster.agi + caster.physDmg / 2 + 50, caster);
                break;
            case "Trap":
                if (other.GetComponentInParent<ITrapDamage>() is { } trap) GetDamageVoronka(other, trap.TrapDamage, null);
                break;
            case "RogueFirstMagic":
                if (caster == null) return;
                HitEffects.Place(World, RogueFirstMagicGetHitParticle, here);
                Play(rogueFirstMagicHitSound);
                GetHitReaction();
                GetDamageVoronka(other, caster.physDmg * 3, caster);
                PoisonStartOrRestart();
                break;
            case "RogueSecondMagic":
                StickShuriken(other);
                MicroStunFromShuriken();
                GetDamageVoronka(other, ShurikenDamage(), caster);
                break;
            case "RogueSecondMagicPoison":
                StickShuriken(other);
                HitEffects.Place(World, RogueThirdMagicGetHitParticle, here);
                MicroStunFromShuriken();
                PoisonStartOrRestart();
                GetDamageVoronka(other, ShurikenDamage(), caster);
                PoisonStartOrRestart();
                break;
            case "RogueThirdMagic":
                if (HitEffects.AttackerPhysDmg(root) is not { } phys) return;
                HitEffects.Place(World, RogueThirdMagicGetHitParticle, here);
                GetHitReaction();
                GetDamageVoronka(other, phys, caster);
                PoisonStartOrRestart();
                break;
            case "RogueUltimate":
                if (caster == null) return;
                HitEffects.Place(World, weapon, other.Transform.Position);
                HitEffects.Place(World, shurikenGetHitEffect, other.Transform.Position);
                GetHitReaction();
                GetDamageVoronka(other, (int)(caster.physDmg * 0.5f) + armor, caster);
                break;
            case "RogueUltimatePoison":
                if (caster == null) return;
                HitEffects.Place(World, RogueFirstMagicGetHitParticle, here);
                GetHitReaction();
                PoisonStartOrRestart();
                GetDamageVoronka(other, (int)(caster.physDmg * 0.5f) + armor, caster);
                PoisonStartOrRestart();
                break;
            case "NovaExplosion":
            {
                if (other.GetComponentInParent<ISkillDamageSource>() is not { } blast || blast.Caster == GameObject) return;
                var capsule = blast.Caster?.GetComponent<CapsuleCollider>();
                if (capsule == null) return;
                HitEffects.Place(World, mageNovaExplosion_HitEffect, here + new Vector3(0, 1.5f, 0), 1.5f);
                GetDamageVoronka(capsule, blast.Damage + armor, blast.Caster!.GetComponent<PlayerManager>());
                break;
            }
            case "Nova":
            {
                if (other.GetComponentInParent<ISkillDamageSource>() is not { } nova || nova.Caster == GameObject) return;
                var copy = HitEffects.Place(World, mageNova_HitEffect, here, 1.5f);
                if (copy?.GetComponent<ISkillDamageSource>() is { } carried)
                {
                    carried.Damage = nova.Damage;
                    carried.Caster = nova.Caster;
                }
                GetDamageVoronka(nova.Caster?.GetComponent<CapsuleCollider>(), nova.Damage + armor, nova.Caster?.GetComponent<PlayerManager>());
                World.Destroy(nova is Component n ? n.GameObject : other.GameObject);
                break;
            }
            case "Fireball":
            {
                if (other.GetComponentInParent<ISkillDamageSource>() is not { } ball || ball.Caster == GameObject) return;
                HitEffects.Place(World, mageFireball_HitEffect, here, 0.5f);
                GetDamageVoronka(ball.Caster?.GetComponent<CapsuleCollider>(), ball.Damage + armor, ball.Caster?.GetComponent<PlayerManager>());
                World.Destroy(ball is Component b ? b.GameObject : other.GameObject);
                break;
            }
            case "MageSecondMagic":
                if (caster == null) return;
                HitEffects.Place(World, mageSecondMagic_HitEffect, here + new Vector3(0, 1f, 0), 1f);
                GetDamageVoronka(other, caster.magDmg + MageSecondMagicDamage * caster.Level + armor, caster);
                MicroStunFromShuriken();
                break;
            case "MageUltimate":
                if (caster == null) return;
                GetDamageVoronka(other, MageUltimateDamage * caster.Level, caster);
                break;
            case "WarriorFirstMagic":
                if (caster == null) return;
                GetDamageVoronka(other, caster.physDmg * 3, caster);
                break;
            case "WarriorSecondMagic":
                if (caster == null) return;
                GetDamageVoronka(other, caster.str * 2 + WarriorSecondMagicStaticDamage * caster.Level, caster);
                MicroStunFromShuriken();
                break;
        }
    }

    private float ShurikenDamage() =>
        shurikenStaticDamage + (int)(playerProperties!.maxHealth * shurikenPercentDamageByEnemyHealth / 100f);

    private void StickShuriken(Collider volume)
    {
        HitEffects.StickShuriken(World, volume, Transform, shurikenGetHitEffect);
        var shuriken = volume.Transform.Parent;
        if (shuriken is { ChildCount: > 0 } && shuriken.GameObject.GetComponent<IShurikenFlight>() != null)
            shuriken.GetChild(0).GameObject.SetActive(false);
    }

    /// <summary>
    /// The common step. <paramref name="other"/> is the attacker's volume; <paramref name="attacker"/> its
    /// fight record, whose owner is named in the kill feed online.
    /// </summary>
    public void GetDamageVoronka(Collider? other, float damage, PlayerManager? attacker)
    {
        var me = playerProperties;
        // A fallen hero takes no more hits: a second death would open a second defeat pop-up.
        if (me == null || IsDead) return;
        _healingRune?.EndHealing();
        var attackerRoot = other != null ? HitEffects.RootOf(other) : attacker?.GameObject;

        if (Online)
        {
            if (attackerRoot == null || attackerRoot.Layer != HeroLayer) return;
            var killer = attacker?.NickName ?? "";
            if (IsMine)
            {
                if (magicShieldState) MagicShield(damage);
                else if (!ApplyDamage(damage))
                {
                    Fall();
                    GetComponent<NetworkView>()?.RPC(nameof(ChatMessage), RpcTarget.All, killer, me.NickName);
                    PlayerDeath?.DeathComesUnexpectedly();
                }
            }
            else if (magicShieldState) MagicShield(damage);
            else
            {
                var dealt = Dealt(damage);
                _arenaStatistics?.DealDamage(dealt, killer, World.Multiplayer().NickName);
                ShowDamageNumbers(dealt);
            }
            return;
        }

        if (magicShieldState)
        {
            MagicShield(damage);
            return;
        }
        if (ApplyDamage(damage)) return;
        Fall();
        PlayerDeath?.DeathComesUnexpectedly();
        if (isBot && World.Services.TryGet<IBattleCupFight>(out var cup)) cup.RemoveLivingEnemy(GameObject);
        if (attackerRoot != null && attackerRoot.CompareTag("Player") && attackerRoot.GetComponent<IBotBehaviour>() == null && attackerRoot != GameObject)
        {
            attackerRoot.GetComponent<IExperienceReceiver>()?.GetExp(100);
            AI_Death();
        }
    }

    /// <summary>Halving for a warrior holding the guard, then armor, with a least hit of 1.</summary>
    private float Dealt(float damage)
    {
        if (playerClass == "Warrior" && Player is { Input.ThirdMagic: true }) damage /= 2f;
        var dealt = damage - playerProperties!.armor;
        return dealt < 0 ? 1 : dealt;
    }

    /// <summary>False when the hit leaves no whole point of health.</summary>
    private bool ApplyDamage(float damage)
    {
        var dealt = Dealt(damage);
        ShowDamageNumbers(dealt);
        var health = playerProperties!.Health - dealt;
        if (MathF.Truncate(health) > 0)
        {
            playerProperties.Health = health;
            return true;
        }
        return false;
    }

    private void Fall()
    {
        if (Player != null) Player.Input.Death = true;
        playerProperties!.Health = 0;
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
        copy.GetComponent<FloatingNumber>()?.Show(getDamage.ToString(CultureInfo.InvariantCulture), own ? ownNumberColor : otherNumberColor);
    }

    public void CameraShake()
    {
        if (isBot || Online || camShake == null) return;
        camShake.Shake(cameraShakeDuration);
    }

    /// <summary>A bot felled by the player's hero counts for the battle cup.</summary>
    public void AI_Death()
    {
        if (isBot && World.Services.TryGet<IBattleCupFight>(out var cup)) cup.AddKill();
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

    /// <summary>Remote call from the room: the killer's and the victim's nicknames; only the victim's owner sends it.</summary>
    [RemoteCallable(RemoteCaller.Owner)]
    public void ChatMessage(string _firstName, string _secondName, RpcInfo info)
    {
        // In a room the victim is the stamped sender, whatever the text claims.
        whoKilledYou?.AddLine((info.SenderNickName ?? _secondName) + " killed by " + _firstName);
        _arenaStatistics?.Kills(_firstName, World.Multiplayer().NickName);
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

    private void Play(AudioClip? clip)
    {
        if (clip != null && _audioSource != null) _audioSource.PlayOneShot(clip);
    }
}
