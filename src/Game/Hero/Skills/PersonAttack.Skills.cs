/*
 * Carries out the skills of the four classes on the hero's model. Many operations come in pairs,
 * one that shows or opens and one that hides or closes; other ends come from a named Invoke or
 * from UpdateSkills. The skills share the two hand volumes, swordTrigger on the left and
 * swordTrigger2 on the right, and a volume's tag tells which skill it cuts for. Raises of fighting
 * numbers go straight into the PlayerManager and are taken back later, so ReapplyAfterLevelUp has
 * to follow once a level-up has written fresh numbers there.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Fight;
using FourBanners.Game.Hero.LevelUp;
using FourBanners.Game.Content;
using FourBanners.Game.Hero.Skills;

namespace FourBanners.Game.Hero;

/// <summary>
/// The skill operations of the melee component, called by the skill animations at their key moments:
/// they show and hide effects, retag and open the hand volumes, throw projectiles and raise fighting
/// numbers for a while. The effect objects come from the model (see <see cref="SkillTemplates.AttachSkillEffects"/>).
/// </summary>
public partial class PersonAttack : IReapplyAfterLevelUp, IMagicShieldSkill
{
    /// <summary>
    /// The resting tag of both hand volumes. Skills that retag a volume give this one back at their
    /// end, or a later plain swing would still carry the skill's tag.
    /// </summary>
    public const string AxeTag = "Axe";

    // Warrior
    public Template? warriorFirstMagicParticle, warriorSecondMagicParticle;
    public GameObject? warriorFirstMagicSlashParticle, warriorFirstMagicChargeParticle;
    public GameObject? warriorSecondMagicDamageZone;
    public GameObject? warriorThirdMagicParticle, warriorThirdMagicParticle2;
    /// <summary>
    /// The held state as last seen by UpdateSkills, which touches the two guard effects only when
    /// the input differs from it.
    /// </summary>
    public bool warriorThirdMagicActive;
    public GameObject? warriorUltimateParticle1, warriorUltimateParticle2;
    /// <summary>
    /// NaN marks a value not set on the template; the first read of Skills replaces it from
    /// content. Zero could not play that part, being a usable duration. The int fields use -1 in
    /// the same way, so a raise set to 0 is kept.
    /// </summary>
    public float warriorUltimateDuration = float.NaN;
    public int warriorUltimateStrCountUp = -1, warriorUltimateArmorCountUp = -1;
    public bool warriorUltimateBool;
    public float warriorUltimateTimer;

    // Mage
    public Template? fireball, nova;
    public Transform? fireballSpawnPoint;
    public GameObject? MageSecondMagicParticle1, MageSecondMagicDamageZone;
    public Template? MageThirdMagicParticle1, MageThirdMagicParticle2, MageThirdMagicParticle3;
    public GameObject? magicShield;
    public AudioClip? magicShieldActivateSound, magicShieldInactivateSound;

    // Rogue
    public GameObject? RogueFirstMagicTrailRender;
    public Template? ShurikenPrefab;
    /// <summary>
    /// The stars inside the hand holders. Their parents are what gets shown and hidden, so an
    /// object put here needs a parent that holds nothing else of the hero.
    /// </summary>
    public GameObject? ShurikenCollider1, ShurikenCollider2;
    public int ShurikenForce = 1300;
    public int ShurikenCount = 3;
    public Transform? CoorForShuriken1, CoorForShuriken2, CoorForShuriken3;
    public Template? ThirdMagicParticleRogue;
    public float durationThirdMagicRogue = 10f;
    public GameObject? instantiatedParticle;
    /// <summary>
    /// Set while the stance runs; the rogue's other skills read it to choose between plain and
    /// poison tags and looks.
    /// </summary>
    public bool thirdMagicActivated;
    public AudioClip? _rogueThirdMagicSound;
    public GameObject? UltimateTrailLeft, UltimateTrailRight;
    public bool UltimateActiveMode;

    // Berserk
    public Template? berserkFirstMagicPrefab;
    public Transform? berserkFirstMagicPrefabSpawnPoint;
    public int berserkThirdMagicAttackSpeed = -1;
    public GameObject? berserkThirdMagicPrefab, berserkThirdMagicPrefab2;
    public GameObject? berserkThirdMagicOrb1, berserkThirdMagicOrb2, berserkThirdMagicOrb3;
    public float _berserkThirdMagicDuration = float.NaN;
    /// <summary>
    /// True only while the ring and glow show. The speed raise runs longer or shorter on its own
    /// timer, _berserkThirdMagicDuration, and is tracked by BerserkRaisesRunning instead.
    /// </summary>
    public bool berserkThirdMagicState;
    public float _berserkUltimateDuration = float.NaN;
    public bool _berserkUltimate;
    public GameObject? _berserkOrbUltimate1, _berserkOrbUltimate2, _berserkTrailUltimate1, _berserkTrailUltimate2;
    public AudioClip? _berserkUltimateSound;

    /// <summary>Attack speed raises of the berserk's third skill that have not been lowered yet.</summary>
    public int BerserkRaisesRunning { get; private set; }

    private SkillTuning? skillTuning;
    private bool localShield;

    private SkillTuning Skills
    {
        // Loads the tuning once and, on that first read, fills the fields still at NaN or -1. A
        // method that uses one of those fields must therefore read Skills first, even if it
        // discards the result.
        get
        {
            if (skillTuning != null) return skillTuning;
            var t = skillTuning = World.Content().Load<SkillTuning>();
            // Values left unset on the template come from content.
            if (float.IsNaN(warriorUltimateDuration)) warriorUltimateDuration = t.warrior.ultimateDuration;
            if (warriorUltimateStrCountUp < 0) warriorUltimateStrCountUp = t.warrior.ultimateStrCountUp;
            if (warriorUltimateArmorCountUp < 0) warriorUltimateArmorCountUp = t.warrior.ultimateArmorCountUp;
            if (berserkThirdMagicAttackSpeed < 0) berserkThirdMagicAttackSpeed = t.berserk.thirdMagicAttackSpeed;
            if (float.IsNaN(_berserkThirdMagicDuration)) _berserkThirdMagicDuration = t.berserk.thirdMagicDuration;
            if (float.IsNaN(_berserkUltimateDuration)) _berserkUltimateDuration = t.berserk.ultimateDuration;
            return t;
        }
    }

    /// <summary>The hero body: the root of the model's hierarchy.</summary>
    private GameObject Body => Transform.Root.GameObject;

    /// <summary>
    /// When Awake found no record, the root is searched again on each read and the result is not
    /// stored. It can still be null, so callers test it.
    /// </summary>
    private PlayerManager? Record => playerManager ?? Body.GetComponent<PlayerManager>();

    // ---------------------------------------------------------------- Warrior

    public void WarriorFirstMagicActive()
    {
        SpawnBurst(warriorFirstMagicParticle, Transform);
        Show(warriorFirstMagicChargeParticle, true);
    }

    /// <summary>
    /// Swaps the charge glow for the slash glow and opens the right-hand volume under this skill's
    /// tag, which it keeps until WarriorFirstMagicInactiveSlash.
    /// </summary>
    public void WarriorFirstMagicActiveSlash()
    {
        Show(warriorFirstMagicSlashParticle, true);
        Show(warriorFirstMagicChargeParticle, false);
        OpenTagged(swordTrigger2, "WarriorFirstMagic");
    }

    public void WarriorFirstMagicInactiveSlash()
    {
        Show(warriorFirstMagicSlashParticle, false);
        CloseTagged(swordTrigger2, AxeTag);
    }

    /// <summary>
    /// Nothing to undo here: the slash's own end hides the glow and closes the volume.
    /// </summary>
    public void WarriorFirstMagicInactive() { }

    public void WarriorSecondMagicActive()
    {
        SpawnBurst(warriorSecondMagicParticle, Transform);
        // The slash normally hides the charge glow. A first skill broken off before its slash
        // leaves it lit, and this puts it out.
        Show(warriorFirstMagicChargeParticle, false);
        Show(warriorSecondMagicDamageZone, true);
    }

    public void WarriorSecondMagicInactive() => Show(warriorSecondMagicDamageZone, false);

    public void WarriorUltimateActive()
    {
        // Read for its side effect. With the fields still unset, strength would change by -1, and
        // the NaN duration would end the ultimate on the next frame, because a comparison with NaN
        // is false and UpdateSkills would not return early.
        _ = Skills;
        warriorUltimateBool = true;
        Show(warriorUltimateParticle1, true);
        Show(warriorUltimateParticle2, true);
        var pm = Record;
        if (pm == null) return;
        pm.str += warriorUltimateStrCountUp;
        // Physical damage rises by two for each point of strength: a raise of 5 adds 5 strength
        // and 10 damage. The raises add to what is there, so a further call stacks on the first.
        pm.physDmg += 2 * warriorUltimateStrCountUp;
        pm.armor += warriorUltimateArmorCountUp;
    }

    /// <summary>
    /// Ends the opening burst only. The aura and the raised numbers stay until UpdateSkills has
    /// counted out warriorUltimateDuration.
    /// </summary>
    public void WarriorUltimateInactive() => Show(warriorUltimateParticle1, false);

    // ---------------------------------------------------------------- Mage

    public void MageFirstMagicActive() => CastProjectile(fireball, Skills.mage.fireballDamage);

    public void MageFisrtMagicInactive() { }

    public void MageSecondMagicActive()
    {
        Show(MageSecondMagicParticle1, true);
        Show(MageSecondMagicDamageZone, true);
        // The fire goes out on a timer, so its end does not depend on the animation being played
        // through.
        Invoke(nameof(MageSecondMagicInactive), Skills.mage.secondMagicTime);
    }

    public void MageSecondMagicInactive()
    {
        Show(MageSecondMagicParticle1, false);
        Show(MageSecondMagicDamageZone, false);
    }

    /// <summary>The shield toggle: on when it is off, off when it is on.</summary>
    public void MageThirdMagicActive()
    {
        if (ShieldOn)
        {
            MageThirdMagicInactive();
            return;
        }
        PlayOnModel(magicShieldActivateSound);
        ShieldOn = true;
        // The shield flag lives on the damage intake, where other code can clear it while an old
        // bubble still stands. Removing that bubble first keeps a single one on the body.
        if (magicShield is { IsDestroyed: false }) World.Destroy(magicShield);
        magicShield = Spawn(MageThirdMagicParticle1, Body.Transform);
        var flash = Spawn(MageThirdMagicParticle2, Body.Transform);
        World.Destroy(flash, Skills.mage.shieldEffectTime);
    }

    public void MageThirdMagicInactive()
    {
        ShieldOn = false;
        PlayOnModel(magicShieldInactivateSound);
        // The break effect hangs on the body and not on the bubble, because the bubble is removed
        // right after and would take the effect with it.
        World.Destroy(Spawn(MageThirdMagicParticle3, Body.Transform), Skills.mage.shieldEffectTime);
        World.Destroy(magicShield);
        magicShield = null;
    }

    /// <summary>A hit drained the mana behind the shield: it breaks as if switched off.</summary>
    public void ShieldDown()
    {
        // Either sign of a shield is enough. Once both are cleared, a further call does nothing,
        // so the break sound and effect are not repeated.
        if (magicShield != null || ShieldOn) MageThirdMagicInactive();
    }

    public void MageUltimateActive() => CastProjectile(nova, Skills.mage.novaDamage);

    public void MageUltimateInactive() { }

    /// <summary>The shield state kept by the body's damage intake (or here, on a body without one).</summary>
    public bool ShieldOn
    {
        get => playerGetDamage?.magicShieldState ?? localShield;
        set
        {
            if (playerGetDamage != null) playerGetDamage.magicShieldState = value;
            else localShield = value;
        }
    }

    private void CastProjectile(Template? template, SpellDamage damage)
    {
        if (template == null) return;
        // Without a spawn point the shot starts above the model's own position.
        var at = fireballSpawnPoint?.Position ?? Transform.Position + Axis.Up;
        var shot = World.Instantiate(template, at, Quaternion.Identity);
        var fb = shot.GetComponent<Fireball>();
        var pm = Record;
        if (fb != null)
        {
            fb.parent = Body;
            // Damage is worked out at the moment of the cast and travels with the shot, which
            // hands it on to its blast; a level-up in flight changes nothing. Without a record the
            // shot keeps the damage it already has.
            if (pm != null) fb.damage = damage.Of(pm.Level, pm.intl, pm.magDmg);
        }
        shot.GetComponent<Rigidbody>()?.AddForce(Transform.Forward * Skills.mage.projectileForce);
    }

    // ---------------------------------------------------------------- Rogue

    public void RogueFirstMagicActive()
    {
        // Must come before the volume opens: the volume sits under the weapon holder, and under a
        // hidden holder it could not take part in the swing.
        ShowBladesAgain();
        OpenTagged(swordTrigger2, "RogueFirstMagic");
        if (RogueFirstMagicTrailRender == null && swordTrigger2 is { } v && v.Transform.ChildCount > 0)
            RogueFirstMagicTrailRender = v.Transform.GetChild(0).GameObject;
        Show(RogueFirstMagicTrailRender, true);
    }

    /// <summary>
    /// Under the stance the right-hand volume stays open and goes back to the stance's tag;
    /// otherwise it returns to the resting tag and closes.
    /// </summary>
    public void RogueFirstMagicInactive()
    {
        // A volume without a trail is retagged and closed all the same, or it would keep cutting as the
        // first skill for the rest of the fight.
        if (thirdMagicActivated) OpenTagged(swordTrigger2, "RogueThirdMagic");
        else CloseTagged(swordTrigger2, AxeTag);
        Show(RogueFirstMagicTrailRender, false);
    }

    /// <summary>
    /// Swaps the blades for the shurikens held in the hands. RogueSecondMagicInactive swaps them
    /// back, and ShowBladesAgain does so for a throw that was cut short.
    /// </summary>
    public void RogueSecondMagicActive()
    {
        Show(WeaponHolder(swordTrigger), false);
        Show(WeaponHolder(swordTrigger2), false);
        Show(ShurikenCollider1?.Transform.Parent?.GameObject, true);
        Show(ShurikenCollider2?.Transform.Parent?.GameObject, true);
    }

    public void RogueSecondMagicActiveSkill()
    {
        if (ShurikenPrefab == null) return;
        for (var i = 0; i < ShurikenCount; i++)
        {
            // A fourth or later shuriken has no start point and is instantiated without a
            // position, where its template puts it.
            var start = i switch { 0 => CoorForShuriken1, 1 => CoorForShuriken2, 2 => CoorForShuriken3, _ => null };
            var s = start != null ? World.Instantiate(ShurikenPrefab, start.Position, start.Rotation) : World.Instantiate(ShurikenPrefab);
            var parts = s.Transform;
            if (parts.ChildCount >= 3)
            {
                // The template's child order matters here: child 0 takes the poison tag, child 1
                // is shown for a plain throw and child 2 for a poisoned one. With fewer than three
                // children the shuriken flies as it is.
                if (thirdMagicActivated) parts.GetChild(0).GameObject.Tag = "RogueSecondMagicPoison";
                parts.GetChild(1).GameObject.SetActive(!thirdMagicActivated);
                parts.GetChild(2).GameObject.SetActive(thirdMagicActivated);
            }
            s.GetComponent<Rigidbody>()?.AddForce(Transform.Forward * ShurikenForce);
        }
    }

    /// <summary>
    /// A shuriken throw cut short by another skill never reaches its end event and would leave the blades
    /// hidden, so no later swing could land: any blade about to be used comes back first.
    /// </summary>
    public void ShowBladesAgain()
    {
        // A missing holder does not match the pattern, so only a holder that exists and is hidden
        // triggers the swap back; at other times the call changes nothing.
        if (WeaponHolder(swordTrigger) is { ActiveSelf: false } || WeaponHolder(swordTrigger2) is { ActiveSelf: false })
            RogueSecondMagicInactive();
    }

    public void RogueSecondMagicInactive()
    {
        Show(WeaponHolder(swordTrigger), true);
        Show(WeaponHolder(swordTrigger2), true);
        Show(ShurikenCollider1?.Transform.Parent?.GameObject, false);
        Show(ShurikenCollider2?.Transform.Parent?.GameObject, false);
    }

    public void RogueThirdMagicActiveSkill()
    {
        _ = Skills;
        // A second stance before the first ran out replaces it: one particle, one end.
        if (instantiatedParticle is { IsDestroyed: false }) World.Destroy(instantiatedParticle);
        // Without this the first stance's end would cut the second short: with 10 seconds, a
        // stance begun at 0 and renewed at 6 would end at 10 and not at 16.
        CancelInvoke(nameof(RogueThirdMagicEndOff));
        ShowBladesAgain();
        instantiatedParticle = Spawn(ThirdMagicParticleRogue, Transform);
        if (instantiatedParticle != null)
        {
            instantiatedParticle.Transform.Position = Body.Transform.Position;
            // The particle is tipped a quarter turn about the right axis relative to the model,
            // then set 0.1 above the model's origin.
            instantiatedParticle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Axis.Right, -90f * MathX.Deg2Rad);
            instantiatedParticle.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        }
        OpenTagged(swordTrigger, "RogueThirdMagic");
        OpenTagged(swordTrigger2, "RogueThirdMagic");
        thirdMagicActivated = true;
        PlayOnModel(_rogueThirdMagicSound);
        Invoke(nameof(RogueThirdMagicEndOff), durationThirdMagicRogue);
    }

    /// <summary>
    /// Closes both volumes but leaves their tags and thirdMagicActivated alone, so a swing that
    /// opens them later in the stance still cuts with the stance's tag.
    /// </summary>
    public void RogueThirdMagicInactiveSkill()
    {
        swordTrigger?.SetActive(false);
        swordTrigger2?.SetActive(false);
    }

    public void RogueThirdMagicEndOff()
    {
        if (instantiatedParticle == null) return;
        thirdMagicActivated = false;
        // Only the tags change: a volume that is open in a swing at this moment stays open and
        // goes on as a plain one.
        if (swordTrigger != null) swordTrigger.Tag = AxeTag;
        if (swordTrigger2 != null) swordTrigger2.Tag = AxeTag;
        World.Destroy(instantiatedParticle);
        instantiatedParticle = null;
    }

    public void RogueUltimateTrailLeftActive()
    {
        UltimateActiveMode = true;
        // A fallback for a trail that was not attached to the model: the left volume's second
        // child, or on the other side the right volume's third. If that child is missing too, the
        // skill runs without a ribbon.
        UltimateTrailLeft ??= Child(swordTrigger, 1);
        UltimateOn(swordTrigger, UltimateTrailLeft);
    }

    public void RogueUltimateTrailLeftInactive()
    {
        UltimateActiveMode = false;
        UltimateOff(swordTrigger, UltimateTrailLeft);
    }

    public void RogueUltimateTrailRightActive()
    {
        UltimateTrailRight ??= Child(swordTrigger2, 2);
        UltimateOn(swordTrigger2, UltimateTrailRight);
    }

    public void RogueUltimateTrailRightInactive() => UltimateOff(swordTrigger2, UltimateTrailRight);

    private void UltimateOn(GameObject? volume, GameObject? trail)
    {
        if (volume == null) return;
        ShowBladesAgain();
        OpenTagged(volume, thirdMagicActivated ? "RogueUltimatePoison" : "RogueUltimate");
        // The length is changed by a relative step, so each UltimateOn needs its UltimateOff. With
        // a step of 0.5, a volume of length 1 goes to 1.5 and back to 1; two starts before an end
        // would leave it at 1.5.
        Lengthen(volume, Skills.rogue.ultimateLengthening);
        Show(trail, true);
    }

    private void UltimateOff(GameObject? volume, GameObject? trail)
    {
        if (volume == null) return;
        // An ultimate that ends within the stance gives the blade back to the stance, not to the
        // resting tag.
        volume.Tag = thirdMagicActivated ? "RogueThirdMagic" : AxeTag;
        // The volume is switched on just for the length change, then left open or shut as it was
        // found, so a swing in progress is not cut off.
        var wasOpen = volume.ActiveSelf;
        volume.SetActive(true);
        Lengthen(volume, -Skills.rogue.ultimateLengthening);
        volume.SetActive(wasOpen);
        Show(trail, false);
    }

    private static void Lengthen(GameObject volume, float by)
    {
        var s = volume.Transform.LocalScale;
        volume.Transform.LocalScale = new Vector3(s.X, s.Y, s.Z + by);
    }

    // ---------------------------------------------------------------- Berserk

    /// <summary>Throws the berserk's axe from its spawn point (also every right-hand swing under the ultimate).</summary>
    public void BerserkFirstMagic()
    {
        // Without a template no axe is thrown, and the ultimate's swings go on as plain swings.
        if (berserkFirstMagicPrefab == null) return;
        var from = berserkFirstMagicPrefabSpawnPoint;
        var axe = from != null
            ? World.Instantiate(berserkFirstMagicPrefab, from.Position, from.Rotation)
            : World.Instantiate(berserkFirstMagicPrefab, Transform.Position + Axis.Up, Transform.Rotation);
        axe.GetComponent<Rigidbody>()?.AddForce(Transform.Forward * Skills.berserk.axeForce);
        var thrown = axe.GetComponent<BerserkFirstMagicPrefab>();
        // The thrower must be set on every throw, because a reused axe clears it in OnReuse.
        if (thrown != null) thrown.parent = Body;
    }

    /// <summary>Called with every right-hand swing: under the ultimate, the swing also throws an axe.</summary>
    public void BerserkUltimateSwing()
    {
        // A body without PersonProperties counts as a berserk here; one with another class never
        // throws, even with the flag set.
        if (_berserkUltimate && swordTrigger2 != null && (playerProperties?.Class ?? SkillNames.Berserk) == SkillNames.Berserk) BerserkFirstMagic();
    }

    public void BerserkSecondMagicActive()
    {
        OpenTagged(swordTrigger2, "BerserkSecondMagic");
        if (_berserkUltimate) BerserkFirstMagic();
    }

    public void BerserkSecondMagicInactive() => CloseTagged(swordTrigger2, AxeTag);

    public void BerserkThirdMagicActive()
    {
        // Read first so that the attack speed raise and its duration are filled from content
        // before they are used below.
        var t = Skills;
        berserkThirdMagicState = true;
        ShowEffects();
        RaiseAttackSpeed(berserkThirdMagicAttackSpeed);
        BerserkRaisesRunning++;
        Invoke(nameof(BerserkThirdMagicInactive), t.berserk.thirdMagicEffectTime);
        // Each activation lowers its own raise, so overlapping ones add and remove symmetrically.
        Invoke(nameof(BerserkThirdMagicOrbsOff), _berserkThirdMagicDuration);
    }

    private void ShowEffects()
    {
        Show(berserkThirdMagicPrefab, true);
        Show(berserkThirdMagicPrefab2, true);
        // The orbs are switched on only when none of the three is showing, so an overlapping
        // activation leaves them as they are.
        if (!Visible(berserkThirdMagicOrb1) && !Visible(berserkThirdMagicOrb2) && !Visible(berserkThirdMagicOrb3))
        {
            Show(berserkThirdMagicOrb1, true);
            Show(berserkThirdMagicOrb2, true);
            Show(berserkThirdMagicOrb3, true);
        }
    }

    public void BerserkThirdMagicInactive()
    {
        berserkThirdMagicState = false;
        Show(berserkThirdMagicPrefab, false);
        Show(berserkThirdMagicPrefab2, false);
    }

    public void BerserkThirdMagicOrbsOff()
    {
        Show(berserkThirdMagicOrb1, false);
        Show(berserkThirdMagicOrb2, false);
        Show(berserkThirdMagicOrb3, false);
        // A call with no raise outstanding must not lower the speed, or it would sink below its
        // proper value. The orbs are hidden either way.
        if (BerserkRaisesRunning == 0) return;
        BerserkRaisesRunning--;
        RaiseAttackSpeed(-berserkThirdMagicAttackSpeed);
    }

    /// <summary>
    /// Both raising and lowering go through here, so CheckAnimationSpeed is called after each
    /// change of the number.
    /// </summary>
    private void RaiseAttackSpeed(int by)
    {
        var pm = Record;
        if (pm == null) return;
        pm.attackSpeed += by;
        pm.CheckAnimationSpeed();
    }

    public void BerserkUltimate()
    {
        _berserkUltimate = true;
        Show(_berserkOrbUltimate1, true);
        Show(_berserkOrbUltimate2, true);
        Show(_berserkTrailUltimate1, true);
        Show(_berserkTrailUltimate2, true);
        PlayOnModel(_berserkUltimateSound);
        // A renewed ultimate drops the pending end, so it runs its full time from the latest
        // activation.
        CancelInvoke(nameof(BerserkUltimateInactive));
        Invoke(nameof(BerserkUltimateInactive), Skills.berserk.ultimateDuration);
    }

    public void BerserkUltimateInactive()
    {
        _berserkUltimate = false;
        Show(_berserkOrbUltimate1, false);
        Show(_berserkOrbUltimate2, false);
        Show(_berserkTrailUltimate1, false);
        Show(_berserkTrailUltimate2, false);
    }

    // ---------------------------------------------------------------- Every frame and after a level-up

    /// <summary>The skills' per-frame part, run by <see cref="SkillTimers"/> on the model.</summary>
    public void UpdateSkills(float dt)
    {
        var holding = player?.Input.ThirdMagic ?? false;
        // Acts only on a change of the input, so the guard effects are not switched anew every
        // frame. A model without a player counts as not holding.
        if (holding != warriorThirdMagicActive)
        {
            warriorThirdMagicActive = holding;
            Show(warriorThirdMagicParticle, holding);
            Show(warriorThirdMagicParticle2, holding);
        }

        if (!warriorUltimateBool) return;
        warriorUltimateTimer += dt;
        // The ultimate ends on the first frame past its duration, not on the frame that reaches it
        // exactly.
        if (warriorUltimateTimer <= warriorUltimateDuration) return;
        warriorUltimateTimer = 0f;
        warriorUltimateBool = false;
        Show(warriorUltimateParticle2, false);
        var pm = Record;
        var stats = playerProperties ?? Body.GetComponent<PersonProperties>();
        if (pm == null || stats == null) return;
        // The numbers are copied back from PersonProperties and not lowered step by step, so
        // stacked raises go at once and no count of them is needed.
        pm.str = stats.str;
        pm.physDmg = stats.physDmg;
        pm.armor = stats.armor;
    }

    /// <summary>
    /// A level-up submitted fresh numbers: the running warrior ultimate raises them again (its timer runs
    /// on), and every berserk attack speed raise still waiting for its lowering is added back — only those,
    /// so the lowerings already scheduled bring the speed back exactly to the fresh value.
    /// </summary>
    public void ReapplyAfterLevelUp()
    {
        // Both lines add to the record, so the fresh numbers must already be in it; called over
        // numbers that are still raised, they would raise them twice.
        if (warriorUltimateBool) WarriorUltimateActive();
        // With a raise of 20, two raises running and a fresh speed of 105, this gives 145; the two
        // pending lowerings then lead to 125 and back to 105.
        if (BerserkRaisesRunning > 0) RaiseAttackSpeed(BerserkRaisesRunning * berserkThirdMagicAttackSpeed);
    }

    // ---------------------------------------------------------------- Helpers

    private GameObject? Spawn(Template? template, Transform parent) =>
        template == null ? null : World.Instantiate(template, parent.Position, parent.Rotation, parent);

    /// <summary>A burst of sparks under <paramref name="parent"/>, gone once its last spark has died (it would pile up under the body cast after cast).</summary>
    private void SpawnBurst(Template? template, Transform parent)
    {
        var burst = Spawn(template, parent);
        // The last spark can start at the end of the emission and then live its longest: 0.5
        // seconds of emission and a life of up to 0.8 mean removal after 1.3.
        if (burst?.GetComponent<ParticleEmitter>() is { } sparks) World.Destroy(burst, sparks.Duration + sparks.LifetimeMax);
    }

    /// <summary>
    /// Effects are optional: an empty or already destroyed one is skipped, so a skill still works
    /// on a model that lacks some of them.
    /// </summary>
    private static void Show(GameObject? go, bool on)
    {
        if (go != null && !go.IsDestroyed) go.SetActive(on);
    }

    private static bool Visible(GameObject? go) => go != null && go.ActiveSelf;

    /// <summary>
    /// The tag goes on before the opening, so a volume that was shut does not open under the tag of
    /// an earlier skill.
    /// </summary>
    private void OpenTagged(GameObject? volume, string tag)
    {
        if (volume == null) return;
        volume.Tag = tag;
        Open(volume);
    }

    /// <summary>
    /// Retags a volume that is already shut as well, so its old skill tag does not linger until the
    /// next swing.
    /// </summary>
    private static void CloseTagged(GameObject? volume, string tag)
    {
        if (volume == null) return;
        volume.Tag = tag;
        volume.SetActive(false);
    }

    private static GameObject? Child(GameObject? go, int index) =>
        go != null && go.Transform.ChildCount > index ? go.Transform.GetChild(index).GameObject : null;

    /// <summary>The weapon model of a hand volume (the volume is its first child's first child).</summary>
    private static GameObject? WeaponHolder(GameObject? volume) =>
        volume?.Transform.Parent?.Parent?.GameObject ?? volume?.Transform.Parent?.GameObject;

    /// <summary>
    /// A model without an audio source stays silent. Played as a one-shot, the clip does not
    /// replace what the source is already playing.
    /// </summary>
    private void PlayOnModel(AudioClip? clip)
    {
        if (clip != null) GetComponent<AudioSource>()?.PlayOneShot(clip);
    }
}
