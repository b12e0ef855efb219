using RummyNine.Engine;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Persistence;
using RummyNine.Protocol.Rooms;

namespace RummyNine.Game.Online;

/// <summary>The container of room tiles on the room-list screen. Rooms made for invitations never get a tile.</summary>
public sealed class AvailibleRoomsHandler : Behaviour
{
    public bool isLogsActive = true;

    /// <summary>The pool of room tiles; the screen that owns the list may give its own.</summary>
    public GameObjectPool? btnsPool;

    /// <summary>Scratch record into which each entry's "MatchData" property is copied for inspection.</summary>
    public MatchData matchData = new();

    protected override void Awake()
    {
        if (btnsPool is not null) return;
        var holder = new GameObject("TilePool", GameObject);
        holder.SetActive(false);
        btnsPool = new GameObjectPool(holder, h =>
        {
            var o = new GameObject("RoomTile", h);
            o.AddComponent<RoomButtonTile>();
            return o;
        });
    }

    /// <summary>The tiles shown now.</summary>
    public IEnumerable<RoomButtonTile> Tiles => GameObject.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<RoomButtonTile>()).OfType<RoomButtonTile>();

    public void Add(RoomListEntry info, string roomName, string password)
    {
        matchData = new MatchData();
        if (info.MatchData is { } bytes)
        {
            if (Utils.TryDeserialize(bytes, out var record, out var error) && record is MatchData shared) matchData.Copy(shared);
            else
            {
                Managers.LogManager.LogWarning($"[Rooms] Room '{info.Name}' has unreadable settings: {error}", !isLogsActive);
                return;
            }
        }
        if (matchData.IsInviteOnly) return;
        var tile = btnsPool!.Get(GameObject).GetComponent<RoomButtonTile>()!;
        tile.GameObject.SetActive(true);
        tile.Set(roomName, password, info.PlayerCount, info.MaxPlayers, matchData, info.HasPassword);
    }

    public void Remove(string name)
    {
        foreach (var tile in Tiles.Where(t => t.roomName == name).ToList()) btnsPool!.Release(tile.GameObject);
    }

    public void Clear()
    {
        foreach (var tile in Tiles.ToList()) btnsPool!.Release(tile.GameObject);
    }
}
