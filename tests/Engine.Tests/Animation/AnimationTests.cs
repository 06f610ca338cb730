/*
 * Tests the component that plays clips by name. Make builds an object with a 0.5 s one-shot clip
 * as the default and a 0.5 s looping one; the tests then step the world and read which clip plays
 * and at what time. They cover ending, looping, stopping, culling by renderers and restarting when
 * the component is enabled again.
 */
namespace Engine.Tests.Animation;

[Collection(EngineCollection.Name)]
public sealed class AnimationTests : WorldTest
{
    private static Engine.Animation Make(SceneObject obj, AnimationCullingType culling = AnimationCullingType.AlwaysAnimate)
    {
        // The object is inactive while the clips and the default are set, so activating it below
        // finds them ready and starts Pulse without a call to Play.
        obj.SetActive(false);
        var animation = obj.AddComponent<Engine.Animation>();
        animation.AddClip(new AnimationClip("Pulse", 0.5f));
        animation.AddClip(new AnimationClip("Spin", 0.5f, WrapMode.Loop));
        animation.clip = animation.GetClip("Pulse");
        animation.cullingType = culling;
        obj.SetActive(true);
        return animation;
    }

    [Fact]
    public void Clips_play_by_name_once_or_looping_and_stop()
    {
        var animation = Make(new SceneObject("a"));
        Assert.True(animation.IsPlaying("Pulse"));
        m_World.StepSeconds(0.5f);
        bool pulseAfterItsLength = animation.isPlaying;

        Assert.True(animation.Play("Spin"));
        // 1.25 s of a 0.5 s loop is two full rounds and 0.25 s, which is the time read below.
        m_World.StepSeconds(1.25f);
        bool spinning = animation.IsPlaying("Spin");
        float spinTime = animation.time;
        animation.Stop("Pulse");
        bool otherStopLeavesIt = animation.isPlaying;
        animation.Stop();

        Assert.False(animation.Play("Nothing"));
        Assert.False(pulseAfterItsLength);
        Assert.True(spinning && otherStopLeavesIt);
        Assert.Equal(0.25f, spinTime, 2);
        Assert.False(animation.isPlaying);
        Assert.True(m_World.Log.Contains(LogType.Warning, "Nothing"));
    }

    [Theory]
    [InlineData(AnimationCullingType.AlwaysAnimate, false, 0.25f)]
    [InlineData(AnimationCullingType.BasedOnRenderers, false, 0f)]
    [InlineData(AnimationCullingType.BasedOnRenderers, true, 0.25f)]
    public void Culled_by_renderers_a_clip_holds_while_nothing_draws_it(AnimationCullingType culling, bool drawn, float time)
    {
        var obj = new SceneObject("a");
        var child = new SceneObject("look", obj);
        // The renderer sits on a child, so culling has to look below the animated object. A culled
        // clip still counts as playing; only its time stands still.
        var renderer = child.AddComponent<Renderer>();
        renderer.enabled = drawn;
        var animation = Make(obj, culling);

        m_World.StepSeconds(0.25f);

        Assert.True(animation.IsPlaying("Pulse"));
        Assert.Equal(time, animation.time, 2);
    }

    [Fact]
    public void Switching_the_component_off_and_on_plays_the_default_clip_again()
    {
        var animation = Make(new SceneObject("a"));
        animation.Play("Spin");
        m_World.Step(3);

        // No step follows, so enabling alone must switch from Spin to Pulse at time 0.
        animation.enabled = false;
        animation.enabled = true;

        Assert.True(animation.IsPlaying("Pulse"));
        Assert.Equal(0f, animation.time);
    }
}
