using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Game.Content.City;

/// <summary>
/// Shape helpers on top of <see cref="MeshBuilder"/> shared by the city, the trucks and the cargo.
/// Faces are wound clockwise seen from outside; texture v runs from 0 at a quad's top edge.
/// </summary>
public static class Shapes
{
    /// <summary>A horizontal rectangle facing up at height <paramref name="y"/>; uv = world XZ × <paramref name="uvPerMetre"/>.</summary>
    public static void Flat(MeshBuilder b, float x0, float z0, float x1, float z1, float y, Color color, float uvPerMetre = 0f)
    {
        Vector2 min = uvPerMetre > 0 ? new Vector2(x0, z0) * uvPerMetre : Vector2.Zero;
        Vector2 max = uvPerMetre > 0 ? new Vector2(x1, z1) * uvPerMetre : Vector2.One;
        if (max == default) max = new Vector2(1e-4f, 1e-4f);
        b.AddQuad(new(x0, y, z1), new(x1, y, z1), new(x1, y, z0), new(x0, y, z0), color, min, max);
    }

    /// <summary>
    /// A vertical rectangle seen from outside along <paramref name="normal"/> (horizontal): its
    /// bottom-left corner is <paramref name="bottomLeft"/>, it runs <paramref name="width"/> to the
    /// viewer's right and <paramref name="height"/> up; u spans u0..u1 left to right, v vTop..vBottom.
    /// </summary>
    public static void Wall(MeshBuilder b, Vector3 bottomLeft, Vector3 normal, float width, float height, Color color,
        float u0 = 0f, float u1 = 1f, float vTop = 0f, float vBottom = 1f)
    {
        var right = Vector3.Cross(normal, Vector3.UnitY) * width;
        var up = new Vector3(0, height, 0);
        // AddQuad gives its first two corners v = uvMax.Y and the last two uvMin.Y.
        var uvMin = new Vector2(u0, vBottom);
        var uvMax = new Vector2(u1, vTop);
        if (uvMax == default) uvMax = new Vector2(1e-4f, 0f);
        b.AddQuad(bottomLeft + up, bottomLeft + right + up, bottomLeft + right, bottomLeft, color, uvMin, uvMax);
    }

    /// <summary>A box given by its min and max corners.</summary>
    public static void Box(MeshBuilder b, Vector3 min, Vector3 max, Color color, bool bottom = false) =>
        b.AddBox((min + max) * 0.5f, max - min, color, 0f, true, bottom);

    /// <summary>A flat-shaded low-poly ball (tree canopies, lamp heads), squashed by <paramref name="scale"/>.</summary>
    public static void Ball(MeshBuilder b, Vector3 center, Vector3 scale, int segments, int rings, Color color, Color? shade = null)
    {
        Vector3 P(int s, int r)
        {
            float th = MathF.PI * r / rings;
            float ph = MathF.Tau * s / segments;
            return center + new Vector3(MathF.Sin(th) * MathF.Cos(ph) * scale.X, MathF.Cos(th) * scale.Y, MathF.Sin(th) * MathF.Sin(ph) * scale.Z);
        }
        var dark = shade ?? color;
        for (int r = 0; r < rings; r++)
        {
            var c = Color.Lerp(color, dark, r / (float)Math.Max(1, rings - 1));
            for (int s = 0; s < segments; s++)
            {
                // This ring's corner, the next segment's, then the next ring down: clockwise from outside.
                var a = P(s, r); var bb = P(s + 1, r); var cc = P(s + 1, r + 1); var d = P(s, r + 1);
                if (r == 0) b.AddTriangle(a, cc, d, c);
                else if (r == rings - 1) b.AddTriangle(a, bb, d, c);
                else b.AddQuad(a, bb, cc, d, c);
            }
        }
    }
}
