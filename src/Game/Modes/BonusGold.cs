using FourBanners.Engine;

namespace FourBanners.Game.Modes;

/// <summary>A gold counter on a summary that counts up to twice <see cref="CurrentTimer"/>, or jumps to four times it after the bonus advert.</summary>
public sealed class BonusGold : Component
{
    public const float CountPerSecond = 50f;

    public float CurrentTimer;
    public Text? text;
    public bool Running { get; private set; }
    public float Count { get; private set; }

    protected override void Awake()
    {
        Running = true;
        text ??= GetComponent<Text>();
    }

    protected override void Update()
    {
        if (Count < CurrentTimer * 2)
        {
            Count += CountPerSecond * World.Time.DeltaTime;
            Show(Count);
        }
        var flags = StageAdvertFlags.Shared(World);
        if (flags.bonusForAds)
        {
            Show(CurrentTimer * 4);
            flags.bonusForAds = false;
        }
    }

    private void Show(float value)
    {
        if (text != null) text.Content = StageNumbers.Shortest(MathF.Floor(value));
    }
}

/// <summary>Puts its widget first among its siblings, so it is drawn behind them.</summary>
public sealed class CurrentWaveEarnedGold : Component
{
    protected override void Awake() => Transform.SetSiblingIndex(0);
}

/// <summary>A test button that makes one more creep of its template each press.</summary>
public sealed class CreateEnemy : Component
{
    public Template? Enemy;
    public System.Numerics.Vector3 Position;

    protected override void Start()
    {
        var button = GetComponent<Button>();
        button?.OnClick.AddListener(() => Create());
    }

    public GameObject? Create() => Enemy == null ? null : World.Instantiate(Enemy, Position);
}

