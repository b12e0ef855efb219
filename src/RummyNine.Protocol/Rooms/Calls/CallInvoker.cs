using System.Linq.Expressions;
using System.Reflection;

namespace RummyNine.Protocol.Rooms.Calls;

/// <summary>
/// Runs a received call on an implementation of its object's call interface, with each argument as the interface
/// types it (a card record, a flag, a number), never unpacked by position in the receiver. The arguments must fit the
/// call (<see cref="CallShape.Mismatch"/>); the relay and the receiving client both check that first.
/// </summary>
public static class CallInvoker<T> where T : class
{
    private static readonly IReadOnlyDictionary<string, Action<T, object?[]>> Invokers = Build();

    /// <summary>The calls of the interface, by name.</summary>
    public static IEnumerable<string> Methods => Invokers.Keys;

    /// <summary>A handler that runs <paramref name="method"/> on <paramref name="target"/> with decoded wire arguments.</summary>
    public static Action<object?[]> Bind(T target, string method)
    {
        var invoke = Invokers[method];
        return args => invoke(target, args);
    }

    private static IReadOnlyDictionary<string, Action<T, object?[]>> Build()
    {
        var result = new Dictionary<string, Action<T, object?[]>>(StringComparer.Ordinal);
        foreach (var method in typeof(T).GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            var target = Expression.Parameter(typeof(T), "target");
            var args = Expression.Parameter(typeof(object?[]), "args");
            var typed = method.GetParameters().Select((p, i) =>
                (Expression)Expression.Convert(Expression.ArrayIndex(args, Expression.Constant(i)), p.ParameterType));
            result[method.Name] = Expression.Lambda<Action<T, object?[]>>(Expression.Call(target, method, typed), target, args).Compile();
        }
        return result;
    }
}
