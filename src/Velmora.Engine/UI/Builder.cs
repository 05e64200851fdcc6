using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Where a box sits in its parent. The nine points put the box's matching point on the parent's (Top: the box's top
/// centre on the parent's top centre). The Fill kinds stretch along the named edge or both axes; along a stretched
/// axis the size given is the margin left on each side.
/// </summary>
public enum Place
{
    TopLeft, Top, TopRight, Left, Centre, Right, BottomLeft, Bottom, BottomRight,
    Fill, FillTop, FillBottom, FillLeft, FillRight, FillWidth, FillHeight,
}

/// <summary>
/// Builds interface widgets a line each, with the theme's defaults:
/// <code>
/// var back = root.Box("BackPanel", Place.Centre, 760, 420).Panel(PanelLook.Window);
/// back.Box("Text", Place.Top, 680, 220, y: -40).Label("Windows/AbandonRunLobby");
/// </code>
/// Offsets move the box from its place: x to the right, y up.
/// </summary>
public static class UIBuilder
{
    static UITheme theme => UITheme.current;

    /// <summary>A root canvas scaled from the theme's reference resolution so that the whole reference area fits the window.</summary>
    public static RectTransform Screen(string name, int sortingOrder = 0)
    {
        var go = GameObject.CreateUI(name);
        go.AddComponent<Canvas>(c =>
        {
            c.sortingOrder = sortingOrder;
            c.referenceResolution = theme.referenceResolution;
            c.expand = true;
        });
        return go.rectTransform!;
    }

    /// <summary>A child box placed by <paramref name="place"/> with a size (or margins along stretched axes) and an offset.</summary>
    public static RectTransform Box(this RectTransform parent, string name, Place place, float width = 0, float height = 0, float x = 0, float y = 0)
    {
        var rt = GameObject.CreateUI(name, parent).rectTransform!;
        Put(rt, place, width, height, x, y);
        return rt;
    }

    /// <summary>A child box stretched over the whole parent, <paramref name="margin"/> in from every edge.</summary>
    public static RectTransform Fill(this RectTransform parent, string name, float margin = 0) =>
        parent.Box(name, Place.Fill, margin, margin);

    /// <summary>Places an existing box as <see cref="Box"/> does.</summary>
    public static RectTransform Put(this RectTransform rt, Place place, float width, float height, float x = 0, float y = 0)
    {
        var (min, max) = Anchors(place);
        rt.anchorMin = min;
        rt.anchorMax = max;
        // the pivot sits at the anchor point, so a Top box hangs from the parent's top; stretched axes pivot in the middle
        rt.pivot = new Vector2(min.X == max.X ? min.X : 0.5f, min.Y == max.Y ? min.Y : 0.5f);
        rt.sizeDelta = new Vector2(min.X == max.X ? width : -2 * width, min.Y == max.Y ? height : -2 * height);
        rt.anchoredPosition = new Vector2(x, y);
        return rt;
    }

    static (Vector2 min, Vector2 max) Anchors(Place p) => p switch
    {
        Place.TopLeft => (new(0, 1), new(0, 1)),
        Place.Top => (new(0.5f, 1), new(0.5f, 1)),
        Place.TopRight => (new(1, 1), new(1, 1)),
        Place.Left => (new(0, 0.5f), new(0, 0.5f)),
        Place.Right => (new(1, 0.5f), new(1, 0.5f)),
        Place.BottomLeft => (new(0, 0), new(0, 0)),
        Place.Bottom => (new(0.5f, 0), new(0.5f, 0)),
        Place.BottomRight => (new(1, 0), new(1, 0)),
        Place.Fill => (new(0, 0), new(1, 1)),
        Place.FillTop => (new(0, 1), new(1, 1)),
        Place.FillBottom => (new(0, 0), new(1, 0)),
        Place.FillLeft => (new(0, 0), new(0, 1)),
        Place.FillRight => (new(1, 0), new(1, 1)),
        Place.FillWidth => (new(0, 0.5f), new(1, 0.5f)),
        Place.FillHeight => (new(0.5f, 0), new(0.5f, 1)),
        _ => (new(0.5f, 0.5f), new(0.5f, 0.5f)),
    };

    /// <summary>A localized label filling the box: the phrase in the current language, following language changes.</summary>
    public static UIText Label(this RectTransform box, string phrase, TextStyle style = TextStyle.Body, TextAlign align = TextAlign.Center)
    {
        var text = box.Text("", style, align);
        box.gameObject.AddComponent<LocalizedText>(l => l.phrase = phrase);
        return text;
    }

    /// <summary>A text filling the box in the theme's look: shrinks down to the style's smallest size, then ends in "…".</summary>
    public static UIText Text(this RectTransform box, string text, TextStyle style = TextStyle.Body, TextAlign align = TextAlign.Center)
    {
        var size = theme.Size(style);
        return box.gameObject.AddComponent<UIText>(t =>
        {
            t.text = text;
            t.fontSize = size;
            t.fontSizeMax = size;
            t.fontSizeMin = theme.MinSize(style);
            t.autoSize = true;
            t.ellipsis = true;
            t.alignment = align;
            t.color = theme.TextColor(style);
        });
    }

    /// <summary>Paints the box with a look: a nine-sliced rounded panel in the look's colour.</summary>
    public static RectTransform Panel(this RectTransform box, PanelLook look = PanelLook.Panel)
    {
        box.gameObject.AddComponent<Image>(i =>
        {
            i.sprite = look is PanelLook.Blackout or PanelLook.Bar ? null : theme.Sprite(look);
            i.type = i.sprite != null ? ImageType.Sliced : ImageType.Simple;
            i.color = theme.Colour(look);
            i.raycastTarget = look != PanelLook.Bar;
        });
        return box;
    }

    /// <summary>A picture filling the box.</summary>
    public static Image Picture(this RectTransform box, Sprite? sprite, Color? color = null, bool preserveAspect = true) =>
        box.gameObject.AddComponent<Image>(i =>
        {
            i.sprite = sprite;
            i.color = color ?? Color.white;
            i.preserveAspect = preserveAspect;
            i.raycastTarget = false;
        });

    /// <summary>A themed button with a localized label; <paramref name="onClick"/> runs when it is tapped.</summary>
    public static Button Button(this RectTransform parent, string name, Place place, float width, float height, string phrase,
        Action? onClick = null, float x = 0, float y = 0)
    {
        var button = Clickable(parent, name, place, width, height, onClick, x, y);
        button.rectTransform!.Fill("Label", 16).Label(phrase, TextStyle.Button);
        return button;
    }

    /// <summary>A themed button showing a text as it is (a number, a name), not a phrase.</summary>
    public static Button TextButton(this RectTransform parent, string name, Place place, float width, float height, string text,
        Action? onClick = null, float x = 0, float y = 0)
    {
        var button = Clickable(parent, name, place, width, height, onClick, x, y);
        button.rectTransform!.Fill("Label", 16).Text(text, TextStyle.Button);
        return button;
    }

    static Button Clickable(RectTransform parent, string name, Place place, float width, float height, Action? onClick, float x, float y)
    {
        var box = parent.Box(name, place, width, height, x, y).Panel(PanelLook.Button);
        var button = box.gameObject.AddComponent<Button>();
        if (onClick != null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>Lays the box's active children out in a column, in child order.</summary>
    public static VerticalLayoutGroup Column(this RectTransform box, float spacing = 0, int padding = 0, TextAnchor align = TextAnchor.UpperCenter) =>
        box.gameObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.spacing = spacing;
            g.padding = new RectOffset(padding, padding, padding, padding);
            g.childAlignment = align;
        });

    /// <summary>Lays the box's active children out in a row, in child order.</summary>
    public static HorizontalLayoutGroup Row(this RectTransform box, float spacing = 0, int padding = 0, TextAnchor align = TextAnchor.MiddleCenter) =>
        box.gameObject.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.spacing = spacing;
            g.padding = new RectOffset(padding, padding, padding, padding);
            g.childAlignment = align;
        });

    /// <summary>Sizes the box to its content (its text or its row or column) along the axes asked for.</summary>
    public static RectTransform Fit(this RectTransform box, bool width = true, bool height = true)
    {
        box.gameObject.AddComponent<ContentSizeFitter>(f =>
        {
            f.horizontalFit = width ? FitMode.PreferredSize : FitMode.Unconstrained;
            f.verticalFit = height ? FitMode.PreferredSize : FitMode.Unconstrained;
        });
        return box;
    }

    /// <summary>A full-cover dimming behind a dialog; it catches taps only while it can be seen.</summary>
    public static Image Blackout(this RectTransform parent, string name = "Blackout") =>
        parent.Fill(name).Panel(PanelLook.Blackout).gameObject.GetComponent<Image>()!;

    /// <summary>
    /// A dialog over everything beneath: a modal blocker, the dimming, and a centred window panel of the given size,
    /// which is returned for the dialog's contents.
    /// </summary>
    public static RectTransform Dialog(this RectTransform parent, string name, float width, float height)
    {
        var root = parent.Fill(name);
        root.Modal();
        root.Blackout();
        return root.Box("BackPanel", Place.Centre, width, height).Panel(PanelLook.Window);
    }

    /// <summary>A full-cover blocker that lets no tap through to anything beneath it, seen or not.</summary>
    public static ModalBlocker Modal(this RectTransform parent, string name = "Modal")
    {
        var box = parent.Fill(name);
        box.gameObject.AddComponent<Image>(i => i.color = Color.clear);
        return box.gameObject.AddComponent<ModalBlocker>();
    }
}
