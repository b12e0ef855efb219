namespace RummyNine.Game.Online;

/// <summary>Who receives a remote call or a raised event.</summary>
public enum NetworkTargets
{
    /// <summary>Every other client of the room.</summary>
    Others = 0,

    /// <summary>Every client of the room, the sender included.</summary>
    All = 1,
}
