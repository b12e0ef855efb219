namespace RummyNine.Game.Persistence;

/// <summary>One of the custom record types the match messages carry: its one-byte code, its name on the wire and its type.</summary>
public sealed record RecordType(byte Code, string Name, Type Type);
