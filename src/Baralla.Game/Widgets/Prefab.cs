using Baralla.Engine;

namespace Baralla.Widgets;

public static class Prefab
{
    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/>, in the template's
    /// place on screen.</summary>
    public static Node create(Node template, Node parent) => Node.Instantiate(template, parent, worldPositionStays: true);
}
