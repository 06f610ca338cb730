using System.Text.RegularExpressions;
using Engine.UI;
using Zorvane;
using static Game.Tests.Support.EngagementScene;
using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.Ui;

/// <summary>
/// Hebrew captions that wrap, on a launch in Hebrew in a zone that asks for consent: read as a person reads them, each
/// line from right to left and the lines from top to bottom, they give the sentence in its order, at the label's own
/// width and at a narrower one.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed partial class RightToLeftLinesTests
{
    [GeneratedRegex("<[^>]*>")]
    private static partial Regex Tag();

    [Theory]
    [InlineData("BodyText", 1f)]
    [InlineData("BodyText", 0.6f)]
    [InlineData("AltDescription", 1f)]
    [InlineData("AltDescription", 0.6f)]
    public void A_hebrew_caption_that_wraps_reads_each_line_on_from_the_one_above(string label, float widthShare)
    {
        var terms = Languages.Terms("he");
        using var world = new TestWorld(timeZone: Zone("Europe/Paris"));
        world.World.Prefs.SetString(Device.Localisation.LocalisationPackage.LanguagePreferenceKey, "he");
        using var player = BootedGame.AtTitle(world);
        Assert.True(BootedGame.IsShowing(Page.PRIVACY_SCREEN));
        string sentence;
        Text text;
        if (label == "BodyText")
        {
            text = Main.UIManager!.TryGetPage(Page.PRIVACY_SCREEN)!.GetComponentsInChildren<Text>(true).Single(t => t.sceneObject.name == label);
            sentence = terms["UI/PrivacyScreen/BodyText"] + " " + terms["UI/PrivacyScreen/PrivacyLink"];
        }
        else
        {
            // The popup as the video manager shows it when no video is available.
            player.Press(Page.PRIVACY_SCREEN, VelvetComet.cButton.eButton.ACCEPT_PRIVACY);
            world.Step(30);
            Assert.False(BootedGame.IsShowing(Page.PRIVACY_SCREEN));
            Assert.True(Main.PopupManager!.TryShowPopup(VelvetComet.cPopupManager.ePopup.NO_AD_POPUP, true, true));
            Main.NoAdScreen!.SetupPopup(cVideoAdsManager.eAdType.NONE, string.Empty);
            world.Step(30);
            text = Main.NoAdScreen.m_AltDescriptionText!;
            Assert.True(text.isActiveAndEnabled);
            sentence = terms["UI/Video/UnavailableDescription"];
        }
        var size = text.rectTransform.sizeDelta;
        text.rectTransform.sizeDelta = new System.Numerics.Vector2(size.X * widthShare, size.Y);

        var lines = ReadRightToLeft(text);

        Assert.True(lines.Count >= 2, "the caption does not wrap: " + string.Join(" / ", lines));
        Assert.Equal(Tag().Replace(sentence, string.Empty), string.Join(" ", lines));
    }

    /// <summary>The text's lines from top to bottom, each read from right to left (brackets read as they face).</summary>
    private static List<string> ReadRightToLeft(Text text)
    {
        var glyphs = new List<(char Character, Rect Box)>();
        var characters = text.visibleCharacters.ToString();
        for (int i = 0; i < characters.Length; i++)
        {
            if (characters[i] != '\n' && text.TryGetCharacterRect(i, out var box)) glyphs.Add((characters[i], box));
        }
        return glyphs.GroupBy(g => MathF.Round(g.Box.yMin)).OrderByDescending(line => line.Key)
            .Select(line => new string(line.OrderByDescending(g => g.Box.xMin).Select(g => Facing(g.Character)).ToArray()).Trim())
            .Where(line => line.Length > 0).ToList();
    }

    private static char Facing(char c) => c switch
    {
        '(' => ')',
        ')' => '(',
        _ => c,
    };
}
