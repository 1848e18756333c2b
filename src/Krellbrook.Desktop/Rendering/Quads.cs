using System.Numerics;
using Raylib_cs;

namespace Krellbrook.Desktop.Rendering;

/// <summary>The part of a texture a quad shows, from its top-left corner (<see cref="U0"/>, <see cref="V0"/>) to its bottom-right.</summary>
public readonly record struct UvRect(float U0, float V0, float U1, float V1)
{
    /// <summary>The whole texture, upright.</summary>
    public static readonly UvRect Whole = new(0f, 0f, 1f, 1f);
}

/// <summary>
/// Textured quads into rlgl's batch, between <c>Rlgl.Begin(DrawMode.Quads)</c> and <c>Rlgl.End()</c> with the
/// texture and colour already set; the batch is flushed first when the quad would not fit.
/// </summary>
static class Quads
{
    /// <summary>A quad about <paramref name="centre"/>, <paramref name="right"/> and <paramref name="up"/> its half sides.</summary>
    public static void Add(Vector3 centre, Vector3 right, Vector3 up, in UvRect uv) =>
        Add(centre - right + up, centre - right - up, centre + right - up, centre + right + up, uv);

    /// <summary>A quad through its four corners, counter-clockwise from the top left.</summary>
    public static void Add(Vector3 topLeft, Vector3 bottomLeft, Vector3 bottomRight, Vector3 topRight, in UvRect uv)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Vertex(uv.U0, uv.V0, topLeft);
        Vertex(uv.U0, uv.V1, bottomLeft);
        Vertex(uv.U1, uv.V1, bottomRight);
        Vertex(uv.U1, uv.V0, topRight);
    }

    static void Vertex(float u, float v, Vector3 position)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(position.X, position.Y, position.Z);
    }
}
