using Baralla.Engine;

namespace Baralla.Navigation;

/// <summary>Opens <see cref="SceneName"/> when a press on this node's area is released. The node needs a
/// graphic that catches the pointer.</summary>
public sealed class ButtonPressEventTrigger : Component, IPointerDownHandler, IPointerUpHandler
{
    public string SceneName = "";

    // Taking the press is what makes this node the one told of the release.
    public void OnPointerDown(PointerEvent e) { }

    public void OnPointerUp(PointerEvent e)
    {
        if (IsActiveAndEnabled)
            SceneManagerMirot.openSceneStatic(SceneName);
    }
}
