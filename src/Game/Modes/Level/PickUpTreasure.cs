using FourBanners.Engine;

namespace FourBanners.Game.Modes.Level;

/// <summary>A gold bag: the hero walking over it picks it up for (stage number) × (1 + <see cref="PickUpGolds"/>) gold.</summary>
public sealed class PickUpTreasure : Component
{
    public int PickUpGolds;
    public AudioClip? PickUpSound;
    public GameObject? soundsController;

    private bool taken;

    public static float GoldFor(float stageNumber, int pickUpGolds) => stageNumber + stageNumber * pickUpGolds;

    protected override void Start() => soundsController ??= World.Objects.FindWithTag(SoundsListAccess.Tag);

    public override void OnTriggerEnter(Collider other)
    {
        if (taken || !Portal.IsPlayer(other)) return;
        taken = true; // the hero's several colliders must not take one bag twice
        SoundsListAccess.PlaySound(soundsController, PickUpSound);
        var stats = StageStatistics.Shared(World);
        stats.GoldFound += GoldFor(stats.CurrentStageNumber, PickUpGolds);
        World.Destroy(Transform.Root.GameObject);
    }
}
