using System.Numerics;
using Baralla.Engine;

namespace Baralla.Match;

/// <summary>What the flips started on demand share: the two pictures and the two rotations of the turn.</summary>
public abstract class TimedFlip : Component
{
    public const float speedRotation = CardTurn.DegreesPerSecond;

    /// <summary>The picture shown once turned.</summary>
    public Sprite? back;

    /// <summary>The picture the card had before.</summary>
    public Sprite? front;

    public Quaternion finalRotation;

    public Quaternion migRotation;

    public CardMono? cartaGirar;

    /// <summary>How many times faster than the usual turn; infinity turns in a step.</summary>
    public float Rate = 1f;

    protected void Prepare(Sprite? frontSprite, Sprite? backSprite)
    {
        front = frontSprite;
        back = backSprite;
        finalRotation = Node.LocalRotation;
        migRotation = CardTurn.EdgeOn(finalRotation);
        cartaGirar = Node.GetComponent<CardMono>();
    }

    /// <summary>One step of the turn toward <paramref name="target"/>; true once it rests showing it.</summary>
    protected bool TurnTo(Sprite? target)
    {
        var image = Node.GetComponent<Image>();
        return image != null && CardTurn.Step(Node, image, target, migRotation, finalRotation, Clock.DeltaTime * Rate);
    }
}
