/*
 * Fills a world with three objects in a row along X, whose shared component turns them, drifts
 * their height randomly and moves them along Z by input.
 */
using System.Numerics;
using FourBanners.Engine;

namespace FourBanners.Game;

/// <summary>A small scene of moving objects, used by the runner until the game's own scenes are in.</summary>
internal static class Sandbox
{
    public static void Build(World world)
    {
        for (var i = 0; i < 3; i++)
        {
            var go = world.Create($"Spinner{i}");
            go.Transform.Position = new Vector3(i * 2, 0, 0);
            // The lambda reads the loop's one shared i, so speeds of 30, 60 and 90 need it to run
            // before i advances.
            go.AddComponent<Spinner>(s => s.DegreesPerSecond = 30 * (i + 1));
        }
    }

    private sealed class Spinner : Component, IDumpValues
    {
        public float DegreesPerSecond;
        private float wobble;

        protected override void Update()
        {
            Transform.RotateAroundY(DegreesPerSecond * World.Time.DeltaTime);
            wobble += World.Random.Range(-1f, 1f) * World.Time.DeltaTime;
            var p = Transform.Position;
            // Y is overwritten with the running sum, so a height set elsewhere is lost; X and Z
            // build on the current position.
            Transform.Position = new Vector3(p.X, wobble, p.Z + World.Input.GetAxis("Vertical") * World.Time.DeltaTime);
        }

        public void DumpValues(DumpValues values)
        {
            values.Add("yaw", Transform.EulerAngles.Y);
            values.Add("wobble", wobble);
        }
    }
}
