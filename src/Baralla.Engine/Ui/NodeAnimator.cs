namespace Baralla.Engine;

/// <summary>A named animation: a function that poses the node at a time (seconds from the clip's start).</summary>
public sealed class AnimationClip(string name, float length, bool loop, Action<Node, float> sample)
{
    public string Name { get; } = name;

    public float Length { get; } = length;

    public bool Loop { get; } = loop;

    public Action<Node, float> Sample { get; } = sample;
}

/// <summary>Plays named clips on its node, one at a time, on the frame clock.</summary>
public sealed class NodeAnimator : Component
{
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private AnimationClip? _current;
    private float _time;

    /// <summary>The clip that starts each time the animator is enabled, if any.</summary>
    public string? PlayOnEnable { get; set; }

    public AnimationClip? Current => _current;

    public float Time => _time;

    /// <summary>Raised when a clip starts playing.</summary>
    public event Action<NodeAnimator, AnimationClip>? ClipStarted;

    /// <summary>Raised when a clip that does not loop reaches its end.</summary>
    public event Action<NodeAnimator, AnimationClip>? ClipFinished;

    public NodeAnimator AddClip(AnimationClip clip)
    {
        _clips[clip.Name] = clip;
        return this;
    }

    public bool HasClip(string name) => _clips.ContainsKey(name);

    public bool IsPlaying(string? name = null) => _current != null && (name == null || _current.Name == name);

    public void Play(string name)
    {
        if (!_clips.TryGetValue(name, out var clip))
        {
            EngineLog.Warn($"Animation '{name}' is not on '{Node.Name}'.");
            return;
        }
        _current = clip;
        _time = 0;
        clip.Sample(Node, 0);
        ClipStarted?.Invoke(this, clip);
    }

    /// <summary>Stops the clip where it is.</summary>
    public void Stop() => _current = null;

    protected override void OnEnable()
    {
        if (PlayOnEnable != null)
            Play(PlayOnEnable);
    }

    // A looping clip only poses its node; a clip that ends raises its event, which others may act on.
    protected internal override double NextDueTime =>
        _current == null || _current.Loop ? double.PositiveInfinity : Clock.Time + (_current.Length - _time);

    protected override void Update()
    {
        var clip = _current;
        if (clip == null)
            return;
        _time += Clock.DeltaTime;
        if (clip.Loop)
        {
            if (clip.Length > 0)
                _time %= clip.Length;
            clip.Sample(Node, _time);
            return;
        }
        if (_time >= clip.Length)
        {
            clip.Sample(Node, clip.Length);
            _current = null;
            ClipFinished?.Invoke(this, clip);
            return;
        }
        clip.Sample(Node, _time);
    }
}
