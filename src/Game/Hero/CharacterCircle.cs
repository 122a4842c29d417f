/*
 * Picks a hero's ring and minimap colours once, when the component awakes. Team battle is decided
 * first and uses the team alone; otherwise ownership and the absence of a bot behaviour choose
 * between the two palettes. Later changes go through ChangeToRed or ChangeToBlue.
 */
using FourBanners.Engine;
using FourBanners.Game.Platform;

namespace FourBanners.Game.Hero;

/// <summary>
/// The ring under every hero: green for the player's own hero, red for bots and other players,
/// and the team colour in the team battle.
/// </summary>
public sealed class CharacterCircle : Component
{
    public static readonly Color Own = Rgba(125, 253, 35, 180), OwnIcon = Rgba(125, 253, 35, 255);
    public static readonly Color Foe = Rgba(255, 0, 0, 180), FoeIcon = Rgba(255, 0, 0, 255);

    public GroundCircle? charCircle;
    public Color miniMapIcon;
    public GameObject? greenZone, redZone;

    protected override void Awake()
    {
        if (Modes.Running.SceneMode.Of(World).IsTeamBattle)
        {
            // Only mode 1 gives red; any other mode, or no registered team battle, gives blue.
            if (World.Services.TryGet<ITeamBattleMode>(out var team) && team.Mode == 1) ChangeToRed();
            else ChangeToBlue();
            // Leaves before the zone objects are switched, so they keep the state they had.
            return;
        }
        var identity = GetComponent<INetworkIdentity>();
        var own = identity == null || identity.IsMine || !World.Multiplayer().IsConnected;
        // Offline, every body passes the ownership test, so bots must be told apart here.
        if (own && GetComponent<IBotBehaviour>() == null)
        {
            Paint(Own, OwnIcon);
            greenZone?.SetActive(true);
            redZone?.SetActive(false);
        }
        else
        {
            Paint(Foe, FoeIcon);
            redZone?.SetActive(true);
            greenZone?.SetActive(false);
        }
    }

    public void ChangeToRed() => Paint(Color.Red, Color.Red);
    public void ChangeToBlue() => Paint(Color.Blue, Color.Blue);

    private void Paint(Color circle, Color icon)
    {
        if (charCircle != null) charCircle.Color = circle;
        miniMapIcon = icon;
    }

    /// <summary>
    /// Maps 0–255 channels to 0–1: alpha 180 becomes about 0.71.
    /// </summary>
    public static Color Rgba(int r, int g, int b, int a) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}
