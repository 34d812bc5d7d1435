using System.Numerics;
using Baralla.Engine;

namespace Baralla.Match;

/// <summary>
/// Flies a card piece in a straight line to a destination on the fixed step, following the destination if
/// it moves. On arrival it either hands over to the piece's <see cref="FlipCard"/> (when the card must show
/// another image) or shows the destination with the flying image and disappears. It is switched on only
/// while its card flies, so the dozens of cards resting on the table cost no fixed step. With no window
/// watching, it works out after its first step at which step it lands and sleeps until then.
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

    // With no window watching, the card sleeps from its first step to its landing: where it stood then, the
    // step it was at, the length of a step, and the destination and parent the steps were worked out for.
    private bool _planned;
    private Vector3 _planFrom;
    private long _planStep;
    private float _planStepLength;
    private Vector3 _planTarget;
    private Matrix4x4 _planParent;

    public void StartMoving()
    {
        isMoving = true;
        _planned = false;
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

    protected override void OnDisable()
    {
        // Switched off in the air: it stops where its steps had taken it.
        if (_planned && isMoving && !Node.IsDestroyed)
            Node.Position = PositionAfter(Clock.FixedStepCount - _planStep).position;
        _planned = false;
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
        var stepLength = speed * Clock.DeltaTime;
        if (_planned)
        {
            _planned = false;
            if (target == _planTarget && stepLength == _planStepLength && ParentWorld == _planParent)
            {
                Node.Position = target;
                Land(destination);
                return;
            }
            // The destination moved while the card slept: on from where the steps would have taken it.
            Node.Position = PositionAfter(Clock.FixedStepCount - 1 - _planStep).position;
        }
        var next = MoveTowards(Node.Position, target, stepLength);
        Node.Position = next;
        if (next != target)
        {
            if (!Watched)
                Plan(target, stepLength);
            return;
        }
        Land(destination);
    }

    private Matrix4x4 ParentWorld => Node.Parent?.WorldMatrix ?? Matrix4x4.Identity;

    // Works out the step at which the card lands, and sleeps until then: in closed form, or by the steps' own
    // arithmetic where the closed form could be a step out.
    private void Plan(Vector3 target, float stepLength)
    {
        _planFrom = Node.Position;
        _planStep = Clock.FixedStepCount;
        _planStepLength = stepLength;
        _planTarget = target;
        _planParent = ParentWorld;
        var steps = StepsToCover((target - _planFrom).Length(), stepLength);
        if (steps < 0)
            steps = PositionAfter(long.MaxValue).steps;
        _planned = true;
        SleepFixedSteps(steps);
    }

    // Where the planned steps leave the card after at most maxSteps of them (the landing one not taken), and
    // how many steps bring it down.
    private (Vector3 position, long steps) PositionAfter(long maxSteps)
    {
        var position = _planFrom;
        for (long taken = 0; ; taken++)
        {
            var next = MoveTowards(position, _planTarget, _planStepLength);
            if (next == _planTarget || taken >= maxSteps)
                return (position, taken + 1);
            position = Node.PositionOnceSetTo(next);
        }
    }

    private void Land(Node destination)
    {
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
        if (cartaMoure != null)
            cartaMoure.EndFlight();
        else
            Node.Destroy();
    }

    /// <summary>How many steps of <paramref name="step"/> cover <paramref name="span"/>, each landing exactly on the
    /// end once it is within reach, or -1 when the span is within 1% of a step of a whole number of steps, where
    /// the rounding of the steps themselves could decide (it moves the count by far less than that).</summary>
    public static long StepsToCover(float span, float step)
    {
        if (!(step > 0f) || !float.IsFinite(span))
            return -1;
        var steps = (double)span / step;
        var whole = Math.Ceiling(steps);
        if (whole - steps < 0.01 || whole - steps > 0.99 || whole > int.MaxValue)
            return -1;
        return (long)whole;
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
