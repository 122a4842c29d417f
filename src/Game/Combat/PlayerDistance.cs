using FourBanners.Engine;

namespace FourBanners.Game.Combat;

/// <summary>
/// The enemy-nearby indicator: a trigger volume around the hero that shows <see cref="distanceTexture"/>
/// while a collider tagged "Enemy" is inside, and hides it when that one leaves, is gone, or its creep has
/// died (a fallen creep lies there a while, and the fight is over).
/// </summary>
public sealed class PlayerDistance : Component
{
    public const string EnemyTag = "Enemy";

    public GameObject? distanceTexture;
    public Collider? otherOriginal;
    public bool istrigger;

    private Combat.Enemy? creep;

    protected override void Start() => distanceTexture?.SetActive(false);

    public override void OnTriggerStay(Collider other)
    {
        if (!other.GameObject.CompareTag(EnemyTag)) return;
        if (!ReferenceEquals(other, otherOriginal))
        {
            var found = other.GetComponentInParent<Combat.Enemy>();
            if (found is { IsDead: true }) return;
            otherOriginal = other;
            creep = found;
        }
        if (creep is { IsDead: true }) return;
        istrigger = true;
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
        if (otherOriginal == null) return;
        if (otherOriginal.IsDestroyed || !otherOriginal.GameObject.ActiveInHierarchy || creep is { IsDead: true } || creep is { IsDestroyed: true })
        {
            otherOriginal = null;
            creep = null;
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
