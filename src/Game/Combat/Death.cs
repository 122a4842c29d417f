using FourBanners.Engine;
using FourBanners.Game.Hero;
using FourBanners.Game.Modes.Running;

namespace FourBanners.Game.Combat;

/// <summary>Starts the defeat sequence of a hero whose health has run out: the sad music and the defeat pop-up.</summary>
public sealed class Death : Component
{
    public AudioClip? SadMusic;
    public Template? DefeatPopUp;

    public void DeathComesUnexpectedly()
    {
        if (GetComponent<IBotBehaviour>() != null) return;
        if (SadMusic != null)
        {
            var source = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<AudioSource>() : null;
            (source ?? GetComponent<AudioSource>())?.PlayOneShot(SadMusic);
        }
        var mode = SceneMode.Of(World);
        if (mode.HeroDeath == HeroDeathOutcome.CupDefeat)
        {
            if (World.Services.TryGet<IBattleCupFight>(out var cup)) cup.Defeat();
            return;
        }
        if (DefeatPopUp == null) return;
        // One defeat pop-up at a time: in hero defense the crystal may have opened it already.
        if (DeathPopUp.IsOpen(World)) return;
        var popUp = World.Instantiate(DefeatPopUp);
        PutOnTop(World, popUp);
        var panel = popUp.GetComponent<DeathPopUp>();
        if (panel != null) panel.player = this;
        if (!Platform.MultiplayerAccess.Multiplayer(World).IsConnected && World.Services.TryGet<IHeroDefenseMode>(out var defense))
            defense.WinModeOn();
    }

    // The pop-up must cover every panel of the scene (a stage's own canvas draws over the fight HUD), and
    // its dark overlay must take the presses meant for what lies under it: the HUD canvas it sits on is
    // raised above every other canvas while it is open, and goes back to its place when the pop-up goes
    // (a respawn), or the HUD's touch field would cover the stage's pause menu for the rest of the life.
    public static void PutOnTop(World world, GameObject popUp)
    {
        var canvas = world.Objects.FindWithTag("Canvas");
        if (canvas == null) return;
        popUp.Transform.SetParent(canvas.Transform, false);
        var hud = canvas.GetComponent<Canvas>();
        if (hud == null) return;
        var top = RaisedCanvas.OrderOverAll(world, hud);
        popUp.AddComponent<RaisedCanvas>(r => r.Raise(hud, top));
    }
}

/// <summary>Holds a canvas above the others while its object lives, then puts the canvas back in its order.</summary>
public sealed class RaisedCanvas : Component
{
    /// <summary>The sort order that draws <paramref name="canvas"/> over every other canvas of the world (its own when it already does).</summary>
    public static int OrderOverAll(World world, Canvas canvas)
    {
        var top = canvas.SortOrder;
        foreach (var other in world.Objects.FindComponents<Canvas>())
            if (other != canvas) top = Math.Max(top, other.SortOrder + 1);
        return top;
    }

    private Canvas? canvas;
    private int before;

    public void Raise(Canvas target, int order)
    {
        canvas = target;
        before = target.SortOrder;
        target.SortOrder = order;
    }

    protected override void OnDestroy()
    {
        if (canvas is { IsDestroyed: false }) canvas.SortOrder = before;
    }
}
