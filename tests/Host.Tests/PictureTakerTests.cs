/*
 * Tests that pictures queued through a PictureTaker reach the disk intact while the scene goes on
 * changing. The test renders every frame a second time as the expected bytes, and compares them
 * with the files once the writer has been disposed. AssertScreenPicture also serves other test
 * classes that check the host's full-size pictures.
 */
namespace Host.Tests;

[Collection(EngineCollection.Name)]
public sealed class PictureTakerTests
{
    /// <summary>The file decodes whole as a picture of the host's 1080x1920 screen.</summary>
    internal static void AssertScreenPicture(string file)
    {
        var picture = new Texture2D(file);
        Assert.True(picture.LoadImage(File.ReadAllBytes(file)), file);
        Assert.Equal((1080, 1920), (picture.width, picture.height));
    }

    [Fact]
    public void Pictures_taken_faster_than_they_are_written_each_hold_their_own_frame_and_one_that_cannot_be_written_is_logged()
    {
        using var world = new TestWorld();
        // A small screen keeps the many renders cheap; AssertScreenPicture, which expects
        // 1080x1920, does not apply to these files.
        world.World.Screen.SetResolution(90, 160);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var box = new SceneObject("Box").AddComponent<BoxRenderer>();
        box.transform.position = new System.Numerics.Vector3(0f, 0f, 6f);
        var folder = Path.Combine(world.DataFolder, "pictures");
        var written = new List<(string Path, byte[] Png)>();
        string blocked;
        using (var writer = new PictureWriter())
        {
            var taker = new PictureTaker(world.World, folder, writer);
            // More pictures than the writer holds at once, each of a frame that looks different.
            for (int i = 0; i < 4 * PictureWriter.InFlight; i++)
            {
                camera.backgroundColor = new Color(i / 16f, 0.5f, 1f - i / 16f);
                box.transform.eulerAngles = new System.Numerics.Vector3(0f, 10f * i, 0f);
                var path = taker.Take("STATE_" + i);
                Assert.NotNull(path);
                // Rendered before the step, while the scene is still as Take saw it.
                written.Add((path, world.World.Rendering.RenderPng()));
                world.Step();
            }
            // A folder stands where the next picture goes.
            blocked = Path.Combine(folder, $"{world.World.Time.frameCount:D6}_BLOCKED.png");
            Directory.CreateDirectory(blocked);
            // Take still answers with the path, as the failure only shows when the file is
            // written; the log is checked for it below.
            Assert.Equal(blocked, taker.Take("BLOCKED"));
            box.transform.eulerAngles = new System.Numerics.Vector3(45f, 0f, 0f);
            // A picture after the blocked one shows that a failed write does not stop the writer.
            var last = taker.Take("LAST")!;
            written.Add((last, world.World.Rendering.RenderPng()));
        }

        // The expected frames must all differ, or a picture holding another's frame would go
        // unnoticed in the next check.
        Assert.Equal(written.Count, written.Select(w => Convert.ToHexString(w.Png)).Distinct().Count());
        Assert.All(written, w => Assert.Equal(w.Png, File.ReadAllBytes(w.Path)));
        Assert.True(world.Log.Contains(LogType.Error, "_BLOCKED.png"));
        // Nothing else is left in the folder: no temporary files of the writes.
        Assert.Equal(written.Select(w => w.Path).Order(), Directory.GetFiles(folder).Order());
        // GetFiles lists no folders, so the blocking folder needs its own check that the failed
        // write did not replace it.
        Assert.True(Directory.Exists(blocked));
    }
}
