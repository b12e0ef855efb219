namespace RummyNine.Protocol.Presence;

/// <summary>A push message as the hub delivers it: its server identifier and the data entries "title", "body" and "coins".</summary>
public sealed record PushMessage(long Id, string Title, string Body, int Coins);
