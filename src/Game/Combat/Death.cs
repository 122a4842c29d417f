using FourBanners.Engine;
using FourBanners.Game.Hero;

namespace FourBanners.Game.Combat;

/// <summary>Starts the defeat sequence of a hero whose health has run out: the sad music and the defeat pop-up.</summary>
public sealed class Death : Component
{
    public const string HeroDefenseScene = "OfflineModeArena_1_level";
    private static readonly string[] BattleCupScenes = ["BattleCup", "BattleCup1", "BattleCup2", "BattleCup3"];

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
        if (Array.IndexOf(BattleCupScenes, World.Scenes.ActiveName) >= 0)
        {
            if (World.Services.TryGet<IBattleCupFight>(out var cup)) cup.Defeat();
            return;
        }
        if (DefeatPopUp == null) return;
        var canvas = World.Objects.FindWithTag("Canvas");
        var popUp = World.Instantiate(DefeatPopUp);
        if (canvas != null)
        {
            popUp.Transform.SetParent(canvas.Transform, false);
            RaiseAboveOtherCanvases(canvas.GetComponent<Canvas>());
        }
        var panel = popUp.GetComponent<DeathPopUp>();
        if (panel != null) panel.player = this;
        if (!Platform.MultiplayerAccess.Multiplayer(World).IsConnected && World.Services.TryGet<IHeroDefenseMode>(out var defense))
            defense.WinModeOn();
    }

    // The pop-up must cover every panel of the scene (a stage's own canvas draws over the fight HUD),
    // and its dark overlay must take the presses meant for what lies under it.
    private void RaiseAboveOtherCanvases(Canvas? hud)
    {
        if (hud == null) return;
        var top = hud.SortOrder;
        foreach (var other in World.Objects.FindComponents<Canvas>())
            if (other != hud) top = Math.Max(top, other.SortOrder + 1);
        hud.SortOrder = top;
    }
}
