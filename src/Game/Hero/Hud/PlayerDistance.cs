using FourBanners.Engine;

namespace FourBanners.Game.Hero.Hud;

/// <summary>
/// The enemy-nearby indicator: a trigger volume around the hero that shows <see cref="distanceTexture"/>
/// while a collider tagged "Enemy" is inside, and hides it when that one leaves or is gone.
/// </summary>
public sealed class PlayerDistance : Component
{
    public const string EnemyTag = "Enemy";

    public GameObject? distanceTexture;
    public Collider? otherOriginal;
    public bool istrigger;

    protected override void Start() => distanceTexture?.SetActive(false);

    public override void OnTriggerStay(Collider other)
    {
        if (!other.GameObject.CompareTag(EnemyTag)) return;
        istrigger = true;
        otherOriginal = other;
        distanceTexture?.SetActive(true);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag(EnemyTag)) return;
        istrigger = false;
        distanceTexture?.SetActive(false);
    }

    protected override void Update()
    {
        if (otherOriginal is { IsDestroyed: true } || (otherOriginal != null && !otherOriginal.GameObject.ActiveInHierarchy))
        {
            otherOriginal = null;
            istrigger = false;
            distanceTexture?.SetActive(false);
        }
    }
}

/// <summary>The canvas that travels with a hero: hidden where no fight is held (the main menu), shown everywhere else.</summary>
public sealed class InnerPersonCanvas : Component
{
    protected override void Start() => GameObject.SetActive(Modes.Running.SceneMode.Of(World).HoldsFight);
}
