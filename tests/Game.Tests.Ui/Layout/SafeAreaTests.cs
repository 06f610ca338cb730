/*
 * Covers how the UI adapts to the screen and the device: borders from the safe area, scaling on
 * tall or notched screens, objects switched by quality level, and particles that ignore the time
 * scale. The border tests either write the page manager's border fields directly or send the
 * platform's message to a booted game, then step the world so that the change takes effect. The
 * components under test are mostly built on inactive objects and activated once configured. All
 * tests work in the world inherited from WorldTest.
 */
using System.Numerics;
using Engine.UI;
using Zorvane;
using Quality = Zorvane.cQualityManager.eQuality;

namespace Game.Tests.Ui.Layout;

[Collection(EngineCollection.Name)]
public sealed class SafeAreaTests : WorldTest
{
    /// <summary>
    /// Builds the UI without booting the game, and steps once before handing out the page manager
    /// whose border fields the tests set.
    /// </summary>
    private cUIManager Pages()
    {
        var pages = MainScene.BuildUI([]);
        m_World.Step();
        return pages;
    }

    /// <summary>A fitted rectangle under the UI: full screen, or 200 x 100 at the centre.</summary>
    private static RectTransform Fitted(cUIManager pages, cSafeRegionHelper.eHelperType type, bool fullScreen)
    {
        var obj = new SceneObject("Fitted", pages.sceneObject);
        // The object stays inactive until the rectangle is placed and the helper's type is set, so
        // the helper first becomes active with its final layout and type.
        obj.SetActive(false);
        var rect = obj.AddComponent<RectTransform>();
        if (fullScreen) PageTemplate.Stretch(rect);
        else PageTemplate.Place(rect, PageTemplate.Centre, Vector2.Zero, new Vector2(200f, 100f));
        obj.AddComponent<cSafeRegionHelper>().m_HelperType = type;
        obj.SetActive(true);
        return rect;
    }

    [Fact]
    public void A_full_screen_rectangle_gives_up_the_top_border_and_takes_it_back_when_the_border_goes()
    {
        var pages = Pages();
        var rect = Fitted(pages, cSafeRegionHelper.eHelperType.ALL, fullScreen: true);
        m_World.Step();
        Assert.Equal((Vector2.Zero, Vector2.Zero), (rect.sizeDelta, rect.anchoredPosition));

        pages.m_UIBorderTop = 40f;
        m_World.Step();
        // A top border of 40 takes 40 off the height and moves the centre down by 20, so the top
        // edge drops by 40 while the bottom edge stays where it was.
        Assert.Equal((new Vector2(0f, -40f), new Vector2(0f, -20f)), (rect.sizeDelta, rect.anchoredPosition));

        pages.m_UIBorderTop = 0f;
        m_World.Step();
        Assert.Equal((Vector2.Zero, Vector2.Zero), (rect.sizeDelta, rect.anchoredPosition));
    }

    [Fact]
    public void A_top_fitted_rectangle_moves_below_the_border_without_drift_and_takes_an_outside_move_as_its_new_base()
    {
        var pages = Pages();
        var rect = Fitted(pages, cSafeRegionHelper.eHelperType.TOP, fullScreen: false);
        pages.m_UIBorderTop = 40f;
        // Three steps under the same border must give an offset of -40, not -120: the offset is
        // applied to the base position and does not add up from frame to frame.
        m_World.Step(3);
        Assert.Equal((new Vector2(200f, 100f), new Vector2(0f, -40f)), (rect.sizeDelta, rect.anchoredPosition));

        pages.m_UIBorderTop = 0f;
        m_World.Step();
        Assert.Equal(Vector2.Zero, rect.anchoredPosition);

        pages.m_UIBorderTop = 40f;
        m_World.Step();
        // The move comes while the border is still 40. The helper must take 300 as the new base,
        // so that removing the border leaves 300 and not 340.
        rect.anchoredPosition = new Vector2(0f, 300f);
        m_World.Step();
        pages.m_UIBorderTop = 0f;
        m_World.Step();
        Assert.Equal(new Vector2(0f, 300f), rect.anchoredPosition);
    }

    /// <summary>
    /// The platform reports a safe area, then one with a field that is no finite number (a text the number parser reads
    /// as NaN or an infinity): the borders stay as the first report made them, and the bottom bar's buttons can still be tapped.
    /// </summary>
    [Theory]
    [InlineData("0,Infinity,0,0")]
    [InlineData("0,-Infinity,0,0")]
    [InlineData("NaN,0,0,0")]
    [InlineData("0,0,1e39,0")]
    public void A_safe_area_report_with_a_field_that_is_no_finite_number_leaves_the_borders_and_the_settings_button_can_be_tapped(string payload)
    {
        using var game = BootedGame.AtTitle(m_World);
        NativeMessages.Send("ZorApp", "onSafeAreaChanged", "30,60,0,0");
        game.Step();
        var pages = game.Pages;
        var reported = (pages.m_UIBorderTop, pages.m_UIBorderBottom, pages.m_UIBorderLeft, pages.m_UIBorderRight);
        // Guards the comparison below: with borders still at 0, a second report that reset them to
        // 0 would go unnoticed.
        Assert.True(reported.m_UIBorderBottom > 0f, "the first report set no border");

        // The payload 1e39 looks finite, but lies beyond the largest float, about 3.4e38, and so
        // becomes infinity when read as one.
        NativeMessages.Send("ZorApp", "onSafeAreaChanged", payload);
        game.Step(2);

        Assert.Equal(reported, (pages.m_UIBorderTop, pages.m_UIBorderBottom, pages.m_UIBorderLeft, pages.m_UIBorderRight));
        game.Press(cPage.ePage.BOTTOM_BAR_SCREEN, cButton.eButton.SETTINGS_SCREEN_ENTER);
        Assert.True(BootedGame.IsShowing(cPage.ePage.SETTINGS_SCREEN));
    }

