using System.Numerics;
using Velmora.Art;
using Velmora.Engine;

namespace Velmora;

// The win and fail screens, their points area and the progress bar they share.
public sealed partial class Screens
{
    public WinScreenController win = null!;
    public FailScreenController fail = null!;
    public ProgressBarController progressBar = null!;
    public WinTransitionScreenEndlessController transition = null!;

    WinTransitionScreenEndlessController BuildTransition(RectTransform canvas)
    {
        var root = canvas.Fill("EndlessTransition");
        var c = root.gameObject.AddComponent<WinTransitionScreenEndlessController>();
        c.background = root.Fill("Background").Panel(PanelLook.Bar).GetComponent<Image>()!;
        c.background.color = theme.barColor;
        c.background.raycastTarget = true;
        var middle = root.Box("Middle", Place.Centre, 10, 10, y: 200);
        c.spot = middle.Box("Spot", Place.Centre, 520, 520).Picture(ArtLibrary.Get("ui_glow"), preserveAspect: false);
        c.topStripe = middle.Box("TopStripe", Place.Centre, 1400, 24).Panel(PanelLook.Bar).GetComponent<Image>()!;
        c.bottomStripe = middle.Box("BottomStripe", Place.Centre, 1400, 24).Panel(PanelLook.Bar).GetComponent<Image>()!;
        c.topStripe.color = c.bottomStripe.color = theme.accentColor;
        var badge = middle.Box("EnergyBadge", Place.Centre, 220, 220);
        c.energyBadge = badge.Picture(ArtLibrary.Get("ui_ring_back"), theme.windowColor);
        c.energyText = badge.Fill("Energy", 20).Text("", TextStyle.Title);
        c.progressBarRoot = middle.Box("TrackRoot", Place.Centre, 10, 10, y: -40);
        c.progressTrack = progressTrack;
        c.SetVisibility(false);
        return c;
    }

    // also the inline sprite of the points' texts, found by its name
    static readonly Sprite PointSprite = Registered(new Sprite(Tally.PointsSprite, new Vector2(60, 60), c =>
    {
        ReadOnlySpan<Vector2> diamond = [new(30, 2), new(58, 30), new(30, 58), new(2, 30)];
        c.FillPolygon(diamond, Color.FromBytes(0xF2, 0xC1, 0x4E));
        ReadOnlySpan<Vector2> shine = [new(30, 14), new(44, 30), new(30, 46), new(16, 30)];
        c.FillPolygon(shine, Color.FromBytes(0xFF, 0xE6, 0x9A));
    }));

    static Sprite Registered(Sprite sprite)
    {
        SpriteLibrary.Register(sprite);
        return sprite;
    }

    static readonly Sprite BarPointsSprite = new("ui_bar_points", new Vector2(96, 96), c =>
    {
        c.FillCircle(new Vector2(48, 48), 46, Color.FromBytes(0x8A, 0x5A, 0x1E));
        c.FillCircle(new Vector2(48, 48), 40, Color.FromBytes(0x1E, 0x24, 0x30));
        ReadOnlySpan<Vector2> diamond = [new(48, 16), new(80, 48), new(48, 80), new(16, 48)];
        c.FillPolygon(diamond, Color.FromBytes(0xF2, 0xC1, 0x4E));
        ReadOnlySpan<Vector2> shine = [new(48, 30), new(64, 48), new(48, 66), new(32, 48)];
        c.FillPolygon(shine, Color.FromBytes(0xFF, 0xE6, 0x9A));
    });

    static readonly Sprite EyeSprite = new("ui_eye", new Vector2(100, 100), c =>
    {
        c.FillCircle(new Vector2(50, 50), 48, new Color(0.18f, 0.22f, 0.32f, 0.9f));
        c.StrokeCircle(new Vector2(50, 50), 24, 7, Color.white);
        c.FillCircle(new Vector2(50, 50), 11, Color.white);
    });

