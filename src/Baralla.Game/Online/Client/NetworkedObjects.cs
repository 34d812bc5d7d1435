using System.Reflection;
using Baralla.Diagnostics;
using Baralla.Online.Wire;

namespace Baralla.Online;

/// <summary>
/// The networked objects of one client and the calls waiting for them. A call names its object and method;
/// it is decoded and handed to the method with the sender's stamped user id as the last parameter. A call
/// for an object that has not registered yet (a screen still opening) waits, in order, until it does. A
/// payload that does not decode, or does not fit the method, is logged and dropped: it never reaches the game.
/// </summary>
internal sealed class NetworkedObjects
{
    /// <summary>Calls that may wait for objects that have not registered; beyond it the oldest is dropped.</summary>
    public const int MaxHeldCalls = 256;

    private readonly Dictionary<string, object> _objects = new(StringComparer.Ordinal);
    private readonly List<RpcMessage> _held = [];

    public int HeldCount => _held.Count;

    public void Register(string id, object target)
    {
        _objects[id] = target;
        var waiting = _held.FindAll(c => c.Target == id);
        _held.RemoveAll(c => c.Target == id);
        foreach (var call in waiting)
            Invoke(target, call);
    }

    public void Unregister(string id) => _objects.Remove(id);

    /// <summary>Calls for the room that was left are no longer wanted.</summary>
    public void DropHeld() => _held.Clear();

    public void Deliver(RpcMessage call)
    {
        if (_objects.TryGetValue(call.Target, out var target))
        {
            Invoke(target, call);
            return;
        }
        if (_held.Count >= MaxHeldCalls)
        {
            Logs.warn($"Too many calls wait for objects that never registered; '{_held[0].Method}' for '{_held[0].Target}' is dropped.");
            _held.RemoveAt(0);
        }
        _held.Add(call);
    }

    private static void Invoke(object target, RpcMessage call)
    {
        var method = FindMethod(target.GetType(), call.Method);
        if (method == null)
        {
            Logs.error($"A call of '{call.Method}' reached '{call.Target}', which has no such remote method; it is dropped.");
            return;
        }
        object?[] values;
        try
        {
            values = WireReader.DecodeArgs(call.Args);
        }
        catch (WireFormatException e)
        {
            Logs.error($"A call of '{call.Method}' from {call.Sender} is malformed ({e.Message}); it is dropped.");
            return;
        }
        var parameters = method.GetParameters();
        if (parameters.Length != values.Length + 1 || parameters[^1].ParameterType != typeof(string))
        {
            Logs.error($"A call of '{call.Method}' from {call.Sender} brings {values.Length} values where {parameters.Length - 1} are expected; it is dropped.");
            return;
        }
        var arguments = new object?[parameters.Length];
        for (var i = 0; i < values.Length; i++)
        {
            if (!TryConvert(values[i], parameters[i].ParameterType, out arguments[i]))
            {
                Logs.error($"A call of '{call.Method}' from {call.Sender} brings {Describe(values[i])} for '{parameters[i].Name}' ({parameters[i].ParameterType.Name}); it is dropped.");
                return;
            }
        }
        arguments[^1] = call.Sender;
        try
        {
            method.Invoke(target, arguments);
        }
        catch (TargetInvocationException e)
        {
            Logs.exception(e.InnerException ?? e, target);
        }
    }

    private static MethodInfo? FindMethod(Type type, string name) =>
        type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .FirstOrDefault(m => m.Name == name && m.IsDefined(typeof(RemoteCallAttribute)));

    /// <summary>Fits a decoded value to a parameter: arrays and lists of a type from the format's generic
    /// arrays, and nothing that would need a guess.</summary>
    internal static bool TryConvert(object? value, Type type, out object? result)
    {
        result = value;
        if (value == null)
            return !type.IsValueType || Nullable.GetUnderlyingType(type) != null;
        if (type.IsInstanceOfType(value))
            return true;
        if (value is object?[] items)
        {
            var element = type.IsArray ? type.GetElementType()
                : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
                : null;
            if (element == null)
                return false;
            var array = Array.CreateInstance(element, items.Length);
            for (var i = 0; i < items.Length; i++)
            {
                if (!TryConvert(items[i], element, out var item))
                    return false;
                array.SetValue(item, i);
            }
            result = type.IsArray ? array : Activator.CreateInstance(type, array);
            return true;
        }
        return false;
    }

    private static string Describe(object? value) => value == null ? "null" : value.GetType().Name;
}
