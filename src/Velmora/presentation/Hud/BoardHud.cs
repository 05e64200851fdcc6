using System.Numerics;
using Velmora.Art;
using Velmora.Engine;

namespace Velmora;

/// <summary>
/// Builds the board's tooltip, ability panel and heads-up widgets: the world-space parts under the camera and the
/// board root, the interface parts on one screen canvas laid out in the theme's reference units.
/// </summary>
public sealed class BoardHud
{
    public RectTransform canvas = null!;
    public TooltipController tooltip = null!;
    public TooltipCountdownController holdRing = null!;
    public AbilityPanelController abilityPanel = null!;
    public AbilityTooltipPanelController abilityTooltip = null!;
    public FloatingMessagesController messages = null!;
    public RewardTooltipController reward = null!;
    public RestartButtonController restart = null!;
    public UpcomingCardsPanelController upcoming = null!;
    public UITooltipZoomController cardZoom = null!;

    /// <summary>
    /// The size of the board's corner buttons (back and restart) in the interface's reference units, and their distance
    /// from the corner: together they end above the board's top row of cards at every window shape.
    /// </summary>
    public const float CornerButtonSize = 112;
    public static readonly Vector2 CornerButtonMargin = new(16, 14);

    const string BoardLayer = ViewTemplates.BoardLayer;
    const float ZoomScale = 2.5f;

    /// <summary>The canvas order of the heads-up display: above the board, under the screens.</summary>
    public const int SortingOrder = 10;
    /// <summary>The canvas order of the tips: above the lobbies, under the game-over screens and the dialogs.</summary>
    public const int MessagesOrder = Screens.ScreensOrder + 5;

    public static BoardHud Build(Transform camera, Transform tooltipRoot, Transform boardRoot)
    {
        var hud = new BoardHud();
        hud.canvas = UIBuilder.Screen("Hud", SortingOrder);
        tooltipRoot.gameObject.AddComponent<TooltipRootFitter>(f =>
        {
            f.restY = tooltipRoot.localPosition.Y;
            f.halfHeight = ArtLibrary.CardSize.Y * ZoomScale / 2 + 0.12f;
        });
        hud.BuildTooltip(camera, tooltipRoot);
        hud.BuildHoldRing();
        hud.BuildAbilityPanel(boardRoot);
        hud.BuildMessages();
        hud.BuildRestart();
        hud.BuildUpcoming();
        hud.BuildCardZoom();
        return hud;
    }

    void BuildTooltip(Transform camera, Transform tooltipRoot)
    {
        var go = new GameObject("Tooltip", camera);
        go.SetActive(false);
        var c = go.AddComponent<TooltipController>();
        // between the board (10 in front of the camera) and the zoomed card (4)
        c.tooltipBack = ViewTemplates.Sprite(go, "TooltipBack", "fx_tooltip_back", 0, new Vector3(0, 0, 5), false, BoardLayer);

        var cardSize = ArtLibrary.CardSize * ZoomScale;
        var frame = new Sprite("tooltip_frame", cardSize + new Vector2(0.2f, 0.2f), s =>
        {
            var size = cardSize + new Vector2(0.2f, 0.2f);
            s.StrokeRoundedRect(new Rect(0.03f, 0.03f, size.X - 0.06f, size.Y - 0.06f), 0.16f, 0.06f, new Color(1f, 0.82f, 0.3f));
            s.StrokeRoundedRect(new Rect(0.1f, 0.1f, size.X - 0.2f, size.Y - 0.2f), 0.12f, 0.02f, new Color(1f, 0.95f, 0.7f));
        });
        var frameObject = ViewTemplates.Sprite(go, "GoldenFrame", null, 0, default, false, BoardLayer);
        frameObject.sprite = frame;
        frameObject.transform.SetParent(tooltipRoot, false);
        frameObject.transform.localPosition = new Vector3(0, 0, -0.01f);
        c.goldenFrame = frameObject;

        var rarityY = cardSize.Y / 2 + 0.3f;
        c.rarityTextBack = ViewTemplates.Sprite(go, "RarityBack", "fx_label_back", 0, default, false, BoardLayer);
        c.rarityTextBack.transform.SetParent(tooltipRoot, false);
        c.rarityTextBack.transform.localPosition = new Vector3(0, rarityY, -0.01f);
        c.rarityText = ViewTemplates.Label(go, "Rarity", default, 0.24f, BoardLayer, 1);
        c.rarityText.color = new Color(1f, 0.88f, 0.5f);
        c.rarityText.transform.SetParent(tooltipRoot, false);
        c.rarityText.transform.localPosition = new Vector3(0, rarityY, -0.02f);
        c.rarityText.gameObject.SetActive(false);

        // the text hangs under the zoomed card, wherever the camera puts it
        var box = canvas.Box("TooltipText", Place.Centre, 960, 400).Panel(PanelLook.Window);
        box.pivot = new Vector2(0.5f, 1);
        var anchor = new GameObject("TextAnchor", tooltipRoot);
        anchor.transform.localPosition = new Vector3(0, -(cardSize.Y / 2 + 0.15f), 0);
        box.gameObject.AddComponent<WorldPointFollower>().target = anchor.transform;
        var panel = box.gameObject.AddComponent<TooltipTextPanelController>();
        panel.cardText = box.Box("CardText", Place.Fill, 48, 50, y: 25).Text("", TextStyle.Body);
        panel.cardText.wordWrap = true;
        // its own box over the panel's foot: it shows even when the panel is held back
        var tap = canvas.Box("TapToContinue", Place.Centre, 880, 60);
        tap.pivot = new Vector2(0.5f, 1);
        tap.gameObject.AddComponent<WorldPointFollower>(f =>
        {
            f.target = anchor.transform;
            f.offset = new Vector2(0, -box.sizeDelta.Y + 74);
        });
        panel.tapToContinueText = tap.Label("Game/TapToContinue", TextStyle.Caption);
        panel.tapToContinueText.color = UITheme.current.accentColor;
        tap.gameObject.SetActive(false);
        box.gameObject.SetActive(false);
        c.textPanel = panel;

        go.SetActive(true);
        tooltip = c;
    }

