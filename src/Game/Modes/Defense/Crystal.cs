using FourBanners.Game.Fight;
using FourBanners.Engine;
using FourBanners.Game.Combat;

namespace FourBanners.Game.Modes.Defense;

/// <summary>
/// The defended crystal: each opening of a creep's attack volume takes the creep's own damage off its health once, the
/// bar, per-cent text and colour follow, and at nothing left the defeat pop-up opens, unless one is already
/// open (the hero may have fallen first). The pop-up's respawn repairs it.
/// </summary>
public sealed class Crystal : Component, ICrystal, IDumpValues
{
    public const string CrystalTag = "Crystal";

    public AudioClip? defeatSound, getHitSound;
    public Template? DefeatPopUp, getHitParticle;
    public float crystalHp = 1000, crystalMaxHp;
    public Image? crystalHP_UI;
    public Text? crystalHP_UI_text;
    public bool gameOver;

    /// <summary>The bar's colours from the top band down, each from its floor per cent upward.</summary>
    public IReadOnlyList<CrystalBand> bands = [];
    public float popUpCountdown = 10f, hitParticleSeconds = 2f;
    public string lostText = "", repairText = "";

    private AudioSource? audioSource;

    // Made once, so a hit in the middle of a wave writes no new text.
    private static readonly string[] PercentTexts = Enumerable.Range(0, 101).Select(p => p.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%").ToArray();

    /// <summary>The whole per cent of health left.</summary>
    public int Percent => crystalMaxHp > 0 ? (int)Math.Floor(Math.Max(0, crystalHp) * 100.0 / crystalMaxHp) : 0;

    protected override void Start()
    {
        crystalMaxHp = crystalHp;
        audioSource = GetComponent<AudioSource>();
        ShowHealth();
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (gameOver || other.GetComponent<HitVolume>() is not { } hit || hit.Kind != "Axe") return;
        // Only creeps strike the crystal, with the damage of their kind: the waves' strengthening is the hero's problem.
        if (hit.Attacker?.GetComponent<EnemyProperties>() is not { } creep || !hit.TryHurt(GameObject)) return;
        if (getHitSound != null) audioSource?.PlayOneShot(getHitSound);
        TakeHit(creep.physDmg);
        if (getHitParticle != null) World.Destroy(World.Instantiate(getHitParticle, other.Transform.Position), hitParticleSeconds);
    }

    public void TakeHit(float damage)
    {
        if (gameOver) return;
        crystalHp -= Math.Max(0, damage);
        if (crystalHp <= 0)
        {
            crystalHp = 0;
            GameOver();
        }
        ShowHealth();
    }

    /// <summary>The colour of the band <paramref name="percent"/> falls in: the first whose floor it reaches.</summary>
    public static Color BandColor(IReadOnlyList<CrystalBand> bands, int percent)
    {
        // By index: this runs on every blow to the crystal, and foreach over a read-only list makes garbage.
        for (var i = 0; i < bands.Count; i++)
            if (percent >= bands[i].from) return Color.FromHex(bands[i].color);
        return bands.Count > 0 ? Color.FromHex(bands[^1].color) : Color.White;
    }

    private void ShowHealth()
    {
        var p = Percent;
        if (crystalHP_UI != null)
        {
            crystalHP_UI.FillAmount = crystalMaxHp > 0 ? Math.Clamp(crystalHp / crystalMaxHp, 0, 1) : 0;
            crystalHP_UI.Color = BandColor(bands, p);
        }
        if (crystalHP_UI_text != null) crystalHP_UI_text.Content = PercentTexts[Math.Clamp(p, 0, 100)];
    }

    public void GameOver()
    {
        gameOver = true;
        if (defeatSound != null) audioSource?.PlayOneShot(defeatSound);
        if (DefeatPopUp != null && !DeathPopUp.IsOpen(World))
        {
            var popUp = World.Instantiate(DefeatPopUp);
            Death.PutOnTop(World, popUp);
            if (popUp.GetComponent<DeathPopUp>() is { } panel) panel.timer = popUpCountdown;
            if (popUp.Transform.Find("Panel/Title")?.GameObject.GetComponent<Text>() is { } title) title.Content = lostText;
            FitRepairButton(popUp);
        }
        HeroDefenseShared.Of(World)._thisClassModel?.WinModeOn();
    }

    // The repair words are longer than the pop-up's "Respawn": that button widens and its words wrap
    // onto two lines, and the home button moves aside to make room.
    private void FitRepairButton(GameObject popUp)
    {
        if (popUp.Transform.Find("Panel/RespawnButton") is not { } button) return;
        if (button.GameObject.GetComponent<UiRect>() is { } rect)
        {
            rect.AnchorMin = rect.AnchorMax = new System.Numerics.Vector2(0.69f, rect.AnchorMin.Y);
            rect.SizeDelta = new System.Numerics.Vector2(230, 60);
        }
        if (popUp.Transform.Find("Panel/HomeButton")?.GameObject.GetComponent<UiRect>() is { } home)
            home.AnchorMin = home.AnchorMax = new System.Numerics.Vector2(0.22f, home.AnchorMin.Y);
        if (button.Find("Caption")?.GameObject is not { } label) return;
        if (label.GetComponent<UiRect>() is { } labelRect) labelRect.SizeDelta = new System.Numerics.Vector2(216, 56);
        if (label.GetComponent<Text>() is not { } caption) return;
        caption.Content = repairText;
        caption.FontSize = 20;
        caption.Wrap = true;
    }

    public void RespawnCrystal()
    {
        crystalHp = crystalMaxHp;
        gameOver = false;
        ShowHealth();
        HeroDefenseShared.Of(World)._thisClassModel?.WinModeOff();
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("crystalHp", crystalHp);
        values.Add("crystalMaxHp", crystalMaxHp);
        values.Add("percent", Percent);
        values.Add("gameOver", gameOver);
    }
}
