namespace RummyNine.Protocol.Rooms.Records;

/// <summary>A record that cannot be written, or bytes that are not a record the match messages accept.</summary>
public sealed class RecordSerializationException(string message, Exception? inner = null) : Exception(message, inner);
