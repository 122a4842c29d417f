using System.Numerics;
using FourBanners.Engine;
using static FourBanners.Engine.Tests.Physics.PhysicsFixture;

namespace FourBanners.Engine.Tests.Physics;

/// <summary>A crowd shares grid cells: colliders leave and rejoin them in any order, and bodies keep their own volumes.</summary>
public class CrowdTests
{
    [Fact]
    public void Colliders_switched_off_and_on_in_any_order_leave_a_crowded_cell_exactly()
    {
        var w = new World();
        var all = new List<BoxCollider>();
        for (var i = 0; i < 24; i++)
        {
            // Small boxes packed in one cell, and every fourth one wide enough to cover several cells.
            var size = i % 4 == 0 ? new Vector3(9, 1, 9) : new Vector3(0.3f, 1, 0.3f);
            all.Add(Block(w, new Vector3(1 + i * 0.1f, 0.5f, 1 + (i % 5) * 0.2f), size, 0, "box" + i));
        }
        var rnd = new Random(7);
        var found = new List<Collider>();
        void Check()
        {
            w.Step(1 / 60f);
            found.Clear();
            w.Physics.OverlapBox(new Vector3(2, 0.5f, 1.5f), new Vector3(2, 1, 1.5f), Quaternion.Identity, found);
            var expected = all.Where(c => c.GameObject.ActiveSelf && c.Transform.Position.X < 20).Select(c => c.Name).Order();
            Assert.Equal(expected, found.Select(c => c.Name).Order());
        }
        Check();
        foreach (var c in all.OrderBy(_ => rnd.Next()).ToList())
        {
            c.GameObject.SetActive(false);
            Check();
        }
        foreach (var c in all.OrderBy(_ => rnd.Next()).Take(12).ToList())
        {
            c.GameObject.SetActive(true);
            Check();
        }
        // Moving across cells leaves the old ones too.
        foreach (var c in all.Where(c => c.GameObject.ActiveSelf).Take(4)) c.Transform.Position += new Vector3(30, 0, 0);
        Check();
        found.Clear();
        w.Physics.OverlapBox(new Vector3(31, 0.5f, 1.5f), new Vector3(3, 1, 1.5f), Quaternion.Identity, found);
        Assert.Equal(4, found.Count);
    }

    [Fact]
    public void A_volume_moved_to_another_body_reports_to_its_new_body()
    {
        var w = new World();
        Floor(w);
        var zone = Block(w, new Vector3(0, 1, 6), new Vector3(2, 2, 2), 0, "zone");
        zone.IsTrigger = true;
        var a = Character(w, new Vector3(-6, 0, 0), name: "a");
        var b = Character(w, new Vector3(0, 0, 6), name: "b");
        var aLog = a.GameObject.AddComponent<TriggerLog>();
        var bLog = b.GameObject.AddComponent<TriggerLog>();
        var blade = w.Create("blade", a.Transform);
        blade.Transform.LocalPosition = new Vector3(0, 1, 1);
        blade.AddComponent<BoxCollider>().IsTrigger = true;
        // A's other volume switches off and on, as hit volumes do each swing: it must not disturb the links.
        var spare = w.Create("spare", a.Transform).AddComponent<SphereCollider>();
        spare.IsTrigger = true;
        Seconds(w, 0.1f);
        spare.GameObject.SetActive(false);
        blade.Transform.SetParent(b.Transform, false);
        Seconds(w, 0.1f);
        spare.GameObject.SetActive(true);
        Seconds(w, 0.1f);

        Assert.Same(b, blade.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.Contains("Enter zone", bLog.Calls);
        Assert.DoesNotContain(aLog.Calls, c => c.Contains("zone"));
    }
}
