using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;

namespace FourBanners.Game.Hero.Hud;

/// <summary>
/// Keeps the overhead bars of one canvas readable in a crowd. Each frame the bars that want to show (their
/// hero in view, not the player's own) are taken nearest first: a bar sits over its hero's head unless a
/// nearer one is already there, in which case it goes up just clear of it; a bar that would have to climb
/// higher than a couple of bars' heights, or that comes after the nearest few, is not shown. So the
/// fighters closest to the player always show their name and health, and no bar is ever drawn over another.
/// </summary>
public sealed class OverheadBars : Component, IDumpValues
{
    public int maxShown = 6;
    public float maxLift = 2f, gap = 2f;

    private readonly List<PlayerUI> bars = new(16);
    private PlayerUI[] order = new PlayerUI[16];
    private Rect[] placed = new Rect[16];
    private Canvas? canvas;

    /// <summary>How many bars showed in the last frame.</summary>
    public int Shown { get; private set; }

    /// <summary>The bars of the canvas <paramref name="canvas"/> is on, made when its first bar comes.</summary>
    public static OverheadBars On(GameObject canvas) =>
        canvas.GetComponent<OverheadBars>() ?? canvas.AddComponent<OverheadBars>(b =>
        {
            var look = canvas.World.Content().Load<HudLayout>().overheadBar;
            (b.maxShown, b.maxLift, b.gap) = (look.maxShown, look.maxLift, look.gap);
        });

    protected override void Awake() => canvas = GetComponent<Canvas>();

    internal void Add(PlayerUI bar)
    {
        if (!bars.Contains(bar)) bars.Add(bar);
    }

    internal void Remove(PlayerUI bar) => bars.Remove(bar);

    protected override void LateUpdate()
    {
        var cam = RenderRegistry.Of(World).MainCamera;
        var scale = canvas is { ScaleFactor: > 0 } c ? c.ScaleFactor : 1f;
        if (order.Length < bars.Count)
        {
            order = new PlayerUI[bars.Count * 2];
            placed = new Rect[bars.Count * 2];
        }
        var wanting = 0;
        for (var i = 0; i < bars.Count; i++)
        {
            var bar = bars[i];
            if (bar.IsDestroyed) continue;
            if (cam != null && bar.Wants(cam, scale)) order[wanting++] = bar;
            else bar.Place(false, 0);
        }
        // Nearest first; a handful of bars, so a plain insertion sort that makes no garbage.
        for (var i = 1; i < wanting; i++)
        {
            var bar = order[i];
            var j = i - 1;
            for (; j >= 0 && order[j].Depth > bar.Depth; j--) order[j + 1] = order[j];
            order[j + 1] = bar;
        }
        var shown = 0;
        for (var i = 0; i < wanting; i++)
        {
            var bar = order[i];
            var lift = shown < maxShown ? Lift(bar.Spot, shown) : float.PositiveInfinity;
            if (lift > maxLift * bar.Spot.Height)
            {
                bar.Place(false, 0);
                continue;
            }
            bar.Place(true, lift);
            placed[shown++] = Raised(bar.Spot, lift);
        }
        Shown = shown;
    }

    /// <summary>How far up (canvas units) <paramref name="spot"/> must go to be clear of every bar placed so far.</summary>
    private float Lift(Rect spot, int count)
    {
        var lift = 0f;
        // Each pass clears the spot of one more bar; once a pass moves nothing, it is clear of all.
        for (var pass = 0; pass <= count; pass++)
        {
            var moved = false;
            var at = Raised(spot, lift);
            for (var k = 0; k < count; k++)
            {
                var other = placed[k];
                if (!Overlaps(at, other)) continue;
                lift = spot.Y - (other.Y - gap - spot.Height);
                at = Raised(spot, lift);
                moved = true;
            }
            if (!moved) return lift;
        }
        return lift;
    }

    private static Rect Raised(Rect r, float lift) => new(r.X, r.Y - lift, r.Width, r.Height);

    private static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    public void DumpValues(DumpValues values)
    {
        values.Add("bars", bars.Count);
        values.Add("shown", Shown);
    }
}
