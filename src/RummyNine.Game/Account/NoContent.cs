namespace RummyNine.Game.Account;

/// <summary>The value of requests that answer nothing but success.</summary>
public sealed record NoContent;
