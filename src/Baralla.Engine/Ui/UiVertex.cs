using System.Numerics;

namespace Baralla.Engine;

/// <summary>One corner of a drawn quad: a point on the node's plane, the texture pixel it shows and its colour.</summary>
public struct UiVertex(Vector2 position, Vector2 uv, Color32 color)
{
    public Vector2 Position = position;
    public Vector2 Uv = uv;
    public Color32 Color = color;
}

/// <summary>A component that changes the vertices of a graphic on its node each time they are built.</summary>
public interface IMeshModifier
{
    void ModifyVertices(List<UiVertex> vertices);
}
