using System.Numerics;

namespace RozOvudu.Engine;

public sealed partial class MeshBuilder
{
    /// <summary>A triangle whose corners have colours of their own, blended across the face (gradients such as a sky).</summary>
    public MeshBuilder TriangleColoured(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Color ca, Color cb, Color cc)
    {
        int i = pos.Count;
        Triangle(a, b, c, normal, ca);
        cols[i + 1] = cb;
        cols[i + 2] = cc;
        return this;
    }
}
