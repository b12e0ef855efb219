namespace RummyNine.Protocol.Presence;

/// <summary>
/// Body of <see cref="PresenceRoutes.AdminPush"/>: to one player by e-mail (<paramref name="To"/>) or to every
/// player (<paramref name="All"/>), never both.
/// </summary>
public sealed record AdminPushRequest(string? To, bool All, string Title, string Body, int Coins);

/// <summary>Answer of <see cref="PresenceRoutes.AdminPush"/>: the stored message, how many accounts it is for and how many connections got it at once.</summary>
public sealed record AdminPushResponse(long MessageId, int Recipients, int DeliveredNow);

/// <summary>Bounds of a push message.</summary>
public static class PushLimits
{
    public const int MaxTitleLength = 100;
    public const int MaxBodyLength = 1000;
    public const int MaxCoins = 1_000_000;
}
