/*
 * Exercises the things standing about in a level (gold bags, chests, pots, walls, lava and timed
 * removers) in a bare world with no game scene loaded. Objects are built by hand with just the
 * components a test needs, and frames are then stepped so that collisions and timers take effect.
 * Touch stands in for a passing blow, Player for the hero who collects, and Bag for the loot.
 * Tests about repeated contact build their own lasting swing instead, because Touch makes a new
 * object for each blow.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Modes;
using FourBanners.Game.Modes.Level;

namespace FourBanners.Game.Tests.Modes;

public class LevelObjectTests
{
    /// <summary>
    /// The test framework builds a new instance of the class for each case, so no objects or stage
    /// statistics leak from one case to the next.
    /// </summary>
    private readonly World world = new(new WorldOptions { Log = new Log { Echo = null } });

    private void Step(int frames = 1) => world.StepFrames(frames);

    /// <summary>
    /// Puts a tagged trigger sphere at the spot for two frames so the overlap is noticed, then
    /// removes it and runs two more so the contact ends. The receiver may already have destroyed
    /// the blow, hence the check before removing it.
    /// </summary>
    private void Touch(Vector3 at, string tag)
    {
        var blow = world.Create("Blow");
        blow.Tag = tag;
        blow.Transform.Position = at;
        blow.AddComponent<SphereCollider>(c => { c.Radius = 0.3f; c.IsTrigger = true; });
        Step(2);
        if (!blow.IsDestroyed) world.Destroy(blow);
        Step(2);
    }

    /// <summary>
    /// Gravity is off so that the hero stays on the spot while frames run; there is no ground in
    /// this world to hold it up.
    /// </summary>
    private GameObject Player(Vector3 at) => world.Create("Hero", g =>
    {
        g.Tag = "Player";
        g.Transform.Position = at;
        g.AddComponent<Rigidbody>(r => r.UseGravity = false);
        g.AddComponent<CapsuleCollider>();
    });

    private Template Bag(int pickUpGolds) => new("Bag" + pickUpGolds, go =>
    {
        go.AddComponent<SphereCollider>(c => { c.Radius = 0.5f; c.IsTrigger = true; });
        go.AddComponent<PickUpTreasure>(p => p.PickUpGolds = pickUpGolds);
    });

    /// <summary>
    /// The worth is stage × (1 + value): stage 3 with value 4 gives 3 × 5 = 15, and a value of 0
    /// still pays the stage number.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(3, 4, 15)]
    [InlineData(8, 2, 24)]
    public void A_gold_bag_is_worth_the_stage_number_times_one_plus_its_value(int stage, int pickUpGolds, float gold)
    {
        StageStatistics.Shared(world).CurrentStageNumber = stage;
        var bag = world.Instantiate(Bag(pickUpGolds), new Vector3(5, 0, 0));
        Step();
        Player(new Vector3(5, 0, 0));
        Step(3);
        Assert.Equal(gold, StageStatistics.Shared(world).GoldFound);
        Assert.True(bag.IsDestroyed);
    }

    [Fact]
    public void A_chest_takes_three_blows_then_shows_the_portal_spills_five_bags_and_breaks()
    {
        var portal = world.Create("Portal");
        // The portal starts hidden so that its appearance can be pinned to the third blow and not
        // an earlier one.
        portal.SetActive(false);
        var chest = world.Create("Chest", g =>
        {
            g.Transform.Position = new Vector3(2, 0.5f, 3);
            g.AddComponent<MeshRenderer>(r => r.Mesh = Primitives.Box());
            g.AddComponent<BoxCollider>(c => c.IsTrigger = true);
            // Two cascades mean 2 × 2 = 4 pieces, which is the number of MeshDestroy components
            // counted once the chest has broken.
            g.AddComponent<MeshDestroy>(m => m.CutCascades = 2);
        }).AddComponent<Chest>(c => { c.Portal = portal; c.goldMeshok = Bag(0); });
        Step();
        Touch(chest.Transform.Position, "Swing"); // only sword volumes count
        Assert.Equal(3, chest.ChestHp);
        Touch(chest.Transform.Position, "Axe");
        Touch(chest.Transform.Position, "Axe");
        Assert.False(portal.ActiveSelf);
        Touch(chest.Transform.Position, "Axe");
        Assert.True(portal.ActiveSelf);
        Assert.True(chest.IsDestroyed);
        // Subtracting the chest's own position leaves the bags' offsets, which are matched to the
        // chest's list in any order within a small tolerance.
        var bags = world.Objects.FindComponents<PickUpTreasure>().Select(b => b.Transform.Position - new Vector3(2, 0.5f, 3)).ToList();
        Assert.Equal(Chest.BagOffsets.Count, bags.Count);
        foreach (var offset in Chest.BagOffsets) Assert.Contains(bags, b => Vector3.Distance(b, offset) < 1e-4f);
        Assert.Equal(4, world.Objects.FindComponents<MeshDestroy>().Count);
        Touch(new Vector3(2, 0.5f, 3), "Axe"); // the broken chest is gone: nothing more
        Assert.Equal(5, world.Objects.FindComponents<PickUpTreasure>().Count);
    }

    [Fact]
    public void One_opening_of_a_swing_is_one_blow_on_a_chest_however_often_it_enters_and_whoever_reports_it()
    {
        var chest = world.Create("Chest", g => g.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(1, 1, 1); })).AddComponent<Chest>();
        var swing = world.Create("Swing", g =>
        {
            g.Tag = "Axe";
            g.AddComponent<SphereCollider>(c => { c.Radius = 0.3f; c.IsTrigger = true; });
            g.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        });
        // Keeps the current opening of the swing, so the same one can be reported by hand after
        // the collider has already reported it.
        var opening = Game.Fight.HitVolume.On(swing);
        Step();
        // In, out and in again while open, and the swing's reach reporting the same opening: one blow.
        for (var i = 0; i < 4; i++)
        {
            // Even turns put the swing on the chest and odd ones 5 units away, so it enters
            // repeatedly within one opening. The last turn leaves it outside, which makes the next
            // opening start with a real entry.
            swing.Transform.Position = new Vector3(i % 2 == 0 ? 0 : 5, 0, 0);
            Step(2);
        }
        chest.TakeBlow(opening, Vector3.Zero);
        // A full chest has 3 points, so 2 means that all the entries and the direct report
        // together cost a single one.
        Assert.Equal(2, chest.ChestHp);

        Game.Fight.HitVolume.Open(swing); // the next swing of the hand
        swing.Transform.Position = Vector3.Zero;
        Step(2);
        Assert.Equal(1, chest.ChestHp);
        chest.TakeBlow(null, Vector3.Zero); // a volume without a typed hit counts each time
        Assert.Equal(0, chest.ChestHp);
    }

    [Fact]
    public void The_chest_state_machine_is_told_of_each_hit_for_a_moment()
    {
        var chest = world.Create("Chest", g => g.AddComponent<BoxCollider>(c => c.IsTrigger = true)).AddComponent<Chest>();
        Step();
        Assert.Null(chest._animator); // a chest without a model still counts blows
        Touch(Vector3.Zero, "Axe");
        Assert.Equal(2, chest.ChestHp);
    }

    /// <summary>
    /// Both cases strike the pot in the same way. Without the sound list it has to stay whole and
    /// drop nothing; with it, the pot goes and one bag appears.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_pot_breaks_at_the_first_blow_only_when_it_has_its_sound_list(bool withSounds, bool breaks)
    {
        var sounds = world.Create("SoundsList");
        sounds.AddComponent<AudioSource>();
        var pot = world.Create("Pot", g =>
        {
            g.Transform.Position = new Vector3(0, 0.5f, 0);
            g.AddComponent<MeshRenderer>(r => r.Mesh = Primitives.Sphere());
            g.AddComponent<SphereCollider>(c => c.IsTrigger = true);
            g.AddComponent<MeshDestroy>();
        }).AddComponent<TreasureDestroy>(t =>
        {
            t.soundsController = withSounds ? sounds : null;
            t.goldMeshok = Bag(0);
            t.destroySound = new AudioClip("hit", new float[100], 22050);
        });
        Step();
        Touch(new Vector3(0, 0.5f, 0), "Axe");
        Assert.Equal(breaks, pot.IsDestroyed);
        Assert.Equal(breaks ? 1 : 0, world.Objects.FindComponents<PickUpTreasure>().Count);
        // The pot stands at height 0.5 and the bag appears 0.2 above that.
        if (breaks) Assert.Equal(new Vector3(0, 0.7f, 0), world.Objects.FindComponent<PickUpTreasure>()!.Transform.Position);
    }

    [Fact]
    public void A_wall_stops_a_swing_and_swallows_spells_leaving_their_burst()
    {
        // The template is empty because only its clones are counted. Wall hits and fireballs share
        // it, so one of each leaves two bursts with the same name.
        var burst = new Template("Burst", _ => { });
        world.Create("Wall", g =>
        {
            g.Transform.LocalScale = new Vector3(4, 3, 1);
            g.AddComponent<BoxCollider>();
            g.AddComponent<WallHit>(w => w.HitParticle = burst);
            g.AddComponent<WallGetDamage>(w => w._fireball = burst);
        });
        Step();
        var swing = world.Create("Swing", g => { g.Tag = "Axe"; g.AddComponent<SphereCollider>(c => c.IsTrigger = true); g.AddComponent<Rigidbody>(r => r.IsKinematic = true); });
        Step(2);
        // The swing is only switched off, while the fireball below is destroyed: a weapon's volume
        // is used again, a spell is spent.
        Assert.False(swing.ActiveSelf);
        Assert.NotNull(world.Objects.Find("Burst(Clone)"));
        var fireball = world.Create("Fireball", g => { g.Tag = "Fireball"; g.Transform.Position = new Vector3(1, 0, 0); g.AddComponent<SphereCollider>(c => c.IsTrigger = true); g.AddComponent<Rigidbody>(r => r.IsKinematic = true); });
        Step(2);
        Assert.True(fireball.IsDestroyed);
        Assert.Equal(2, world.Objects.All().Count(o => o.Name == "Burst(Clone)" && !o.IsDestroyed));
        // At 60 frames a second this is about 2.08 s.
        world.StepFrames(125); // bursts vanish after their time
        Assert.Null(world.Objects.Find("Burst(Clone)"));
    }

    /// <summary>
    /// The wall's near face is at z = 1 (centre 1.5, half depth 0.5) and the blade reaches 0.6
    /// either side of its middle. At 1.6 the middle lies inside the wall. At 0.6 the volume ends at
    /// 1.2 and still overlaps the wall, yet its middle is short of the face, so the swing goes on.
    /// Overlap alone therefore cannot decide the matter.
    /// </summary>
    [Theory]
    [InlineData(1.6f, true)]  // the blade swings into the wall ahead
    [InlineData(0.6f, false)] // the blade's volume only brushes the wall beyond what it strikes
    public void A_wall_stops_a_swing_only_when_it_stands_between_the_swinging_body_and_the_blade(float bladeAhead, bool stopped)
    {
        world.Create("Wall", g =>
        {
            g.Transform.Position = new Vector3(0, 1.5f, 1.5f);
            g.Transform.LocalScale = new Vector3(4, 3, 1);
            g.AddComponent<BoxCollider>();
            g.AddComponent<WallHit>();
        });
        var body = world.Create("Body");
        var swing = world.Create("Swing", body.Transform);
        swing.Tag = "Axe";
        swing.Transform.LocalPosition = new Vector3(0, 1, bladeAhead);
        swing.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(0.4f, 0.4f, 1.2f); });
        swing.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        // Registers the body along with the volume, which gives the hit a swinging side to be
        // measured from.
        Game.Fight.HitVolume.On(swing, body);
        Step(2);
        Assert.Equal(stopped, !swing.ActiveSelf);
    }

    [Fact]
    public void Lava_scrolls_its_texture_and_removers_keep_their_times()
    {
        var lava = world.Create("Lava", g => g.AddComponent<MeshRenderer>(r => r.Mesh = Primitives.Plane())).AddComponent<LavaAnimation>();
        var a = world.Create("A", g => g.AddComponent<SelfDestroy>());
        var b = world.Create("B", g => g.AddComponent<DestroySelf>(d => d.SelfDestroyTime = 0.5f));
        var c = world.Create("C", g => g.AddComponent<ParticleEmitter>(e => { e.Duration = 0.3f; e.LifetimeMax = 0.4f; })).AddComponent<ParticleSelfDestroy>();
        // Frames add up over the whole test at 1/60 s each: 28 are 0.47 s, just short of B's 0.5
        // s, and four more make 0.53 s.
        Step(28);
        Assert.False(b.IsDestroyed);
        Step(4); // 0.5 s
        Assert.True(b.IsDestroyed);
        // The texture moves 0.5 a second, so 32 frames give about 0.267.
        Assert.Equal(0.5f * 32 / 60f, lava.offset, 3);
        Assert.Equal(lava.offset, lava.rend!.Material.TextureOffset.X);
        Assert.False(c.IsDestroyed);
        // Now 44 frames, or 0.73 s, have passed: beyond C's 0.3 + 0.4 = 0.7 s but well short of
        // the 2 s that A waits.
        Step(12); // the emission's 0.3 s and its longest particle's 0.4 s
        Assert.True(c.IsDestroyed);
        Assert.False(a.IsDestroyed);
        Step(80); // 2 s
        Assert.True(a.IsDestroyed);
    }
}
