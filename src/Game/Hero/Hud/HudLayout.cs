using FourBanners.Game.Content;

namespace FourBanners.Game.Hero.Hud;

/// <summary><c>content/hud.json</c>: where the fight HUD's pieces sit, their colours and the defeat pop-up's words.</summary>
[ContentFile("hud.json")]
public sealed record HudLayout(
    [Count(3)] IReadOnlyList<HudBar> bars,
    HudBox levelText,
    [Range(6, 100)] float barFontSize,
    [Color] string plate,
    HudWallet wallet,
    HudOverheadBar overheadBar,
    [Range(0, 60)] float levelPointsSeconds,
    HudBox levelPoints,
    [Range(0, 500)] float numberClearOfBar,
    HudEnemyNearby enemyNearby,
    HudDefeat defeat);

/// <param name="name">Object name the bars are found by ("hpBar", "mpBar", "exp and avatar").</param>
public sealed record HudBar([NotEmpty] string name, [NotEmpty] string text, [Count(2)] IReadOnlyList<float> position, [Count(2), Positive] IReadOnlyList<float> size, [Color] string fill, [Color] string back);

public sealed record HudBox([Count(2)] IReadOnlyList<float> position, [Count(2), Positive] IReadOnlyList<float> size, [Range(6, 100)] float fontSize, [Color] string color);

public sealed record HudWallet([Count(2)] IReadOnlyList<float> position, [Count(2), Positive] IReadOnlyList<float> size, [Range(6, 100)] float fontSize, [Color] string coinColor, [Color] string crystalColor);

/// <param name="height">How far above the body's feet the bar sits.</param>
/// <param name="screenOffset">Shift on screen after placing, in canvas units (negative is up).</param>
/// <param name="maxShown">The most bars on screen at once: the nearest fighters' show.</param>
/// <param name="maxLift">How many bar heights a bar may go up to clear nearer ones before it is left out.</param>
/// <param name="gap">Canvas units between two bars stacked over each other.</param>
public sealed record HudOverheadBar(
    [Count(2), Positive] IReadOnlyList<float> size,
    [Range(0, 20)] float height,
    [Count(2)] IReadOnlyList<float> screenOffset,
    [Range(6, 100)] float nameFontSize,
    [Range(6, 100)] float healthFontSize,
    [Color] string back,
    [Color] string fill,
    [Color] string nameColor,
    [Color] string healthColor,
    [Range(1, 20)] int maxShown,
    [Range(0, 10)] float maxLift,
    [Range(0, 40)] float gap);

public sealed record HudEnemyNearby([Count(2)] IReadOnlyList<float> position, [Count(2), Positive] IReadOnlyList<float> size, [NotEmpty] string text, [Range(6, 100)] float fontSize, [Color] string color, [Range(0.5, 100)] float radius);

public sealed record HudDefeat([NotEmpty] string title, [NotEmpty] string home, [NotEmpty] string respawn, [Count(2), Positive] IReadOnlyList<float> size, [Color] string panel, [Color] string titleColor, [Color] string timerColor, HudCountdown countdown);

/// <summary>The line over the defeat countdown: what its end does online, in hero defense and in a stage.</summary>
public sealed record HudCountdown([NotEmpty] string online, [NotEmpty] string defense, [NotEmpty] string stage);
