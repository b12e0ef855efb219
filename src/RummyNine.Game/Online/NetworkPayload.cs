using RummyNine.Game.Cards;
using RummyNine.Game.Persistence;
using RummyNine.Protocol.Rooms;

namespace RummyNine.Game.Online;

/// <summary>
/// A call's arguments or an event's content between the game's values and the wire: game records go
/// through their wire form (<see cref="RecordMapping"/>) and the shared payload codec. Decoding failures
/// surface as <see cref="InvalidNetworkPayloadException"/>, which the dispatchers log and drop.
/// </summary>
public static class NetworkPayload
{
    public static byte[] EncodeArguments(object?[] args) => PayloadCodec.Encode(args.Select(ToWire).ToArray());

    public static byte[] Encode(object? content) => PayloadCodec.Encode(ToWire(content));

    /// <summary>
    /// A received call's arguments in their wire form (records, not game objects): the networked objects take them
    /// through their call interfaces, which are typed in the wire records.
    /// </summary>
    public static object?[] DecodeArguments(byte[] bytes)
    {
        if (!PayloadCodec.TryDecode(bytes, out var value, out var error)) throw new InvalidNetworkPayloadException(error ?? "unreadable payload");
        return value as object?[] ?? throw new InvalidNetworkPayloadException("the arguments are not a list");
    }

    /// <summary>A call's arguments as a receiver gets them: game objects through the wire and back in their wire form.</summary>
    public static object?[] WireArguments(object?[] args) => DecodeArguments(EncodeArguments(args));

    public static object? Decode(byte[] bytes)
    {
        if (!PayloadCodec.TryDecode(bytes, out var value, out var error)) throw new InvalidNetworkPayloadException(error ?? "unreadable payload");
        return FromWire(value);
    }

    private static object? ToWire(object? value) => value switch
    {
        null or bool or int or float or string or int[] => value,
        byte b => (int)b,
        IReadOnlyDictionary<string, int> map => map,
        Deck[] decks => decks.Select(d => RecordMapping.ToWire(d)).ToArray<object?>(),
        object?[] array => array.Select(ToWire).ToArray(),
        _ => RecordMapping.ToWire(value) ?? throw new InvalidNetworkPayloadException($"{value.GetType().Name} cannot travel in a match message"),
    };

    private static object? FromWire(object? value) => value switch
    {
        null or bool or int or float or string or int[] or Dictionary<string, int> => value,
        object?[] array => array.Select(FromWire).ToArray(),
        _ => RecordMapping.FromWire(value) ?? throw new InvalidNetworkPayloadException($"{value.GetType().Name} is not a game record"),
    };
}
