using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Economy.Items;
using FourBanners.Game.Hero;
using FourBanners.Game.Meta.Scenes;
using FourBanners.Game.State;

namespace FourBanners.Game.Modes.Stages;

/// <summary>
/// The healing and mana potions the hero brought into the stage, on the left between the camera button
/// under the hero's bars and the joystick (the stage panel, wallet and skills take the right). The counts are filled in by
/// <see cref="StageProcessing"/> when the stage starts; pressing a flask drinks one (<see cref="StagePotionDrink"/>).
/// </summary>
internal static class StagePotions
{
    private static readonly Color Healing = new(0.85f, 0.23f, 0.23f), Mana = new(0.23f, 0.48f, 0.85f);
    private static readonly Color Glass = new(0.85f, 0.9f, 0.95f, 0.9f), Cork = new(0.55f, 0.36f, 0.2f);

    public static void Build(Transform canvas, StageProcessing processing)
    {
        var row = UiKit.Panel(canvas, "Potions", UiKit.TopLeft, new Vector2(24, 192), new Vector2(200, 44)).Transform;
        row.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        processing.potionHpCountText = Entry(row, "HealingPotion", 0, Healing, healing: true);
        processing.potionMpCountText = Entry(row, "ManaPotion", 100, Mana, healing: false);
    }

    private static Text Entry(Transform row, string name, float left, Color liquid, bool healing)
    {
        var entry = UiKit.Box(row, name, UiKit.Left, new Vector2(left, 0), new Vector2(100, 44));
        entry.GameObject.AddComponent<Image>(i => i.Color = Color.Clear); // the whole entry takes the press
        var drink = entry.GameObject.AddComponent<StagePotionDrink>(d => d.healing = healing);
        entry.GameObject.AddComponent<Button>().OnClick.AddListener(() => drink.Drink());
        Icon(entry, liquid);
        var count = UiKit.Label(entry, "Count", "0", UiKit.Left, new Vector2(44, 0), new Vector2(52, 36), 24, TextAnchor.MiddleLeft);
        count.RaycastTarget = false;
        drink.countText = count;
        return count;
    }

    /// <summary>A round flask with a neck and a cork, drawn from plain shapes.</summary>
    private static void Icon(Transform entry, Color liquid)
    {
        var icon = UiKit.Box(entry, "Icon", UiKit.Left, new Vector2(10, 0), new Vector2(28, 36));
        Shape(icon, "Neck", UiKit.Top, new Vector2(0, 4), new Vector2(10, 10), Glass, ImageShape.Rectangle);
        Shape(icon, "Cork", UiKit.Top, new Vector2(0, 0), new Vector2(12, 6), Cork, ImageShape.RoundedRectangle);
        Shape(icon, "Flask", UiKit.Bottom, Vector2.Zero, new Vector2(26, 26), liquid, ImageShape.Circle);
    }

    private static void Shape(Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size, Color color, ImageShape shape) =>
        UiKit.Box(parent, name, anchor, at, size).GameObject.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.Shape = shape;
            i.CornerRadius = 2;
            i.RaycastTarget = false;
        });
}

/// <summary>
/// A stage flask pressed: the hero drinks one potion, which restores the content's share of its maximum
/// health or mana (never above it). Potions given by the stage's bonus go first; once they are gone each
/// drink takes one from the stored stock, saved at once. Nothing is drunk without a potion, while the
/// stage is over or paused, by a fallen hero, or when the bar is already full.
/// </summary>
public sealed class StagePotionDrink : Component, IDumpValues
{
    public bool healing;
    public Text? countText;
    public int drunk;

    public bool Drink()
    {
        var stage = StageProcessing.Shared(World);
        var hero = PlayerManager.Shared(World).LocalPlayerInstance?.GetComponent<PlayerManager>();
        var carried = healing ? stage.PotionHpCount : stage.PotionMpCount;
        if (hero == null || stage.PauseGame || carried < 1 || hero.Health <= 0) return false;
        var share = healing ? Consumables.Items(World).drink.healing : Consumables.Items(World).drink.mana;
        if (healing)
        {
            if (hero.Health >= hero.maxHealth) return false;
            hero.Health = MathF.Min(hero.maxHealth, hero.Health + share * hero.maxHealth);
            stage.PotionHpCount = carried - 1;
        }
        else
        {
            if (hero.Mana >= hero.maxMana) return false;
            hero.Mana = MathF.Min(hero.maxMana, hero.Mana + share * hero.maxMana);
            stage.PotionMpCount = carried - 1;
        }
        drunk++;
        var left = carried - 1;
        var key = SaveKeys.BattleItemCount(healing ? "HealingPotion" : "ManaPotion");
        var stored = Math.Max(0, World.Store.Get(key));
        var keep = Math.Min(stored, (int)MathF.Floor(left));
        if (keep != stored) World.Store.SetAndSave(key, keep);
        if (countText != null) countText.Content = StageNumbers.Shortest(left);
        return true;
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("healing", healing);
        values.Add("drunk", drunk);
    }
}
