namespace RummyNine.Game.Purchases;

/// <summary>What the tester chose in the test store's dialog.</summary>
public enum TestStoreOutcome { Complete, Cancel, Fail }
