namespace RummyNine.Game.Persistence;

/// <summary>A record could not be written, or received bytes were refused (unknown record name, malformed data).</summary>
public sealed class RecordSerializationException(string message, Exception? inner = null) : Exception(message, inner);
