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

    /// <summary>A badge painted in its own colours: the screen sets its tint to white when it comes up.</summary>
    static Sprite Badge(string name, Color fill, Color rim) => new(name, new Vector2(740, 160), c =>
    {
        c.FillRoundedRect(new Rect(0, 0, 740, 160), 44, rim);
        c.FillRoundedRect(new Rect(8, 8, 724, 144), 38, fill);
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
        var eye = fail.rectTransform!.Box("Eye", Place.Centre, 150, 150, x: EyeBeside, y: -560);
        fail.GetComponent<Orientation>()!.Add(eye, new(Place.Centre, 150, 150, x: EyeBeside, y: -560),
            new(Place.Centre, 150, 150, x: WideColumn + EyeBeside, y: -600));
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
        s.progressBar = progressBar;
        s.background = root.Blackout("Background");
        s.background.color = new Color(0.03f, 0.04f, 0.07f, 0.72f);
        s.badgeUnderlay = root.Box("BadgeUnderlay", Place.Centre, 820, 230, y: 640).Panel(PanelLook.Window).GetComponent<Image>()!;
        var badge = root.Box("Badge", Place.Centre, 740, 160, y: 640);
        s.badge = badge.Picture(s is WinScreenController
            ? Badge("ui_badge_win", Color.FromBytes(0x4F, 0x8A, 0x5B), theme.accentColor)
            : Badge("ui_badge_fail", Color.FromBytes(0x8A, 0x34, 0x34), theme.outlineColor), preserveAspect: false);
        s.badgeText = badge.Fill("Text", 16).Text("", TextStyle.Title);

        s.pointsAreaController = BuildPointsArea(root, s is WinScreenController ? 2 : 1);
        s.progressBarRoot = root.Box("ProgressBarRoot", Place.Centre, 10, 10, y: -60);

        // the buttons go with the backdrop when the screen hides
        var shade = s.background.rectTransform;
        s.mainButton = OverlayButton(shade, s is WinScreenController ? "Next" : "Restart", mainPhrase, main);
        s.claimButton = OverlayButton(shade, "Claim", "GameOver/Claim", buttons.ClaimPressed);
        s.returnButton = OverlayButton(shade, "Return", "GameOver/Return", buttons.ReturnPressed);
        s.openButton = OverlayButton(shade, "Open", "GameOver/Open", buttons.OpenButtonPressed);

        // tall: one column; wide: the badge over the points on the left, the bar, the card and the buttons on the right
        var arrange = root.gameObject.AddComponent<Orientation>()
            .Add(s.badgeUnderlay.rectTransform, new(Place.Centre, 820, 230, y: 640), new(Place.Centre, 820, 230, x: -WideColumn, y: 420))
            .Add(badge, new(Place.Centre, 740, 160, y: 640), new(Place.Centre, 740, 160, x: -WideColumn, y: 420))
            .Add(s.pointsAreaController.rectTransform!, new(Place.Centre, 650, 380, y: 250), new(Place.Centre, 650, 380, x: -WideColumn, y: 20))
            .Add((RectTransform)s.progressBarRoot, new(Place.Centre, 10, 10, y: -60), new(Place.Centre, 10, 10, x: WideColumn, y: -100));
        foreach (var b in new[] { s.mainButton, s.claimButton, s.returnButton, s.openButton })
            arrange.Add(b.rectTransform!, new(Place.Centre, 560, 160, y: -560), new(Place.Centre, 560, 160, x: WideColumn, y: -600));
    }

    /// <summary>How far from the middle the two columns of a game-over screen stand on a wide window.</summary>
    const float WideColumn = 500;

    /// <summary>How far right of the main button's middle the fail screen's eye stands.</summary>
    const float EyeBeside = 390;

    static Button OverlayButton(RectTransform root, string name, string phrase, Action action)
    {
        // below the revealed card, which stands over the bar
        var b = root.Button(name, Place.Centre, 560, 160, phrase, action, y: -560);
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
