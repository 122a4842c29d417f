/*
 * Builds the league cup panel: a row of league tiles over a row of map cards, with a heading
 * between them. Build lays out the shapes and texts, starts the done and locked marks hidden, and
 * hands the parts to the League and LeagueMap components as fields. LeagueHeading fills its own
 * line from the store when enabled. A press on a map card plays the click and goes to that card's
 * LeagueMap, which also holds the loading screen.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Meta.Scenes;
using FourBanners.Game.Modes.Leagues;
using FourBanners.Game.State;

namespace FourBanners.Game.Meta.Screens;

/// <summary>
/// The battle cup's screen in the menu: the four leagues in a row (open, finished or locked), and under
/// them the four map cards of the league being played. An open card starts its map's next stage through
/// the menu's loading screen.
/// </summary>
public static class LeagueScreen
{
    public const string PanelName = "LeaguePanel";
    /// <summary>
    /// Tiles and map cards share the width 245, so one pitch lines both rows up in columns.
    /// </summary>
    private static readonly Vector2 Tile = new(245, 120), MapCard = new(245, 250);
    /// <summary>
    /// A pitch of 262 leaves 17 between neighbours. The fourth column starts at 34 + 3 * 262 = 820
    /// and ends at 1065, inside the 1100 panel.
    /// </summary>
    private const float Pitch = 262, Left = 34;

    public static GameObject Build(World world, Transform root, LoadingScreen loader, string closeText, AudioClip? click)
    {
        var tuning = world.Content().Load<LeagueTuning>();
        var texts = tuning.texts;
        var (panel, box) = UiKit.Popup(root, PanelName, new Vector2(1100, 610), texts.title);
        ScreenParts.BelowTopBar(box);

        var league = box.GameObject.AddComponent<League>();
        // Sized by the save's league words while the rows come from the tuning, so the tuning
        // needs at least as many leagues. The assignments after the loop index up to 3 and need
        // four tiles.
        var tiles = new (GameObject Done, GameObject? Block, GameObject Caption)[SaveKeys.LeagueWords.Count];
        for (var i = 0; i < tiles.Length; i++)
        {
            var row = tuning.leagues[i];
            var tile = ScreenParts.Card(box, "League" + row.word, UiKit.TopLeft, new Vector2(Left + i * Pitch, 78), Tile).Transform;
            tile.GameObject.GetComponent<Image>()!.RaycastTarget = false;
            var ribbon = UiKit.Box(tile, "Ribbon", UiKit.Top, new Vector2(0, 0), new Vector2(Tile.X - 28, 8));
            ribbon.GameObject.AddComponent<Image>(img => { img.Color = Color.FromHex(row.color); img.RaycastTarget = false; });
            ScreenParts.Quiet(UiKit.Label(tile, "Name", row.word, UiKit.Top, new Vector2(0, 14), new Vector2(Tile.X - 20, 44), 30));
            var caption = ScreenParts.Quiet(UiKit.Label(tile, "Caption", texts.leagueOpen, UiKit.Bottom, new Vector2(0, -12), new Vector2(Tile.X - 20, 40), 24, color: UiKit.Gold)).GameObject;
            var done = Mark(tile, "Done", texts.leagueFinished, UiKit.GoodColor);
            done.SetActive(false);
            // As built, a later league shows no status at all: only the words the store gives it.
            caption.SetActive(i == 0);
            // The first league gets no padlock: its Block stays null and is left out of the bronze
            // assignment after the loop.
            GameObject? block = null;
            if (i > 0)
            {
                block = Padlock(tile, "Block", texts.leagueLocked);
                block.SetActive(false);
            }
            tiles[i] = (done, block, caption);
        }
        (league.bronzeDone, league.bronzeText) = (tiles[0].Done, tiles[0].Caption);
        (league.argentDone, league.argentBlock, league.argentText) = tiles[1];
        (league.goldDone, league.goldBlock, league.goldText) = tiles[2];
        (league.legendDone, league.legendBlock, league.legendText) = tiles[3];

        var heading = UiKit.Label(box, "MapsTitle", "", UiKit.TopLeft, new Vector2(Left, 214), new Vector2(600, 40), 26, TextAnchor.MiddleLeft, UiKit.Gold);
        box.GameObject.AddComponent<LeagueHeading>(h => { h.text = heading; h.words = texts.maps; });

        for (var m = 0; m < LeagueProgress.Maps; m++)
        {
            // A copy per pass: the loop's m is shared by all passes, so a lambda run later would
            // see its final value. Maps count from 0 in code and from 1 in the title, so
            // LeagueMap0 is titled with 1.
            var map = m;
            var card = UiKit.Box(box, "LeagueMap" + m, UiKit.TopLeft, new Vector2(Left + m * Pitch, 260), MapCard);
            card.GameObject.AddComponent<Image>(img => { img.Color = ScreenParts.CardColor; img.Shape = ImageShape.RoundedRectangle; img.CornerRadius = 14; });
            var button = card.GameObject.AddComponent<Button>();
            ScreenParts.Quiet(UiKit.Label(card, "Title", CupTexts.Fill(texts.mapName, m + 1), UiKit.Top, new Vector2(0, 14), new Vector2(MapCard.X - 20, 46), 32, color: UiKit.Gold));
            var steps = ScreenParts.Quiet(UiKit.Label(card, "Steps", "", UiKit.Center, new Vector2(0, -4), new Vector2(MapCard.X - 16, 34), 22));
            // One line, shrunk to the card if need be.
            steps.GameObject.AddComponent<Hero.Hud.FitText>(t => t.maxSize = 22f);
            // Looks like a button but is a plain panel: the press belongs to the whole card, so
            // this panel is kept out of raycasts and does not catch it.
            var fight = UiKit.Panel(card, "Fight", UiKit.Bottom, new Vector2(0, -18), new Vector2(170, 50), UiKit.AccentButton);
            fight.RaycastTarget = false;
            ScreenParts.Quiet(UiKit.Label(fight.Transform, "Text", texts.play, UiKit.Center, Vector2.Zero, new Vector2(160, 44), 26));
            var done = Mark(card, "Checked", texts.mapFinished, UiKit.GoodColor);
            var blocked = Padlock(card, "Blocked", texts.mapLocked);
            // Fight, done and blocked all sit at the card's bottom edge, so showing more than one
            // would stack them; they start hidden.
            foreach (var part in new[] { steps.GameObject, fight.GameObject, done, blocked }) part.SetActive(false);
            var pips = new Image[LeagueProgress.Stages];
            for (var p = 0; p < pips.Length; p++)
            {
                // The pip with p = 2 is the middle one: five pips run from x -60 to 60, 30 apart.
                // Another stage count would need a different offset to stay centred.
                pips[p] = UiKit.Box(card, "Pip" + (p + 1), UiKit.Top, new Vector2((p - 2) * 30, 72), new Vector2(20, 20)).GameObject.AddComponent<Image>(i => { i.Shape = ImageShape.Circle; i.RaycastTarget = false; });
                pips[p].GameObject.SetActive(false);
            }
            var component = card.GameObject.AddComponent<LeagueMap>(c =>
            {
                c.mapNumber = map;
                c.tuning = tuning;
                c.stepsText = steps;
                c.checkedIcon = done;
                c.blockedIcon = blocked;
                c.button = button;
                c.playMark = fight.GameObject;
                c.stagePips = pips;
                c.loadScene = loader;
            });
            button.OnClick.AddListener(() =>
            {
                BtnAudio.Play(world, click);
                component.OnClick();
            });
        }
        UiKit.CloseButton(box, panel, closeText, new Vector2(0, -22));
        return panel;
    }

    /// <summary>A plate of the "done" green with its word, in the middle of a tile or card.</summary>
    private static GameObject Mark(Transform parent, string name, string word, Color color)
    {
        // RaycastTarget is off so that a mark lying on a map card does not block presses on the
        // card.
        var plate = UiKit.Panel(parent, name, UiKit.Bottom, new Vector2(0, -14), new Vector2(190, 44), color);
        plate.RaycastTarget = false;
        ScreenParts.Quiet(UiKit.Label(plate.Transform, "Text", word, UiKit.Center, Vector2.Zero, new Vector2(180, 40), 24));
        return plate.GameObject;
    }

    /// <summary>A padlock of two shapes with its word beside it, at the bottom of a tile or card.</summary>
    private static GameObject Padlock(Transform parent, string name, string word)
    {
        var mark = UiKit.Box(parent, name, UiKit.Bottom, new Vector2(0, -12), new Vector2(190, 46));
        var grey = new Color(0.75f, 0.75f, 0.8f);
        // Shackle and body share the centre x 23 (10 + 13 and 6 + 17). Both are 26 high with
        // offsets 16 apart, so they overlap by 10 and read as one lock.
        var shackle = UiKit.Box(mark, "Shackle", UiKit.Left, new Vector2(10, -8), new Vector2(26, 26));
        shackle.GameObject.AddComponent<Image>(i => { i.Color = grey; i.Shape = ImageShape.Ring; i.CornerRadius = 5; i.RaycastTarget = false; });
        var body = UiKit.Box(mark, "Body", UiKit.Left, new Vector2(6, 8), new Vector2(34, 26));
        body.GameObject.AddComponent<Image>(i => { i.Color = grey; i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = 6; i.RaycastTarget = false; });
        ScreenParts.Quiet(UiKit.Label(mark, "Text", word, UiKit.Left, new Vector2(50, 0), new Vector2(136, 44), 24, TextAnchor.MiddleLeft, grey));
        return mark.GameObject;
    }
}

/// <summary>The line over the map cards: the league being played, read afresh whenever the screen opens.</summary>
public sealed class LeagueHeading : Component
{
    public Text? text;
    public string words = "{league}";

    /// <summary>
    /// Enabling is what refreshes the line, so a change of league since the last opening shows up
    /// without a call from outside. With no text assigned it does nothing.
    /// </summary>
    protected override void OnEnable()
    {
        if (text != null) text.Content = CupTexts.Fill(words, league: LeagueProgress.Current(World.Store).League);
    }
}
