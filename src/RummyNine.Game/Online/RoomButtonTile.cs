using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Match.Data;

namespace RummyNine.Game.Online;

/// <summary>
/// One room of the room list: shows the room name and the player count and keeps the room's password
/// (what the joiner typed or was invited with, never one the list carried) and a copy of its settings.
/// The room-list screen gives it its look and its tap.
/// </summary>
public sealed class RoomButtonTile : Behaviour
{
    public Text? nameText;
    public Text? playersText;

    /// <summary>The lock shown on a room that has a password.</summary>
    public GameObject? privateLock;

    public string roomName = "";
    public string password = "";
    public int playerCount;
    public int maxPlayers;
    public bool hasPassword;
    public MatchData matchData = new();

    public void Set(string roomName, string password, int playerCount, int maxPlayers, MatchData data, bool hasPassword = false)
    {
        this.roomName = roomName;
        this.password = password;
        this.playerCount = playerCount;
        this.maxPlayers = maxPlayers;
        this.hasPassword = hasPassword;
        matchData = new MatchData();
        matchData.Copy(data);
        nameText?.ShowAsTyped(roomName);
        if (playersText is not null) playersText.Content = $"{playerCount}/{maxPlayers}";
        privateLock?.SetActive(hasPassword);
    }
}