    void BuildHoldRing()
    {
        var box = canvas.Box("HoldRing", Place.Centre, 150, 150);
        var c = box.gameObject.AddComponent<TooltipCountdownController>();
        c.follower = box.gameObject.AddComponent<WorldPointFollower>();
        var back = box.Fill("Back").Picture(ArtLibrary.Get("ui_ring_back"));
        var ring = box.Fill("Ring").Picture(ArtLibrary.Get("ui_ring"), UITheme.current.accentColor);
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = FillOrigin.Top;
        c.circle = ring;
        c.magnifier = box.Box("Magnifier", Place.Centre, 70, 70).Picture(ArtLibrary.Get("ui_magnifier"));
        c.back = back;
        back.gameObject.SetActive(false);
        c.circle.gameObject.SetActive(false);
        c.magnifier.gameObject.SetActive(false);
        holdRing = c;
    }

    void BuildAbilityPanel(Transform boardRoot)
    {
        var go = new GameObject("AbilityPanel", boardRoot);
        go.SetActive(false);
        var sprite = ViewTemplates.Sprite(go, "Panel", AbilityPanelTray.SpriteName(1), -1, default, false, BoardLayer);
        sprite.gameObject.SetActive(false);
        abilityPanel = go.AddComponent<AbilityPanelController>();
        go.AddComponent<AbilityPanelTray>();
        go.SetActive(true);

        var box = canvas.Box("AbilityTooltip", Place.Bottom, 960, 300, y: 330).Panel(PanelLook.Window);
        box.GetComponent<Image>()!.raycastTarget = false;
        var c = box.gameObject.AddComponent<AbilityTooltipPanelController>();
        c.panel = box.gameObject;
        c.cardText = box.Fill("Text", 40).Text("", TextStyle.Body);
        c.cardText.wordWrap = true;
        box.gameObject.SetActive(false);
        abilityTooltip = c;
    }

    void BuildMessages()
    {
        var tip = GameObject.CreateTemplate("TutorialTip", ui: true);
        var rt = tip.rectTransform!;
        rt.Put(Place.Top, 940, 240);
        var t = tip.AddComponent<TutorialTip>();
        t.rectTransform = rt;
        // painted in the window's colour: the tip is tinted white as it opens
        t.tipBack = rt.gameObject.AddComponent<Image>(i =>
        {
            i.sprite = TipBack();
            i.type = ImageType.Sliced;
        });
        // a tap on the tip is a tap on the board: it moves the messages on
        t.tipBack.raycastTarget = false;
        t.tipText = rt.Box("TipText", Place.Fill, 40, 44, y: 18).Text("", TextStyle.Body);
        t.tipText.wordWrap = true;
        t.tapToContinueText = rt.Box("TapToContinue", Place.Bottom, 800, 50, y: 14).Label("Game/TapToContinue", TextStyle.Small);
        t.tapToContinueText.color = UITheme.current.accentColor;
        // the tips have a canvas of their own above the lobbies, so that a tip shown on a lobby is not hidden under it
        var holder = UIBuilder.Screen("Messages", MessagesOrder).Fill("FloatingMessages");
        holder.gameObject.SetActive(false);
        messages = holder.gameObject.AddComponent<FloatingMessagesController>();
        messages.tutorialTipPrefab = tip;
        holder.gameObject.SetActive(true);

        // just above the hero, clear of the top rows of cards
        var box = canvas.Box("RewardTooltip", Place.Bottom, 1000, 130, y: 380).Panel(PanelLook.Window);
        box.gameObject.SetActive(false);
        reward = box.gameObject.AddComponent<RewardTooltipController>();
        reward.rectTransform = box;
        reward.tipBack = box.GetComponent<Image>()!;
        // a note only: taps go through to the board
        reward.tipBack.raycastTarget = false;
        reward.tipText = box.Fill("Text", 24).Text("", TextStyle.Heading);
    }

