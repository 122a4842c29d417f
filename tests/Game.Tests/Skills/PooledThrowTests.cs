using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Fight;
using FourBanners.Game.Hero.Skills;
using FourBanners.Game.Tests.Combat.Bots;

namespace FourBanners.Game.Tests.Skills;

/// <summary>Thrown skills are reused from their pool: a copy that comes back flies as a fresh one, whatever became of its last flight.</summary>
public class PooledThrowTests
{
    [Fact]
    public void A_shuriken_that_stuck_in_a_body_flies_afresh_when_it_is_thrown_again()
    {
        var a = new ArenaFight();
        a.Keep(0);
        var w = a.World;
        var first = w.Instantiate(SkillTemplates.Shuriken, Vector3.Zero, Quaternion.Identity);
        a.F.Step();
        var volume = first.Transform.GetChild(0).GameObject;
        var tag = volume.Tag;
        // The arena's pools are made ahead as the battle starts, so even this first throw may be a reused copy.
        var opened = volume.GetComponent<HitVolume>()!.Openings;
        // What sticking in a poisoned body does to it.
        volume.Tag = "RogueSecondMagicPoison";
        Game.Combat.HitEffects.StickShuriken(w, volume.GetComponent<Collider>()!, a.Hero.Transform, null);
        volume.SetActive(false);
        first.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 9);
        w.Destroy(first);
        a.F.Step();

        var again = w.Instantiate(SkillTemplates.Shuriken, new Vector3(5, 1, 0), Quaternion.Identity);
        Assert.Same(first, again);
        a.F.Step();
        Assert.Null(again.Transform.Parent);
        Assert.True(again.GetComponent<ShurikenRotateAround>()!.Enabled);
        var body = again.GetComponent<Rigidbody>()!;
        Assert.False(body.IsKinematic);
        Assert.True(volume.ActiveSelf);
        Assert.Equal(tag, volume.Tag);
        Assert.Equal(opened + 1, volume.GetComponent<HitVolume>()!.Openings);
        // And it goes again when its flight is over.
        a.F.Seconds(w.Content().Load<SkillTuning>().rogue.shurikenLifetime + 0.1f);
        Assert.True(again.IsDestroyed);
    }

    [Fact]
    public void A_fireball_that_came_back_ends_again_and_leaves_its_burst()
    {
        var a = new ArenaFight();
        a.Keep(0);
        var w = a.World;
        var shot = w.Instantiate(SkillTemplates.Fireball, new Vector3(0, 1, 20), Quaternion.Identity);
        var fb = shot.GetComponent<Fireball>()!;
        a.F.Seconds(fb.destroyTime + 0.1f);
        Assert.True(shot.IsDestroyed);

        var again = w.Instantiate(SkillTemplates.Fireball, new Vector3(0, 1, 20), Quaternion.Identity);
        Assert.Same(shot, again);
        Assert.Equal(Vector3.Zero, again.GetComponent<Rigidbody>()!.Velocity);
        a.F.Seconds(fb.destroyTime - 0.3f);
        Assert.False(again.IsDestroyed);
        a.F.Seconds(0.4f);
        Assert.True(again.IsDestroyed);
        Assert.NotNull(w.Objects.Find("FireballBurst(Clone)"));
    }
}
