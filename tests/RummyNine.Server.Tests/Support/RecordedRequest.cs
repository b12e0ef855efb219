namespace RummyNine.Server.Tests.Support;

/// <summary>One request the test server received: method, path and body text.</summary>
public sealed record RecordedRequest(string Method, string Path, string Body);
