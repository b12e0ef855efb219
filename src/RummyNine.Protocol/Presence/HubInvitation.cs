namespace RummyNine.Protocol.Presence;

/// <summary>An invitation to a private room, as it travels through the presence hub (JSON keys in field order).</summary>
public sealed class HubInvitation
{
    public string senderName = "";
    public int senderAvatarIndex;

    /// <summary>The room's name without its password part.</summary>
    public string roomName = "";

    /// <summary>The invitee joins the room named <see cref="roomName"/>, "_" and this.</summary>
    public string roomPassword = "";

    public bool isTournament;
    public int maxPlayers;

    /// <summary>Seconds the invitation stays open: the room's waiting time.</summary>
    public int duration;

    public bool useJokerInSequence;
    public bool useJokerInSet;

    /// <summary>Seconds per turn; <see cref="NeverFilled"/> in a record nobody filled.</summary>
    public int turnTime = NeverFilled;

    /// <summary>The table's five honor-card values, in the order of the honor-card table.</summary>
    public int[] honorCardsValues = new int[HonorCardsCount];

    /// <summary>The invited players.</summary>
    public List<InvitedPlayer> players = new();

    public const int NeverFilled = -1;
    public const int HonorCardsCount = 5;

    /// <summary>Most players one invitation may name.</summary>
    public const int MaxPlayers = 5;

    public void AddPlayer(string name, int avatarIndex, int status) =>
        players.Add(new InvitedPlayer { name = name, avatarIndex = avatarIndex, status = status });

    /// <summary>Removes every invited player of that name; false when none had it.</summary>
    public bool RemovePlayer(string name) => players.RemoveAll(p => p.name == name) > 0;

    /// <summary>Empties the record: texts empty, numbers 0, flags false, no players.</summary>
    public void Clear()
    {
        senderName = "";
        senderAvatarIndex = 0;
        roomName = "";
        roomPassword = "";
        isTournament = false;
        maxPlayers = 0;
        duration = 0;
        useJokerInSequence = false;
        useJokerInSet = false;
        turnTime = 0;
        honorCardsValues = new int[HonorCardsCount];
        players.Clear();
    }

    public HubInvitation Copy()
    {
        var copy = (HubInvitation)MemberwiseClone();
        copy.honorCardsValues = (int[])honorCardsValues.Clone();
        copy.players = players.Select(p => p with { }).ToList();
        return copy;
    }
}

/// <summary>One invited player of a <see cref="HubInvitation"/>: status 0 when sent.</summary>
public sealed record InvitedPlayer
{
    public string name { get; set; } = "";
    public int avatarIndex { get; set; }
    public int status { get; set; }
}
