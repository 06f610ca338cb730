using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.UI;

namespace VelvetComet;

/// <summary>
/// A page template as a designer lays it out, authored in code: the root (a template object with the page component
/// and its animator) and the page object below it, which has its own canvas and fills the screen. The helpers place
/// elements by an anchor point in their parent (fractions, (0.5, 1) being the top centre), an offset from it and a
/// size, in the canvas units of the 1080 x 1920 reference screen. A page's script comes through <see cref="Script{T}"/>,
/// so a test can put its own subclass in its place.
/// </summary>
public sealed class PageTemplate
{
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    public static readonly Color Backdrop = new(0.04f, 0.05f, 0.12f, 0.92f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    public static readonly Color Panel = new(0.12f, 0.14f, 0.3f, 0.96f);
    public static readonly Color Accent = new(0.95f, 0.35f, 0.75f);
    public static readonly Color Positive = new(0.2f, 0.75f, 0.45f);
    public static readonly Color Neutral = new(0.3f, 0.34f, 0.55f);
    public static readonly Color Negative = new(0.75f, 0.25f, 0.3f);

    public const int TitleSize = 96;
    public const int HeadingSize = 64;
    public const int BodySize = 44;
    public const int ButtonLabelSize = 52;

    /// <summary>
    /// The largest font size, at most <paramref name="largest"/>, at which each of <paramref name="captions"/> fits on
    /// one line <paramref name="width"/> units wide, measured in the typeface texts are laid out in.
    /// </summary>
    public static int OneLineSize(ReadOnlySpan<string> captions, float width, int largest)
    {
        int size = largest;
        foreach (var caption in captions)
        {
            float ems = 0f;
            foreach (char c in caption) ems += TextMetrics.Current.Advance(c);
            if (ems > 0f) size = Math.Min(size, (int)(width / ems));
        }
        return Math.Max(1, size);
    }

    private readonly IReadOnlyDictionary<Type, Type>? m_Scripts;

    /// <param name="scripts">Script types to put in place of the template's own (each a subclass of the one it replaces).</param>
    public PageTemplate(cPage.ePage page, IReadOnlyDictionary<Type, Type>? scripts = null)
    {
        m_Scripts = scripts;
        Root = SceneObject.CreateTemplate(page.ToString());
        Stretch(Root.AddComponent<RectTransform>());
        Root.AddComponent<Animator>();
        var script = Root.AddComponent<cPage>();
        script.m_Page = page;
        script.m_AnimatorController = PageTransitions.Default;
        Content = new SceneObject("Page", Root);
        Stretch(Content.AddComponent<RectTransform>());
        Content.AddComponent<Canvas>().overrideSorting = true;
        Content.AddComponent<CanvasGroup>();
    }

    /// <summary>The template object the page manager copies.</summary>
    public SceneObject Root { get; }

    /// <summary>The page object: child 0 of the root, active while the page is visible.</summary>
    public SceneObject Content { get; }

    /// <summary>Adds a script (or the subclass a test asked for in its place) to an object of the page, the page object by default.</summary>
    // Inlined into each template, so that a script type costs the runtime no generic method of its own at start-up.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T Script<T>(SceneObject? on = null) where T : Component, new()
    {
        var target = on ?? Content;
        if (m_Scripts is not null && m_Scripts.TryGetValue(typeof(T), out var substitute)) return (T)target.AddComponent(substitute);
        return target.AddComponent<T>();
    }

    /// <summary>An empty rectangle (a holder of other elements).</summary>
    public SceneObject Holder(string name, SceneObject? parent, Vector2 anchor, Vector2 offset, Vector2 size, bool active = true)
    {
        var obj = new SceneObject(name, parent ?? Content);
        Place(obj.AddComponent<RectTransform>(), anchor, offset, size);
        obj.SetActive(active);
        return obj;
    }

    /// <summary>An empty rectangle that fills its parent.</summary>
    public SceneObject FullScreen(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name, parent ?? Content);
        Stretch(obj.AddComponent<RectTransform>());
        return obj;
    }

