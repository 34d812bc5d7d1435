namespace Baralla.Engine;

/// <summary>
/// Screens by name. A screen is a builder that makes its node tree in code; opening one destroys the
/// current screen's nodes (all but those kept across screens) and builds the new one. A request made
/// during a step is carried out at the end of that step.
/// </summary>
public sealed class ScreenManager
{
    private readonly Dictionary<string, Func<Runtime, Node>> _builders = new(StringComparer.Ordinal);
    private readonly Runtime _runtime;
    private string? _pending;

    internal ScreenManager(Runtime runtime) => _runtime = runtime;

    /// <summary>The name of the screen that is open now; empty before the first one opens.</summary>
    public string CurrentName { get; private set; } = "";

    /// <summary>The root node of the open screen.</summary>
    public Node? CurrentRoot { get; private set; }

    /// <summary>Raised after a screen has been built and attached.</summary>
    public event Action<string>? Opened;

    public void Register(string name, Func<Runtime, Node> builder) => _builders[name] = builder;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public IEnumerable<string> Names => _builders.Keys;

    /// <summary>Asks for <paramref name="name"/> to open at the end of the current step.</summary>
    public void Open(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            EngineLog.Error($"No screen is registered as '{name}'.");
            return;
        }
        _pending = name;
    }

    /// <summary>Opens <paramref name="name"/> at once; for start-up and tests, outside a step.</summary>
    public void OpenNow(string name)
    {
        Open(name);
        ApplyPending();
    }

    internal bool HasPending => _pending != null;

    internal void ApplyPending()
    {
        // A screen's start-up may itself ask for another screen; follow such chains a few times at most.
        for (var guard = 0; _pending != null && guard < 8; guard++)
        {
            var name = _pending;
            _pending = null;
            _runtime.Scene.DestroyScreenRoots();
            CurrentName = name;
            var root = _builders[name](_runtime);
            CurrentRoot = root;
            _runtime.Scene.AddRoot(root);
            Opened?.Invoke(name);
        }
    }
}