    static Sprite? _tipBack;

    /// <summary>The window look with its colour in the picture, for widgets that set their image's tint to white.</summary>
    static Sprite TipBack()
    {
        if (_tipBack != null) return _tipBack;
        var theme = UITheme.current;
        var look = theme.Sprite(PanelLook.Window);
        var fill = theme.Colour(PanelLook.Window);
        _tipBack = new Sprite("ui_tip_back", look.size, c =>
        {
            var r = new Rect(0, 0, look.size.X, look.size.Y);
            c.FillRoundedRect(r, 40, fill);
            c.StrokeRoundedRect(new Rect(3, 3, look.size.X - 6, look.size.Y - 6), 37, 6, theme.outlineColor);
        }) { border = look.border };
        return _tipBack;
    }

    void BuildRestart()
    {
        // small and in the corner, clear of the top row of cards
        var box = canvas.Box("RestartButton", Place.TopRight, CornerButtonSize, CornerButtonSize, x: -CornerButtonMargin.X, y: -CornerButtonMargin.Y);
        box.gameObject.SetActive(false);
        var glow = box.Box("Glow", Place.Centre, CornerButtonSize * 1.42f, CornerButtonSize * 1.42f).Picture(ArtLibrary.Get("ui_glow"));
        var pic = box.Fill("Picture").Picture(ArtLibrary.Get("ui_restart"));
        pic.raycastTarget = true;
        var button = box.gameObject.AddComponent<Button>();
        button.targetGraphic = pic;
        var c = box.gameObject.AddComponent<RestartButtonController>();
        c.buttonPic = pic;
        c.glowPic = glow;
        c.restartPic = ArtLibrary.Get("ui_restart")!;
        c.abandonPic = ArtLibrary.Get("ui_abandon")!;
        button.onClick.AddListener(c.Restart);
        glow.gameObject.SetActive(false);
        box.gameObject.SetActive(true);
        restart = c;
    }

    /// <summary>The card zoom's canvas: above the screens it zooms from, below the dialogs.</summary>
    public const int CardZoomOrder = Screens.OverlayOrder + 5;

    // the zoom of the interface cards of the gallery and the Puzzle lobby, above every other widget
    void BuildCardZoom()
    {
        var root = UIBuilder.Screen("CardZoomCanvas", CardZoomOrder).Fill("CardZoom");
        root.gameObject.SetActive(false);
        var zoom = root.gameObject.AddComponent<UITooltipZoomController>();
        var overlay = root.Blackout("FadeOverlay");
        overlay.color = Color.black.WithAlpha(0);
        // a tap beside the card closes the zoom
        overlay.gameObject.AddComponent<Button>().onClick.AddListener(zoom.ZoomOutTooltip);
        overlay.gameObject.SetActive(false);
        zoom.fadeOverlay = overlay;
        zoom.zoomRoot = root.Box("ZoomRoot", Place.Centre, 10, 10, y: 260);
        zoom.zoomedInCard = CardRewardController.Build(root, "ZoomedCard", 300);
        zoom.zoomedInCard.gameObject.SetActive(false);

        var box = root.Box("TextPanel", Place.Bottom, 960, 420, y: 160).Panel(PanelLook.Window);
        var panel = box.gameObject.AddComponent<TooltipTextPanelController>();
        panel.cardText = box.Fill("CardText", 44).Text("", TextStyle.Body);
        panel.cardText.wordWrap = true;
        panel.tapToContinueText = box.Box("TapToContinue", Place.Bottom, 880, 60, y: 20).Label("Game/TapToContinue", TextStyle.Caption);
        // a tap on the text turns between the tale and the rules
        box.gameObject.AddComponent<Button>().onClick.AddListener(zoom.ToggleTextFlavor);
        box.gameObject.SetActive(false);
        zoom.tooltipTextPanel = panel;
        root.gameObject.SetActive(true);
        cardZoom = zoom;
    }

    void BuildUpcoming()
    {
        var preview = GameObject.CreateTemplate("UpcomingCard", ui: true);
        var rt = preview.rectTransform!;
        rt.sizeDelta = new Vector2(80, 112);
        var p = preview.AddComponent<UpcomingCardPreviewController>();
        p.background = rt.Fill("Background").Picture(ArtLibrary.Get("ui_preview_back"), preserveAspect: false);
        p.icon = rt.Fill("Icon", 10).Picture(null);
        p.frame = rt.Fill("Frame").Picture(ArtLibrary.Get("ui_preview_frame"), preserveAspect: false);

        // a thin row along the top edge, above the first row of cards and between the corner buttons
        var box = canvas.Box("UpcomingCards", Place.Top, 740, 112, y: -10);
        box.Row(spacing: 12);
        upcoming = box.gameObject.AddComponent<UpcomingCardsPanelController>(u => u.upcomingCardPrefab = preview);
        // the queue steps aside while a card is zoomed
        box.gameObject.AddComponent<HideOnTooltipUI>();
    }
}
