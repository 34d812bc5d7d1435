using Baralla.Engine;

namespace Baralla.Widgets;

/// <summary>A loading mark that turns clockwise on screen.</summary>
public sealed class LoadingCircle : Component
{
    /// <summary>Degrees per second; negative turns clockwise.</summary>
    public const float RotateSpeed = -200f;

    private Node? rectComponent;

    protected override void Start() => rectComponent = Node;

    protected override void Update()
    {
        if (rectComponent != null)
            rectComponent.LocalRotation *= Rotations.AboutView(RotateSpeed * Clock.DeltaTime);
    }
}
