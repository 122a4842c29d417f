using System.Numerics;
using FourBanners.Game.Content;

namespace FourBanners.Game.Online.Team;

/// <summary><c>content/team-battle.json</c>: the team battle's spawn points, opening camera, team colours and texts.</summary>
[ContentFile("team-battle.json")]
public sealed record TeamBattleContent(float[][] spawnPoints, float[] cameraPosition, float[] cameraEuler, TeamField field, [NotEmpty] string red, [NotEmpty] string blue, TeamBattleTexts texts) : IContentCheck
{
    public Vector3[] Spawns() => spawnPoints.Select(p => new Vector3(p[0], p[1], p[2])).ToArray();
    public Vector3 CameraAt() => new(cameraPosition[0], cameraPosition[1], cameraPosition[2]);
    public Vector3 CameraAngles() => new(cameraEuler[0], cameraEuler[1], cameraEuler[2]);

    public void Check(ContentChecker check, string path)
    {
        if (spawnPoints.Length != 6) check.Error(path + ".spawnPoints", "six spawn points: three for red, then three for blue");
        for (var i = 0; i < spawnPoints.Length; i++)
            if (spawnPoints[i].Length != 3) check.Error($"{path}.spawnPoints[{i}]", "a point is [x, y, z]");
        if (cameraPosition.Length != 3) check.Error(path + ".cameraPosition", "a point is [x, y, z]");
        if (cameraEuler.Length != 3) check.Error(path + ".cameraEuler", "three angles");
    }
}

public sealed record TeamBattleTexts([NotEmpty] string red, [NotEmpty] string blue, [NotEmpty] string chooseTeam, [NotEmpty] string waiting, [NotEmpty] string leave);

public sealed record TeamField([Range(10, 200)] float size, [Range(0.5, 10)] float wallHeight, [NotEmpty] string ground, [NotEmpty] string groundTexture,
    [NotEmpty] string wall, [NotEmpty] string wallTexture, [NotEmpty] string sky, [NotEmpty] string fog, [NotEmpty] string ambient);
