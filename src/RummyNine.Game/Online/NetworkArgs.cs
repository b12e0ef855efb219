namespace RummyNine.Game.Online;

/// <summary>
/// Reads the arguments of a received call. A malformed payload throws
/// <see cref="InvalidNetworkPayloadException"/>, which the dispatcher turns into a log line.
/// </summary>
public static class NetworkArgs
{
    public static T Get<T>(object?[] args, int index)
    {
        if (index >= args.Length) throw new InvalidNetworkPayloadException($"argument {index} missing");
        var value = args[index];
        if (value is T t) return t;
        if (value is null && default(T) is null) return default!;
        try
        {
            if (value is IConvertible && typeof(IConvertible).IsAssignableFrom(typeof(T)))
                return (T)Convert.ChangeType(value, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
        }
        throw new InvalidNetworkPayloadException($"argument {index} is {value?.GetType().Name ?? "null"}, expected {typeof(T).Name}");
    }
}

public sealed class InvalidNetworkPayloadException(string message) : Exception(message);
