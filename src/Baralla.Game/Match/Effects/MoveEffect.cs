using System.Numerics;
using Baralla.Engine;

namespace Baralla.Match;

/// <summary>
/// Flies a card piece in a straight line to a destination on the fixed step, following the destination if
/// it moves. On arrival it either hands over to the piece's <see cref="FlipCard"/> (when the card must show
/// another image) or shows the destination with the flying image and disappears. It is switched on only
/// while its card flies, so the dozens of cards resting on the table cost no fixed step.
/// </summary>
public sealed class MoveEffect : Component
{
    /// <summary>World units per second.</summary>
    public float speed;

    public Node? desti;

    /// <summary>The image to show once arrived; none keeps the flying image.</summary>
    public Sprite? back;

    public bool isMoving;

    public CardMono? cartaMoure;

    /// <summary>How fast the turn at the end goes, as a multiple of the usual turn.</summary>
    public float TurnRate = 1f;

    public void StartMoving()
    {
        isMoving = true;
        cartaMoure = Node.GetComponent<CardMono>();
        Enabled = true;
    }

    // In the air it only moves itself; its landing switches it off, which lets the frames see it.
    protected override double NextDueTime => isMoving ? Quietly : double.PositiveInfinity;

    protected override void Start()
    {
        if (!isMoving)
            Enabled = false;
    }

    protected override void FixedUpdate()
    {
        if (!isMoving)
            return;
        var destination = desti;
        if (destination == null || destination.IsDestroyed)
        {
            isMoving = false;
            Node.Destroy();
            return;
        }
        var target = destination.Position;
        var next = MoveTowards(Node.Position, target, speed * Clock.DeltaTime);
        Node.Position = next;
        if (next != target)
            return;

        isMoving = false;
        Enabled = false;
        if (back != null)
        {
            var flip = Node.GetComponent<FlipCard>() ?? Node.AddComponent<FlipCard>();
            flip.back = back;
            flip.cartaSota = destination;
            flip.Rate = TurnRate;
            flip.Enabled = true;
            return;
        }
        var image = destination.GetComponent<Image>();
        if (image != null)
            image.Sprite = Node.GetComponent<Image>()?.Sprite;
        destination.SetActive(true);
        Node.Destroy();
    }

    /// <summary>A step of at most <paramref name="maxDistance"/> toward the target, landing exactly on it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        var distance = delta.Length();
        if (distance <= maxDistance || distance == 0f)
            return target;
        return current + delta / distance * maxDistance;
    }
}
