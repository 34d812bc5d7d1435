using System.Collections.Concurrent;

namespace Baralla.Server.Match;

/// <summary>One string for each object and method name that calls use, so the room buffers keep one copy
/// of "RPC_TirarCarta" rather than one per call. Names beyond the first few hundred are kept as they come.</summary>
internal sealed class SharedNames
{
    private const int Capacity = 512;
    private readonly ConcurrentDictionary<string, string> _names = new(StringComparer.Ordinal);

    public string Share(string name)
    {
        if (_names.TryGetValue(name, out var shared))
            return shared;
        return _names.Count < Capacity ? _names.GetOrAdd(name, name) : name;
    }
}
