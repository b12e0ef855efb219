namespace RummyNine.Game.Match.Data;

/// <summary>Enumerations and constants that several subsystems exchange.</summary>
public static class GameConstants
{
    /// <summary>State of the match engine. 7 to 9 count as a match in progress.</summary>
    public enum GameStatus
    {
        notStated = 0,
        KickedDueToHighPing = 1,
        Completed = 2,
        InsufficientPlayers = 3,
        Left = 4,
        TutorialCompleted = 5,
        LeftDueToScore = 6,
        Inprogress = 7,
        CuttingCards = 8,
        DealingCards = 9,
    }

    /// <summary>Why an accumulated score changes outside the end-of-hand count.</summary>
    public enum AdjustScoreReason
    {
        CutCorrectly = 0,
        PerfectHand = 1,
        Rejoined = 2,
    }

    /// <summary>The gameplay screen's speed-up of computer turns.</summary>
    public enum FastForwardState
    {
        Disabled = 0,
        Paused = 1,
        Enabled = 2,
    }

    /// <summary>The invite button of an online-player tile.</summary>
    public enum InviteTypes
    {
        Invitable = 0,
        Invited = 1,
        Disabled = 2,
    }

    /// <summary>An invited player on the opponents screen.</summary>
    public enum InvitationStatus
    {
        None = 0,
        Joined = 1,
        Waiting = 2,
        Declined = 3,
    }

    /// <summary>The online-players list filter.</summary>
    public enum FilterType
    {
        Globle = 0,
        Friends = 1,
    }

    /// <summary>Position of the avatar index in the player's stored variables.</summary>
    public const int Avatar_Index = 1;

    /// <summary>Position of the matches-won count in the player's stored variables.</summary>
    public const int Matches_Won = 2;

    public const int Max_Xp = 5;

    /// <summary>Coins for watching a rewarded advertisement to the end.</summary>
    public const int RewarededAdPrize = 2;

    /// <summary>Joker movement in a table sequence: none.</summary>
    public const byte NoJokerMoved = 0;

    /// <summary>The first joker of the sequence moved.</summary>
    public const byte FirstJokerMoved = 1;

    /// <summary>The last joker of the sequence moved.</summary>
    public const byte LastJokerMoved = 2;

    /// <summary>True for the statuses of a running match (in progress, cutting, dealing).</summary>
    public static bool IsInProgress(GameStatus status) =>
        status is GameStatus.Inprogress or GameStatus.CuttingCards or GameStatus.DealingCards;
}
