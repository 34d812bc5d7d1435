using Baralla.Diagnostics;
using Baralla.Engine;

namespace Baralla.Widgets;

/// <summary>
/// Base of components of which exactly one must exist while the game runs. Reading <see cref="mInstance"/>
/// finds the live one, or makes one on a node named after the type when there is none; two found at once
/// is a mistake of the screens, so both go and a fresh one takes their place.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private static readonly RuntimeLocal<T?> Instance = new(() => null);

    protected static T? _mInstance
    {
        get => Instance.Value;
        set => Instance.Value = value;
    }

    protected static T? mInstance
    {
        get
        {
            var current = _mInstance;
            if (current is { IsAlive: true })
                return current;
            var runtime = Runtime.Current;
            if (runtime == null)
                return null;
            var found = runtime.Scene.FindObjectsOfType<T>();
            if (found.Count == 1)
                return _mInstance = found[0];
            if (found.Count > 1)
            {
                Logs.error("You have more than one " + typeof(T).Name + " in the scene. You only need 1, it's a singleton!");
                foreach (var duplicate in found)
                    duplicate.Node.Destroy();
            }
            var node = runtime.Scene.AddRoot(new Node(typeof(T).Name));
            return _mInstance = node.AddComponent<T>();
        }
        set => _mInstance = value;
    }
}