    /// <summary>
    /// The platform reports finite insets no screen has (larger than the screen, or below 0): the borders stay within
    /// the screen, and the bottom bar's Settings button can still be tapped.
    /// </summary>
    [Theory]
    [InlineData("0,3e38,0,0")]
    [InlineData("3e38,3e38,3e38,3e38")]
    [InlineData("0,-3e38,0,0")]
    [InlineData("0,5000,0,0")]
    public void A_safe_area_report_larger_than_the_screen_keeps_the_borders_on_it_and_the_settings_button_can_be_tapped(string payload)
    {
        using var game = BootedGame.AtTitle(m_World);

        // 3e38 still fits in a float, but two such insets added together overflow to infinity, so
        // the row with four of them also exercises sums of opposite borders.
        NativeMessages.Send("ZorApp", "onSafeAreaChanged", payload);
        game.Step(2);

        game.Press(cPage.ePage.BOTTOM_BAR_SCREEN, cButton.eButton.SETTINGS_SCREEN_ENTER);
        Assert.True(BootedGame.IsShowing(cPage.ePage.SETTINGS_SCREEN));
        var pages = game.Pages;
        var holder = pages.m_UIHolder!.rect;
        Assert.True(pages.m_UIBorderTop >= 0f && pages.m_UIBorderBottom >= 0f && pages.m_UIBorderLeft >= 0f && pages.m_UIBorderRight >= 0f);
        // Opposite borders are checked as sums, and strictly, because two borders that each fit
        // could still cover the whole screen together.
        Assert.True(pages.m_UIBorderTop + pages.m_UIBorderBottom < holder.height && pages.m_UIBorderLeft + pages.m_UIBorderRight < holder.width,
            "the borders leave no room on the screen");
    }

    /// <summary>
    /// Either cause is enough for 0.83: the 1080 x 2340 screen has no border but is tall, and the
    /// 1080 x 1920 screen shrinks only once it has a top border.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 0f, 0.83f)]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(1080, 1920, 40f, 0.83f)]
    public void Tall_or_notched_screens_scale_a_scaled_object_down(int width, int height, float topBorder, float scale)
    {
        m_World.World.Screen.Configure(width, height, 420f, null);
        // Screen and border must be set before the scaler is created, since no step follows: the
        // scale asserted is the one the scaler took on creation.
        Pages().m_UIBorderTop = topBorder;

        var scaler = SceneObject.Create<ciPhoneXScaler>("Panel");

        Assert.Equal(new Vector3(scale, scale, 1f), scaler.transform.localScale);
    }

    private static void SetQuality(Quality level) => new SceneObject("Quality").AddComponent<cQualityManager>().m_CurrentQuality = level;

    [Theory]
    [InlineData(Quality.LOW, false)]
    [InlineData(Quality.MEDIUM, false)]
    [InlineData(Quality.HIGH, true)]
    public void Quality_switches_take_their_object_off_below_high(Quality level, bool kept)
    {
        SetQuality(level);
        var shared = new Material("Glow");
        var cheap = new Shader("Unlit");
        // A second renderer on the same material, there to show that a shader swap on one object
        // does not reach the others that share it.
        var other = new SceneObject("Other").AddComponent<Renderer>();
        other.sharedMaterial = shared;

        var medium = SceneObject.Create<cDisableOnQuality>("Effect", q => q.m_bDisableOnMedium = true);
        var obj = new SceneObject("Swapped");
        // Inactive until the swap shader and the shadow flag are set, because the asserts follow
        // activation without a step in between.
        obj.SetActive(false);
        var swapped = obj.AddComponent<Renderer>();
        swapped.sharedMaterial = shared;
        var swapper = obj.AddComponent<cDisableOnQuality>();
        swapper.m_ShaderToSwap = cheap;
        swapper.m_bDisableShadowsOnLowEnd = true;
        obj.SetActive(true);

        Assert.Equal(kept, medium.sceneObject.activeSelf);
        // The shared material never had a shader, so null here means that the swap at LOW went to
        // a material of the swapped renderer's own.
        Assert.Null(shared.shader);
        Assert.Same(shared, other.sharedMaterial);
        // Only LOW swaps the shader; MEDIUM leaves it null, as HIGH does.
        Assert.Equal(level == Quality.LOW ? cheap : null, swapped.sharedMaterial!.shader);
        // Despite the flag's name, shadows go off at MEDIUM as well as at LOW.
        Assert.Equal(kept, swapped.castShadows);
        Assert.Equal(kept, swapped.receiveShadows);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 1f)]
    [InlineData(0f, 0f)]
    public void Unscaled_particles_keep_real_time_at_any_time_scale_and_stand_still_while_paused(float timeScale, float advanced)
    {
        var effect = new SceneObject("Effect");
        effect.SetActive(false);
        var system = effect.AddComponent<ParticleSystem>();
        system.loop = true;
        // Longer than the second played, so the looping systems do not wrap and their time can be
        // compared directly.
        system.duration = 10f;
        var child = new SceneObject("Sparks", effect).AddComponent<ParticleSystem>();
        child.loop = true;
        child.duration = 10f;
        effect.AddComponent<cUnscaledTimeParticleSystem>();
        effect.SetActive(true);
        system.Play();
        Time.timeScale = timeScale;

        // Sixty steps make one second of real time. At a time scale of 0.25 a system on scaled
        // time would reach only 0.25, while 1 is expected; only a scale of 0 stops it.
        m_World.Step(60);

        Assert.Equal(advanced, system.time, 0.02f);
        Assert.Equal(advanced, child.time, 0.02f);
    }
}
