using FourBanners.Engine;
using FourBanners.Game.Platform;
using FourBanners.Net;

namespace FourBanners.Game.Online.Lobby;

/// <summary>
/// The confirm button of the password prompt: a blank password is refused here; any other goes with the
/// join, and the server's refusal shows the alert. The prompt stays open until the join lands.
/// </summary>
public sealed class EnterPassBtn : MultiplayerCallbacksComponent, IMultiplayerCallbacks, IDumpValues
{
    public Text? alert;
    public InputField? _password;
    public string password = "";
    public RoomListing? _currentRoom;
    public GameObject? prompt;
    public string incorrectText = "Password is incorrect!!!";

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_password != null) _password.Value = "";
        password = "";
    }

    public void On_Click()
    {
        var room = _currentRoom;
        if (room == null) return;
        if (_password != null) password = _password.Value;
        if (string.IsNullOrWhiteSpace(password))
        {
            ShowAlert(incorrectText);
            return;
        }
        room.Join(password);
    }

    public void OnJoinRoomFailed(RoomError error, string message)
    {
        if (_currentRoom == null) return;
        // Wrong password, or too many tries: the server's word; either way the prompt stays for another try.
        ShowAlert(error == RoomError.WrongPassword ? incorrectText : message);
    }

    public void OnJoinedRoom()
    {
        _currentRoom = null;
        password = "";
        if (_password != null) _password.Value = "";
        prompt?.SetActive(false);
    }

    /// <summary>Shows the alert afresh, so its time runs again from now.</summary>
    private void ShowAlert(string text)
    {
        if (alert == null) return;
        alert.GameObject.SetActive(false);
        alert.Content = text;
        alert.GameObject.SetActive(true);
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("room", _currentRoom?.RoomInfo?.Name ?? "");
        values.Add("alert", alert != null && alert.GameObject.ActiveInHierarchy ? alert.Content : "");
    }
}

/// <summary>The prompt's alert: each time it shows, it clears and hides itself after a while.</summary>
public sealed class PasswordIsIncorrect : Component
{
    public float seconds = 2f;

    protected override void OnEnable()
    {
        CancelInvoke();
        Invoke(Clear, seconds);
    }

    private void Clear()
    {
        if (GetComponent<Text>() is { } text) text.Content = "";
        GameObject.SetActive(false);
    }
}
