using Velmora.Engine;

namespace Velmora;

// The gallery: a painted backdrop, its title and share, and the cards in a scrolled column.
public sealed partial class Screens
{
    public GalleryScreenController gallery = null!;

    GalleryScreenController BuildGallery(RectTransform canvas)
    {
        var root = canvas.Fill("Gallery");
        Backdrop(root, ScreenArt.Hour.Evening);
        var c = root.gameObject.AddComponent<GalleryScreenController>();
        var title = root.Box("Title", Place.Top, 600, 120, y: -150).Label("Menu/Gallery", TextStyle.Title);
        title.color = Color.FromBytes(0xFF, 0xF0, 0xC8);
        // a tap on the title spins the cards up the column
        title.raycastTarget = true;
        title.gameObject.AddComponent<Button>().onClick.AddListener(c.SpinTheView);
        var share = root.Box("Share", Place.Top, 600, 60, y: -270).Text("", TextStyle.Caption);
        share.color = theme.accentColor;
        share.gameObject.AddComponent<GalleryShareLabel>(l => l.label = share);

        // the scrolled column between the title and the bottom edge, on a panel that lets the backdrop show through
        var viewport = root.Box("View", Place.FillHeight, 1060, 185, y: -165).Panel(PanelLook.Window);
        viewport.GetComponent<Image>()!.color = theme.windowColor.WithAlpha(0.7f);
        viewport.GetComponent<Image>()!.raycastTarget = true;
        var (content, scroll) = ScrolledColumn(viewport, 1000, 10);
        // on a screen taller than the reference the cards shrink, as their zoom expects when it shrinks back
        content.gameObject.AddComponent<NarrowScreenScaler>();
        c.content = content;
        c.scrollView = scroll;
        root.transform.SetChildrenActive(false);
        return c;
    }

    /// <summary>A column inside <paramref name="viewport"/>, as tall as what it holds, scrolled and cut off at the viewport's edges.</summary>
    static (RectTransform content, ScrollRect scroll) ScrolledColumn(RectTransform viewport, float width, float spacing)
    {
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = viewport.Box("Content", Place.Top, width, 0);
        content.Column(spacing: spacing, padding: 20);
        content.Fit(width: false, height: true);
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        return (content, scroll);
    }
}

/// <summary>The gallery's line under its title: the share of the cards won, as the menu's button shows it.</summary>
public sealed class GalleryShareLabel : Behaviour, IAnyUpdateLanguageListener
{
    public UIText label = null!;

    protected override void Awake() => Contexts.sharedInstance.AddAnyListeners(this);

    public void OnAnyUpdateLanguage(InputEntity entity)
    {
        if (isActiveAndEnabled) OnEnable();
    }

    protected override void OnEnable()
    {
        var contexts = Contexts.sharedInstance;
        if (!contexts.refs.hasUnlocksManager) return;
        var share = ButtonPercentageController.Format(GalleryScreenController.GetGalleryPercentage(contexts) * 100);
        label.text = FormatPhrase.GalleryShare.Format(Localization.table, share);
    }
}
