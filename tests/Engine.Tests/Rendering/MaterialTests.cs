/*
 * Checks how materials store shader values, how renderers share or copy materials, and which value
 * wins when a picture is drawn. The picture tests build a camera and boxes, set "_Level"
 * somewhere, capture a screenshot and compare single pixels with the colour computed by the same
 * Color.Lerp the shader uses. Box places a shape relative to the camera, and At finds the pixel at
 * its centre. The shader and the two colours are static and shared by the tests, while materials
 * are made anew in each.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

[Collection(EngineCollection.Name)]
public sealed class MaterialTests : WorldTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every one starts with this small square
    /// screen.
    /// </summary>
    public MaterialTests() => m_World.World.Screen.SetResolution(60, 60);

    private static readonly int s_Level = Shader.PropertyToID("_Level");
    private static readonly Color s_Dark = new(0.2f, 0f, 0f);
    /// <summary>
    /// The colour at level 1; level 0 gives the material's own "_Color".
    /// </summary>
    private static readonly Color s_Bright = new(1f, 0.6f, 0.2f);

    /// <summary>Mixes "_Color" toward white by "_Level", the way the game's shaders read their effects' values.</summary>
    private static readonly Shader s_Mix = new("Test/Mix", static (in ShaderInputs p) => Color.Lerp(p.GetColor(Material.ColorID), s_Bright, p.GetFloat(s_Level)));

    [Fact]
    public void Properties_are_found_by_name_or_id_and_a_copy_keeps_its_own_values()
    {
        var original = new Material(s_Mix) { color = s_Dark };
        original.SetFloat("_Level", 0.25f);
        original.SetVector(Shader.PropertyToID("_Offset"), new Vector4(1f, 2f, 3f, 4f));

        var copy = new Material(original);
        // The copy is changed after it was made, so the original's 0.25 and dark colour show that
        // the two store their values separately.
        copy.SetFloat(s_Level, 0.75f);
        copy.color = s_Bright;

        Assert.Equal((0.25f, s_Dark, new Vector4(1f, 2f, 3f, 4f)), (original.GetFloat(s_Level), original.GetColor("_Color"), original.GetVector("_Offset")));
        Assert.Equal((0.75f, s_Bright, s_Mix), (copy.GetFloat("_Level"), copy.color, copy.shader));
        Assert.True(copy.HasProperty("_Offset"));
        Assert.False(original.HasProperty("_Missing"));
        Assert.Equal(0f, original.GetFloat("_Missing"));
    }

    [Fact]
    public void A_renderers_material_is_its_own_kept_copy_and_its_shared_material_stays_shared()
    {
        var shared = new Material("Wall") { color = s_Dark };
        var first = new SceneObject("A").AddComponent<BoxRenderer>();
        var second = new SceneObject("B").AddComponent<BoxRenderer>();
        first.sharedMaterial = second.sharedMaterial = shared;

        // Reading material makes the copy and also installs it on the renderer, which is why
        // sharedMaterial returns the copy from then on.
        var own = first.material!;
        own.color = s_Bright;

        Assert.NotSame(shared, own);
        Assert.Same(own, first.material);
        Assert.Same(own, first.sharedMaterial);
        Assert.Equal("Wall (Instance)", own.name);
        Assert.Same(shared, second.sharedMaterial);
        Assert.Equal(s_Dark, shared.color);

        // A new shared material replaces the copy; asking again makes a copy of the new one.
        var other = new Material("Other");
        first.sharedMaterial = other;
        Assert.Equal("Other (Instance)", first.material!.name);
    }

    /// <summary>
    /// Where a test case sets "_Level". BlockOverMaterial sets 1 on the material and 0 in the
    /// block, so the two sources give different colours and the winner shows.
    /// </summary>
    public enum SetOn { Material, Block, Global, BlockOverMaterial }

    /// <summary>
    /// A shape shows what its shader makes of "_Level": from the renderer's block where set there, else from its
    /// material, else from the global value; the block changes only that renderer.
    /// </summary>
    [Theory]
    [InlineData(SetOn.Material, 1f)]
    [InlineData(SetOn.Block, 1f)]
    [InlineData(SetOn.Global, 1f)]
    [InlineData(SetOn.BlockOverMaterial, 0f)]
    public void A_picture_shows_the_colour_the_shader_makes_of_the_values_it_reads(SetOn where, float level)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        // The camera looks the way the light travels, so the box faces it sees are fully lit and
        // their pixels can be compared exactly with the shader's colour.
        camera.transform.LookAt(SceneRasterizer.TowardLight * -1f);
        var material = new Material(s_Mix) { color = s_Dark };
        var box = Box(camera, material, Vector3.Zero);
        // Two units to the side at depth 10 is about 10 pixels on this screen, while a box is only
        // 5 or 6 wide, so the two do not overlap.
        var neighbour = Box(camera, material, new Vector3(2f, 0f, 0f));
        var block = new MaterialPropertyBlock();
        switch (where)
        {
            case SetOn.Material: material.SetFloat(s_Level, level); break;
            case SetOn.Global: Shader.SetGlobalFloat(s_Level, level); break;
            case SetOn.Block:
                block.SetFloat(s_Level, level);
                box.SetPropertyBlock(block);
                break;
            case SetOn.BlockOverMaterial:
                material.SetFloat(s_Level, 1f);
                block.SetFloat(s_Level, level);
                box.SetPropertyBlock(block);
                break;
        }

        var picture = ScreenCapture.CaptureScreenshotAsTexture();

        var expected = Color.Lerp(s_Dark, s_Bright, level);
        Assert.Equal((Color32)expected, At(picture, camera, box));
        // The neighbour uses the same material but has no block. With Block it finds no level
        // anywhere, reads 0 and stays dark; with BlockOverMaterial it shows the material's 1.
        var neighbourShows = where is SetOn.Block ? s_Dark : where is SetOn.BlockOverMaterial ? s_Bright : expected;
        Assert.Equal((Color32)neighbourShows, At(picture, camera, neighbour));
        // Values in a block or set globally are looked up when drawing and never written into the
        // material.
        Assert.Equal(where is SetOn.Material or SetOn.BlockOverMaterial, material.HasProperty(s_Level));
    }

    [Fact]
    public void The_sky_material_clears_the_picture_with_its_shaded_colour()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var sky = new Material(s_Mix) { color = s_Dark };
        m_World.World.Rendering.skybox = sky;
        // Set after the sky was assigned, so the picture must read the material as it is at
        // capture: halfway gives (0.6, 0.3, 0.1). The scene has no shapes, so the corner pixel
        // shows only the clear colour.
        sky.SetFloat(s_Level, 0.5f);

        var picture = ScreenCapture.CaptureScreenshotAsTexture();

        Assert.Equal((Color32)Color.Lerp(s_Dark, s_Bright, 0.5f).WithAlpha(1f), picture.GetPixel(0, 0));
        Assert.NotEqual((Color32)camera.backgroundColor, picture.GetPixel(0, 0));
    }

    /// <summary>A small box straight ahead of the camera, its face toward the camera turned to the light.</summary>
    private static BoxRenderer Box(Camera camera, Material material, Vector3 offset)
    {
        // Taking the camera's rotation turns the box square to the view, and the offset is in
        // camera space, so X moves it sideways on the screen.
        var obj = new SceneObject("Box");
        obj.transform.rotation = camera.transform.rotation;
        obj.transform.position = camera.transform.TransformPoint(offset + new Vector3(0f, 0f, 10f));
        var box = obj.AddComponent<BoxRenderer>();
        box.size = Vector3.One;
        box.sharedMaterial = material;
        return box;
    }

    private static Color32 At(Texture2D picture, Camera camera, Renderer box)
    {
        var p = camera.WorldToScreenPoint(box.transform.position);
        return picture.GetPixel((int)p.X, (int)p.Y);
    }
}