    void BuildGameOver()
    {
        var canvas = UIBuilder.Screen("GameOver", OverlayOrder);
        progressBar = BuildProgressBar(canvas);
        var blasts = canvas.Fill("PointsBlasts").gameObject.AddComponent<PointsBlastsController>(p =>
        {
            var point = GameObject.CreateTemplate("Point", ui: true);
            point.rectTransform!.sizeDelta = new Vector2(44, 44);
            point.AddComponent<Image>(i =>
            {
                i.sprite = PointSprite;
                i.raycastTarget = false;
            });
            p.pointPrefab = point;
        });
        blasts.transform.SetAsLastSibling();

        win = canvas.Fill("WinScreen").gameObject.AddComponent<WinScreenController>();
        Fill(win, "GameOver/Next", buttons.NextWinScreenPressed);
        fail = canvas.Fill("FailScreen").gameObject.AddComponent<FailScreenController>();
        Fill(fail, "GameOver/Restart", buttons.RestartFailScreenPressed);
        // beside the main button, clear of the board's pieces along the foot of the window
        var eye = fail.rectTransform!.Box("Eye", Place.Centre, 150, 150, x: EyeBeside, y: GameOverArrangement.ButtonsY);
        fail.GetComponent<GameOverArrangement>()!.Add(eye, new(Place.Centre, 150, 150, x: EyeBeside, y: GameOverArrangement.ButtonsY), button: true);
        eye.Picture(EyeSprite).raycastTarget = true;
        eye.gameObject.AddComponent<Button>().onClick.AddListener(fail.ToggleEye);
        fail.eyePic = eye.GetComponent<Image>()!;
        progressBar.transform.SetAsLastSibling();
        blasts.transform.SetAsLastSibling();
        transition = BuildTransition(canvas);
        foreach (var s in new GameOverScreenController[] { win, fail }) s.SetActive(false);
        fail.eyePic.gameObject.SetActive(false);
    }

    void Fill(GameOverScreenController s, string mainPhrase, Action main)
    {
        var root = s.rectTransform!;
        var won = s is WinScreenController;
        s.progressBar = progressBar;
        s.background = root.Blackout("Background");
        s.background.color = new Color(0.03f, 0.04f, 0.07f, 0.72f);
        // the screen stands on a framed panel from under its title to below its buttons, the board dimmed around it
        // (under the backdrop's buttons, which are drawn over it)
        s.panel = s.background.rectTransform.Box("Panel", Place.Centre, 980, 1000).Panel(PanelLook.Window).GetComponent<Image>()!;
        s.panel.color = theme.windowColor.WithAlpha(0.94f);
        // the result is the screen's title: written large on a ribbon like the game's name on the menu, in a glow
        s.badgeUnderlay = root.Box("BadgeUnderlay", Place.Centre, 1300, 560, y: GameOverArrangement.BannerY)
            .Picture(ArtLibrary.Get("ui_glow"), won ? theme.accentColor.WithAlpha(0.4f) : new Color(0.9f, 0.35f, 0.3f, 0.35f), preserveAspect: false);
        s.underlayAlpha = s.badgeUnderlay.color.a;
        var badge = root.Box("Badge", Place.Centre, 1000, 260, y: GameOverArrangement.BannerY);
        s.badge = badge.Picture(won ? ScreenArt.WinRibbon : ScreenArt.FailRibbon, preserveAspect: false);
        s.badgeText = badge.Box("Text", Place.Centre, 760, 150, y: ScreenArt.RibbonBandY).Text("", TextStyle.Title);
        s.badgeText.fontSize = s.badgeText.fontSizeMax = 112;
        // what was played: the chapter and level, the set, the run's stage
        s.levelLine = root.Box("Level", Place.Centre, 960, 80, y: GameOverArrangement.LevelY).Text("", TextStyle.Heading);
        s.levelLine.color = theme.textColor;

        s.pointsAreaController = BuildPointsArea(root, won ? 2 : 1);
        s.progressBarRoot = root.Box("ProgressBarRoot", Place.Centre, 10, 10, y: -100);

        // the buttons go with the backdrop when the screen hides
        var shade = s.background.rectTransform;
        s.mainButton = OverlayButton(shade, won ? "Next" : "Restart", mainPhrase, main);
        s.claimButton = OverlayButton(shade, "Claim", "GameOver/Claim", buttons.ClaimPressed);
        s.returnButton = OverlayButton(shade, "Return", "GameOver/Return", buttons.ReturnPressed);
        s.openButton = OverlayButton(shade, "Open", "GameOver/Open", buttons.OpenButtonPressed);

        // one column under the title, on a tall window and a wide one: the title, the level's line, the tally or the
        // chapter's reward, the bar with its card, the buttons
        const float y = GameOverArrangement.BannerY, level = GameOverArrangement.LevelY;
        var arrange = root.gameObject.AddComponent<GameOverArrangement>();
        arrange.panel = s.panel.rectTransform;
        arrange
            .Add(s.badgeUnderlay.rectTransform, new(Place.Centre, 1300, 560, y: y))
            .Add(badge, new(Place.Centre, 1000, 260, y: y))
            .Add(s.levelLine.rectTransform, new(Place.Centre, 960, 80, y: level))
            .Add(s.pointsAreaController.rectTransform!, new(Place.Centre, 650, 380, y: 180))
            .Add((RectTransform)s.progressBarRoot, new(Place.Centre, 10, 10, y: -100));
        foreach (var b in new[] { s.mainButton, s.claimButton, s.returnButton, s.openButton })
            arrange.Add(b.rectTransform!, new(Place.Centre, 560, 160, y: GameOverArrangement.ButtonsY), button: true);
    }

