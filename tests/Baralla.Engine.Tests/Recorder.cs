using Baralla.Engine;

namespace Baralla.Engine.Tests;

/// <summary>A component that writes each lifecycle call into a shared journal as "name:Hook".</summary>
internal sealed class Recorder : Component
{
    public List<string> Journal { get; set; } = [];

    public string Id { get; set; } = "";

    /// <summary>Logs every fixed step and frame too when set.</summary>
    public bool RecordSteps { get; set; }

    private void Log(string hook) => Journal.Add($"{Id}:{hook}");

    protected override void OnCreate() => Log("Create");
    protected override void OnEnable() => Log("Enable");
    protected override void Start() => Log("Start");
    protected override void OnDisable() => Log("Disable");
    protected override void OnDestroy() => Log("Destroy");

    protected override void FixedUpdate()
    {
        if (RecordSteps)
            Log("Fixed");
    }

    protected override void Update()
    {
        if (RecordSteps)
            Log("Update");
    }
}

internal static class TestTrees
{
    /// <summary>A screen-like root (scale 0.01, one world unit = 100 design pixels).</summary>
    public static Node Canvas(string name = "Canvas") =>
        new(name) { LocalScale = new System.Numerics.Vector3(0.01f), Size = new System.Numerics.Vector2(1280, 720) };

    public static Recorder Record(this Node node, List<string> journal, string id, bool steps = false)
    {
        var r = node.AddComponent<Recorder>();
        r.Journal = journal;
        r.Id = id;
        r.RecordSteps = steps;
        return r;
    }
}
