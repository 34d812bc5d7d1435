using System.Collections;
using Baralla.Engine;

namespace Baralla.Widgets;

/// <summary>Removes a one-shot animation's node once its clip has played: points labels and the like are
/// made, animated and forgotten by their owners.</summary>
public sealed class DestroyOnExit : Component
{
    /// <summary>The clip that ends the node's life; any clip when null.</summary>
    public string? ClipName;

    private NodeAnimator? animator;

    protected override void OnEnable()
    {
        animator = Node.GetComponent<NodeAnimator>();
        if (animator == null)
            return;
        animator.ClipStarted += onClipStarted;
        // An animator placed before this component may have started its clip before it listened.
        if (animator.Current is { } playing && matches(playing))
            StartCoroutine(destroyAfter(Math.Max(0f, playing.Length - animator.Time)));
    }

    protected override void OnDisable()
    {
        if (animator != null)
            animator.ClipStarted -= onClipStarted;
        animator = null;
    }

    private void onClipStarted(NodeAnimator source, AnimationClip clip)
    {
        if (matches(clip))
            StartCoroutine(destroyAfter(clip.Length));
    }

    private bool matches(AnimationClip clip) => ClipName == null || clip.Name == ClipName;

    private IEnumerator destroyAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        Node.Destroy();
    }
}