    /// <summary>How far right of the main button's middle the fail screen's eye stands.</summary>
    const float EyeBeside = 390;

    static Button OverlayButton(RectTransform root, string name, string phrase, Action action)
    {
        // below the revealed card, which stands over the bar
        var b = root.Button(name, Place.Centre, 560, 160, phrase, action, y: GameOverArrangement.ButtonsY);
        b.gameObject.AddComponent<ButtonScaleDown>();
        b.gameObject.SetActive(false);
        return b;
    }

    static Tally Row(RectTransform parent, string name, float y)
    {
        var row = parent.Box(name, Place.Top, 590, 80, y: y);
        var tally = row.gameObject.AddComponent<Tally>();
        tally.itemLabel = row.Box("Item", Place.Left, 360, 80, x: 10).Text("", TextStyle.Body, TextAlign.Left);
        tally.valueLabel = row.Box("Value", Place.Right, 230, 80, x: -10).Text("", TextStyle.Body, TextAlign.Right);
        tally.valueLabel.color = theme.accentColor;
        return tally;
    }

    static PointsAreaController BuildPointsArea(RectTransform root, int rows)
    {
        var area = root.Box("PointsArea", Place.Centre, 650, 380, y: 250);
        var c = area.gameObject.AddComponent<PointsAreaController>();
        c.background = area.Box("Background", Place.FillHeight, 650, 0).Panel(PanelLook.Window).GetComponent<Image>()!;
        c.background.raycastTarget = false;
        c.tallies = Enumerable.Range(0, rows).Select(i => Row(area, "Row" + i, -30 - i * 90)).ToArray();
        c.line = area.Box("Line", Place.Top, 560, 4, y: -40 - rows * 90).Panel(PanelLook.Bar).GetComponent<Image>()!;
        c.line.color = theme.outlineColor;
        c.subtotalAnchor = area.Box("SubtotalAnchor", Place.Top, 10, 10, y: -60 - rows * 90);
        c.total = Row(area, "Total", -60 - rows * 90);
        c.total.itemLabel.color = theme.accentColor;

        var reward = area.Box("Reward", Place.Fill, 30, 30);
        reward.Box("Picture", Place.Top, 180, 180, y: -20).Picture(null);
        var text = reward.Box("Text", Place.Bottom, 480, 110, y: 20).Text("", TextStyle.Body);
        text.wordWrap = true;
        c.reward = reward.gameObject;
        reward.gameObject.SetActive(false);
        area.gameObject.SetActive(false);
        return c;
    }

    static ProgressBarController BuildProgressBar(RectTransform canvas)
    {
        var bar = canvas.Box("ProgressBar", Place.Centre, 700, 160);
        var c = bar.gameObject.AddComponent<ProgressBarController>();
        c.barBack = bar.Box("Back", Place.Left, 560, 56, x: 10).Panel(PanelLook.Panel).GetComponent<Image>()!;
        c.barBack.color = theme.barColor;
        c.barBack.raycastTarget = false;
        var fill = bar.Box("Fill", Place.Left, 0, 40, x: 30).Panel(PanelLook.Bar);
        c.barFill = fill.GetComponent<Image>()!;
        c.barFill.color = theme.accentColor;
        // the diamond sits in a socket of its own, so that the fill of its colour does not swallow it
        c.pointsPic = bar.Box("Points", Place.Left, 96, 96, x: -28).Picture(BarPointsSprite);
        c.cardGoalGlow = bar.Box("GoalGlow", Place.Right, 170, 200, x: 20).Picture(ArtLibrary.Get("ui_glow")).gameObject;
        c.cardGoalPic = bar.Box("Goal", Place.Right, 100, 146, x: -15).Picture(ArtLibrary.Get("cardback_meadow")).gameObject;

        // above the revealed card: what it is, and its text over that when the turned card is touched
        c.unlockedCaption = bar.Box("Unlocked", Place.Centre, 900, 90, y: 320).Text("", TextStyle.Heading);
        c.unlockedCaption.color = theme.accentColor;
        var text = bar.Box("CardText", Place.Centre, 900, 240, y: 390).Panel(PanelLook.Window);
        text.GetComponent<Image>()!.raycastTarget = false;
        c.cardText = text.gameObject;
        c.cardTextLabel = text.Fill("Text", 30).Text("", TextStyle.Body);
        c.cardTextLabel.wordWrap = true;

        var reward = CardRewardController.Build(bar, "CardReward", 340);
        reward.rectTransform!.anchoredPosition = new Vector2(0, 330);
        reward.hiddenBack.raycastTarget = true;
        reward.faceBackground.raycastTarget = true;
        reward.gameObject.AddComponent<CardClick>().clicked = c.OnCardClick;
        c.cardReward = reward;
        reward.SetSide(false);
        var card = reward.gameObject;
        card.SetActive(false);
        bar.transform.SetChildrenActive(false);
        return c;
    }
}

