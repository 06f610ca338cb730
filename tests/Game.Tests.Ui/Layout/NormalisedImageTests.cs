/*
 * Checks the second set of texture coordinates that cNormalisedImage writes into its mesh: each
 * vertex's place in the image's bounds, from 0 to 1 on each axis. ImageOf builds an image of a
 * chosen size and pivot, and Vertices reads its mesh back in build order. A plain Image of the
 * same shape serves as the reference for everything that must stay unchanged.
 */
using System.Numerics;
using Engine.UI;

namespace Game.Tests.Ui.Layout;

[Collection(EngineCollection.Name)]
public sealed class NormalisedImageTests : IDisposable
{
    private readonly TestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>The mesh's vertices as (position, first coordinates, second coordinates).</summary>
    private static List<(Vector2 Position, Vector2 Uv0, Vector2 Uv1)> Vertices(Image image)
    {
        var mesh = image.PopulateMesh();
        var vertex = default(UIVertex);
        var list = new List<(Vector2, Vector2, Vector2)>();
        for (int i = 0; i < mesh.currentVertCount; i++)
        {
            mesh.PopulateUIVertex(ref vertex, i);
            list.Add((new Vector2(vertex.position.X, vertex.position.Y), vertex.uv0, vertex.uv1));
        }
        return list;
    }

    /// <summary>
    /// The sprite takes x 2 to 6 of 8 and y 1 to 3 of 4, a part of the texture rather than the
    /// whole, so its own coordinates differ from the 0 to 1 range expected in the second set.
    /// </summary>
    private static T ImageOf<T>(Vector2 size, Vector2 pivot) where T : Image, new()
    {
        var obj = new SceneObject("Image");
        var rect = obj.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = pivot;
        rect.sizeDelta = size;
        var image = obj.AddComponent<T>();
        image.sprite = new Sprite("part", new Rect(2f, 1f, 4f, 2f), new Vector2(0.5f), new Texture2D(8, 4));
        return image;
    }

    [Fact]
    public void Each_vertex_carries_its_place_in_the_images_bounds_and_keeps_what_the_image_built()
    {
        var normalised = ImageOf<cNormalisedImage>(new Vector2(200f, 50f), new Vector2(0.5f, 0.5f));
        var plain = ImageOf<Image>(new Vector2(200f, 50f), new Vector2(0.5f, 0.5f));

        var vertices = Vertices(normalised);

        // The order is bottom left, top left, top right, bottom right.
        Assert.Equal([Vector2.Zero, new(0f, 1f), Vector2.One, new(1f, 0f)], vertices.Select(v => v.Uv1));
        Assert.Equal(Vertices(plain).Select(v => (v.Position, v.Uv0)), vertices.Select(v => (v.Position, v.Uv0)));
        Assert.Equal(new Vector2(-100f, -25f), vertices[0].Position);
    }

    [Theory]
    [InlineData(200f, 0f)]
    [InlineData(0f, 50f)]
    [InlineData(0f, 0f)]
    public void An_axis_without_size_gets_0_on_every_vertex(float width, float height)
    {
        var image = ImageOf<cNormalisedImage>(new Vector2(width, height), Vector2.Zero);

        var uv1 = Vertices(image).Select(v => v.Uv1).ToList();

        // An axis with a size compares 0 with 0 here and passes; its real values are checked in
        // the two lines below.
        Assert.All(uv1, uv => Assert.Equal(0f, width > 0f ? 0f : uv.X));
        Assert.All(uv1, uv => Assert.Equal(0f, height > 0f ? 0f : uv.Y));
        if (width > 0f) Assert.Equal([0f, 0f, 1f, 1f], uv1.Select(uv => uv.X));
        if (height > 0f) Assert.Equal([0f, 1f, 1f, 0f], uv1.Select(uv => uv.Y));
    }
}
