using System.Numerics;
using Engine.UI;

namespace VelvetComet;

/// <summary>
/// A UI image whose vertices carry their place in the image's bounds: after the image's own mesh is built, each
/// vertex's second texture coordinates become its position normalised to the bounding box of all vertex positions
/// (0 to 1 in both axes; 0 on an axis where the box has no size), so a material can read it whatever the image's
/// type or size. Positions, colours and the first texture coordinates stay as built.
/// </summary>
public class cNormalisedImage : Image
{
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        base.OnPopulateMesh(vh);
        int count = vh.currentVertCount;
        if (count == 0) return;
        var vertex = default(UIVertex);
        vh.PopulateUIVertex(ref vertex, 0);
        Vector2 min = new(vertex.position.X, vertex.position.Y), max = min;
        for (int i = 1; i < count; i++)
        {
            vh.PopulateUIVertex(ref vertex, i);
            var p = new Vector2(vertex.position.X, vertex.position.Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var size = max - min;
        var factor = new Vector2(size.X > 0f ? 1f / size.X : 0f, size.Y > 0f ? 1f / size.Y : 0f);
        for (int i = 0; i < count; i++)
        {
            vh.PopulateUIVertex(ref vertex, i);
            vertex.uv1 = new Vector2((vertex.position.X - min.X) * factor.X, (vertex.position.Y - min.Y) * factor.Y);
            vh.SetUIVertex(vertex, i);
        }
    }
}