    /// <summary>A coloured picture that fills its parent; it catches no touches.</summary>
    public Image Fill(string name, Color color, SceneObject? parent = null)
    {
        var image = FullScreen(name, parent).AddComponent<Image>();
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>
    /// The page's backdrop: a coloured picture over the whole screen, behind the page's own elements, that takes every
    /// tap none of them takes, so that while the page is up no tap reaches a page drawn below it.
    /// </summary>
    public Image PageBackdrop(Color color)
    {
        var image = Fill("Backdrop", color);
        image.raycastTarget = true;
        return image;
    }

    public Image Image(string name, SceneObject? parent, Vector2 anchor, Vector2 offset, Vector2 size, Color color)
    {
        var image = new SceneObject(name, parent ?? Content).AddComponent<Image>();
        Place(image.rectTransform, anchor, offset, size);
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    public Text Label(string name, string text, SceneObject? parent, Vector2 anchor, Vector2 offset, Vector2 size, int fontSize = BodySize, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = new SceneObject(name, parent ?? Content).AddComponent<Text>();
        SetUpText(label, text, fontSize, alignment);
        Place(label.rectTransform, anchor, offset, size);
        return label;
    }

    /// <summary>A text whose markup may carry links.</summary>
    public RichText RichLabel(string name, string text, SceneObject? parent, Vector2 anchor, Vector2 offset, Vector2 size, int fontSize = BodySize)
    {
        var label = new SceneObject(name, parent ?? Content).AddComponent<RichText>();
        SetUpText(label, text, fontSize, TextAnchor.MiddleCenter);
        Place(label.rectTransform, anchor, offset, size);
        return label;
    }

    private static void SetUpText(Text label, string text, int fontSize, TextAnchor alignment)
    {
        label.text = text;
        if (text.Length > 0 && TermCatalogue.CapturedTerm(text) is { } term)
        {
            var localised = label.sceneObject.AddComponent<LocalisedText>();
            localised.m_Term = term;
            localised.m_Written = text;
        }
        else if (text.Length > 0 && TermCatalogue.ComposedCaption(text) is { } composed)
        {
            var localised = label.sceneObject.AddComponent<LocalisedText>();
            localised.m_Format = composed.Format;
            localised.m_Parts = composed.Terms;
            localised.m_Written = text;
        }
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.raycastTarget = false;
    }

    /// <summary>A button with its picture and label, carrying the action its presses run.</summary>
    public cButton Button(string name, cButton.eButton action, string label, SceneObject? parent, Vector2 anchor, Vector2 offset, Vector2 size,
        Color? color = null, bool backKey = false, bool negative = false)
    {
        var obj = new SceneObject(name, parent ?? Content);
        var image = obj.AddComponent<Image>();
        image.color = color ?? Neutral;
        var button = obj.AddComponent<Button>();
        button.targetGraphic = image;
        Place(button.rectTransform, anchor, offset, size);
        var script = obj.AddComponent<cButton>();
        script.m_Button = action;
        script.m_RespondToBackButton = backKey;
        script.m_bIsNegative = negative;
        if (label.Length > 0)
        {
            var text = FullScreen("Label", obj).AddComponent<Text>();
            SetUpText(text, label, ButtonLabelSize, TextAnchor.MiddleCenter);
        }
        return script;
    }

    /// <summary>A horizontal slider with its fill and handle, tagged with what it controls.</summary>
    public cSlider Slider(string name, cSlider.eSlider kind, SceneObject? parent, Vector2 anchor, Vector2 offset, Vector2 size, float min, float max, bool wholeNumbers)
    {
        var obj = new SceneObject(name, parent ?? Content);
        var track = obj.AddComponent<Image>();
        track.color = Neutral;
        var slider = obj.AddComponent<Slider>();
        Place(slider.rectTransform, anchor, offset, size);
        var fill = Fill("Fill", Accent, FullScreen("FillArea", obj));
        var handleArea = FullScreen("HandleArea", obj);
        var handle = Image("Handle", handleArea, Centre, Vector2.Zero, new Vector2(size.Y, size.Y), Color.white);
        handle.raycastTarget = true;
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        slider.targetGraphic = handle;
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = wholeNumbers;
        var script = obj.AddComponent<cSlider>();
        script.m_Slider = kind;
        return script;
    }

    /// <summary>A page title at the top of the screen, below the top bar's band.</summary>
    public Text Title(string text, float fromTop = 300f) =>
        Label("Title", text, null, Top, new Vector2(0f, -fromTop), new Vector2(960f, 140f), TitleSize);

    /// <summary>A centred panel of a popup, drawn over a dimmed screen.</summary>
    public SceneObject Popup(Vector2 size)
    {
        var dim = Fill("Dim", Dim);
        // The dimmed screen stops touches from reaching what lies below the popup.
        dim.raycastTarget = true;
        var panel = Image("Panel", null, Centre, Vector2.Zero, size, Panel);
        return panel.sceneObject;
    }

    public static void Place(RectTransform rect, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        rect.anchorMin = anchor;
        rect.anchorMax = anchor;
        rect.pivot = Centre;
        rect.sizeDelta = size;
        rect.anchoredPosition = offset;
    }

    public static void Stretch(RectTransform rect)
    {
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.pivot = Centre;
        rect.sizeDelta = Vector2.Zero;
        rect.anchoredPosition = Vector2.Zero;
    }
}
