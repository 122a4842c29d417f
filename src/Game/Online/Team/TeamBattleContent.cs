using System.Numerics;
using FourBanners.Game.Content;

namespace FourBanners.Game.Online.Team;

/// <summary><c>content/team-battle.json</c>: the team battle's opening camera, team colours and texts (the field is the online layout of the scene's name).</summary>
[ContentFile("team-battle.json")]
public sealed record TeamBattleContent(float[] cameraPosition, float[] cameraEuler, [NotEmpty] string red, [NotEmpty] string blue, TeamBattleTexts texts) : IContentCheck
{
    public Vector3 CameraAt() => new(cameraPosition[0], cameraPosition[1], cameraPosition[2]);
    public Vector3 CameraAngles() => new(cameraEuler[0], cameraEuler[1], cameraEuler[2]);

    public void Check(ContentChecker check, string path)
    {
        if (cameraPosition.Length != 3) check.Error(path + ".cameraPosition", "a point is [x, y, z]");
        if (cameraEuler.Length != 3) check.Error(path + ".cameraEuler", "three angles");
    }
}

public sealed record TeamBattleTexts([NotEmpty] string red, [NotEmpty] string blue, [NotEmpty] string waiting);