/// <summary>
/// Lays a game-over screen's column out: its parts where they stand, drawn together in the middle when nothing stands
/// between the title and the buttons, the buttons kept above the hero at the foot of the board whatever height the
/// camera gives it, and the panel under them all.
/// </summary>
public sealed class GameOverArrangement : Behaviour
{
    /// <summary>Where the title, the level's line and the buttons stand, from the middle of the screen.</summary>
    public const float BannerY = 640, LevelY = 430, ButtonsY = -560;

    /// <summary>The room between the hero's top and the buttons' foot.</summary>
    const float OverHero = 24;

    /// <summary>
    /// A screen with nothing between its title and its buttons (a Saga level's end) draws them together in the
    /// middle: the title and its line this much lower, the buttons this much higher.
    /// </summary>
    public const float CompactTitleDrop = 320, CompactButtonsRise = 400;

    /// <summary>The panel's width, and how far it reaches past the title's middle and below the buttons.</summary>
    public const float PanelWidth = 980, PanelOverTitle = -30, PanelUnderButtons = 30;

    readonly List<(RectTransform box, Placement place, bool button)> _boxes = new();
    (float lift, bool compact)? _applied;

    /// <summary>Set when the screen comes up: whether it shows neither points nor a reward between title and buttons.</summary>
    public bool compact;

    /// <summary>The panel the screen stands on: sized to reach from under the title to below the buttons.</summary>
    public RectTransform? panel;

    public GameOverArrangement Add(RectTransform box, Placement place, bool button = false)
    {
        _boxes.Add((box, place, button));
        _applied = null;
        return this;
    }

    protected override void Start() => Arrange();

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var r = rectTransform?.rect ?? default;
        if (r.height <= 0) return;
        var lift = MathF.Max(0, HeroTop(r.height) + OverHero + PanelUnderButtons + 80 - ButtonsY);
        // the bar's revealed card above leaves the buttons this much room
        lift = MathF.Min(lift, 110);
        if (_applied is { } done && MathF.Abs(done.lift - lift) < 0.5f && done.compact == compact) return;
        _applied = (lift, compact);
        foreach (var (box, p, button) in _boxes)
        {
            var y = button ? p.y + (compact ? CompactButtonsRise : lift) : p.y - (compact && p.y >= LevelY ? CompactTitleDrop : 0);
            (p with { y = y }).Apply(box);
        }
        var top = BannerY - (compact ? CompactTitleDrop : 0) + PanelOverTitle;
        var bottom = ButtonsY + (compact ? CompactButtonsRise : lift) - 80 - PanelUnderButtons;
        panel?.Put(Place.Centre, PanelWidth, top - bottom, y: (top + bottom) / 2);
    }
    /// <summary>The hero's top edge in this screen's units from its middle, or far below when there is no camera.</summary>
    static float HeroTop(float screenHeight)
    {
        if (CameraController.instance is not { } camera || Contexts.sharedInstance.refs is not { hasHeroRoot: true, hasBoardRoot: true } refs
            || Screen.height <= 0) return float.MinValue / 2;
        var world = refs.boardRoot.pos + refs.heroRoot.pos + new System.Numerics.Vector2(0, CameraController.HeroReach);
        var y = camera.cam.WorldToScreenPoint(new System.Numerics.Vector3(world, 0)).Y;
        var fromMiddle = (y - Screen.height / 2f) / Screen.height;
        return fromMiddle * screenHeight;
    }
}
