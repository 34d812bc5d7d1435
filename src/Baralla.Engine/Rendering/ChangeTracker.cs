namespace Baralla.Engine;

/// <summary>
/// Whether anything drawn has changed since the host last drew. A node that moves, turns, scales, appears,
/// vanishes, changes its place in the tree or its size, and a graphic or group whose look changes, mark it;
/// so does anything that animates, every step it animates. A host with a window draws (and presents) a frame
/// only when the version has moved on since the frame it drew last.
/// </summary>
public sealed class ChangeTracker
{
    /// <summary>Goes up with every change; equal versions mean an equal picture.</summary>
    public long Version { get; private set; }

    public void Mark() => Version++;
}
