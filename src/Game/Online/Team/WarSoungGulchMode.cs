using FourBanners.Engine;
using FourBanners.Game.Hero;
using FourBanners.Game.Modes.Running;
using FourBanners.Game.Platform;
using FourBanners.Net;

namespace FourBanners.Game.Online.Team;

/// <summary>
/// A hero body's team membership in the team battle: the owner's copy tells the other players its team
/// ("TeamRPC"), every other copy joins its team's list on the receiving client, and when a player enters
/// the room the master's own hero sends the scores ("Points") and every owner announces its team again.
/// Who a call is from is the sender the room stamped; a team the room's book gives outweighs the one claimed.
/// Elsewhere than in the team battle it stays switched off and sends nothing.
/// </summary>
public sealed class WarSoungGulchMode : MultiplayerCallbacksComponent, IMultiplayerCallbacks
{
    public bool playerInList;

    private NetworkView? view;
    private TeamBattleGameManager? manager;

    protected override void Awake()
    {
        Enabled = SceneMode.Of(World).IsTeamBattle;
    }

    protected override void Start()
    {
        view = GetComponent<NetworkView>();
        manager = TeamBattleGameManager.Instance(World);
        if (manager == null) return;
        manager.AddPlayer(GameObject);
        MyTeamRPCCall();
        if (view is { IsMine: false })
        {
            // The room's book already names this copy's team when the owner's announcement came before the copy did.
            var given = TeamTable.TeamOf(World.Multiplayer().CurrentRoom, view.OwnerNumber);
            if (given != 0) manager.Enlist(GameObject, given);
            else CombineAllPlayers();
        }
    }

    private bool Mine => view == null || view.IsMine;

    /// <summary>On the owner's copy: tells the other players this player's team and nickname.</summary>
    public void MyTeamRPCCall()
    {
        if (!Enabled || !Mine || view == null || manager == null) return;
        var team = manager.mode == TeamTable.Red ? TeamTable.Red : TeamTable.Blue;
        view.RPC(nameof(TeamRPC), RpcTarget.Others, team, World.Multiplayer().NickName);
    }

    /// <summary>This body's owner announces its team; the nickname it names is not used.</summary>
    [RemoteCallable(RemoteCaller.Owner)]
    public void TeamRPC(int _team, string nickName, RpcInfo info)
    {
        if (!Enabled) return;
        manager ??= TeamBattleGameManager.Instance(World);
        if (manager == null || Mine) return;
        var given = TeamTable.TeamOf(World.Multiplayer().CurrentRoom, info.SenderNumber);
        manager.Enlist(GameObject, given != 0 ? given : _team == TeamTable.Red ? TeamTable.Red : TeamTable.Blue);
        playerInList = true;
    }

    /// <summary>The scores, as the master client holds them.</summary>
    [RemoteCallable(RemoteCaller.Master)]
    public void Points(int redTeamPoints, int blueTeamPoints)
    {
        if (!Enabled) return;
        manager ??= TeamBattleGameManager.Instance(World);
        if (manager == null) return;
        manager.redTeamPoints = redTeamPoints;
        manager.blueTeamPoints = blueTeamPoints;
        manager.ChangePoints();
    }

    public void CombineAllPlayers() => manager?.CombineAllPlayers();

    public void OnPlayerEnteredRoom(NetPlayer player)
    {
        if (!Enabled || manager == null || view == null) return;
        if (World.Multiplayer().IsMasterClient && Mine)
            view.RPC(nameof(Points), RpcTarget.Others, manager.redTeamPoints, manager.blueTeamPoints);
        MyTeamRPCCall();
    }
}
