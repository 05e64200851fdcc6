using Velmora.Engine;

namespace Velmora;

// The puzzle lobby: the set's ribbon between its arrows with the set's name under it, the grid of its 24 levels, the
// selected level's name, the set's reward card with the bar towards it, and Play.
public sealed partial class Screens
{
    public PuzzleLobbyScreenController puzzleLobby = null!;

    const float LevelButtonSize = 128, LevelButtonGap = 20;
    // the grid's panel holds the four rows and, under them, the selected level's name
    const float GridWidth = 960, GridHeight = 4 * LevelButtonSize + 3 * LevelButtonGap + 180;
    const float RewardWidth = 240;

    PuzzleLobbyScreenController BuildPuzzleLobby(RectTransform canvas)
    {
        var root = canvas.Fill("PuzzleLobby");
        Backdrop(root, ScreenArt.Hour.Day);
        var c = root.gameObject.AddComponent<PuzzleLobbyScreenController>();
        c.background = root.Find("Backdrop")!.gameObject;

        // the set's ribbon; with the developer shortcuts on, a tap opens the list of every puzzle level
        var banner = root.Box("SetBanner", Place.Top, 760, 210, y: -150);
        c.topBanner = banner;
        banner.Picture(ScreenArt.Ribbon, preserveAspect: false).raycastTarget = true;
        c.topBannerText = banner.Box("Text", Place.Centre, 540, 110, y: 14).Text("", TextStyle.Title);
        c.topBannerText.color = Color.FromBytes(0xFF, 0xF0, 0xC8);
        var caption = root.Box("SetCaption", Place.Top, 760, 60, y: -366).Text("", TextStyle.Caption);
        caption.color = theme.darkTextColor;
        c.setCaption = caption;
        c.leftButton = root.Button("SetLeft", Place.TopLeft, 120, 120, "Buttons/BackArrow", () => buttons.ChangeCurrentPuzzleSet(-1), x: 20, y: -196);
        c.rightButton = root.Button("SetRight", Place.TopRight, 120, 120, "Buttons/NextArrow", () => buttons.ChangeCurrentPuzzleSet(1), x: -20, y: -196);

        // the grid: four rows of six, on a panel that lets the backdrop show through
        var panel = root.Box("CurrentSet", Place.Top, GridWidth, GridHeight, y: -440).Panel(PanelLook.Window);
        panel.GetComponent<Image>()!.color = theme.windowColor.WithAlpha(0.82f);
        c.currentSetPanel = panel.gameObject;
        c.chapterPanelsRoot = panel.Box("Rows", Place.Top, 900, 4 * LevelButtonSize + 3 * LevelButtonGap, y: -40);
        c.chapterPanelsRoot.Column(spacing: LevelButtonGap, align: TextAnchor.MiddleCenter);
        c.levelName = panel.Box("LevelName", Place.Bottom, 900, 80, y: 24).Text("", TextStyle.Heading);
        c.levelName.color = Color.FromBytes(0xFF, 0xF0, 0xC8);

        // the reward: the card on the left, the bar towards it on the right
        var reward = root.Box("Reward", Place.Top, 960, 370, y: -1222).Panel(PanelLook.Panel);
        reward.GetComponent<Image>()!.color = theme.barColor.WithAlpha(0.72f);
        c.bottomBanner = reward;
        c.puzzleReward = CardRewardController.Build(reward.Box("RewardCard", Place.Left, RewardWidth, 340, x: 30), "RewardCard", RewardWidth);
        foreach (var g in new Graphic[] { c.puzzleReward.hiddenBack, c.puzzleReward.faceBackground }) g.raycastTarget = true;
        c.rewardButton = c.puzzleReward.gameObject.AddComponent<Button>();
        c.rewardButton.targetGraphic = c.puzzleReward.hiddenBack;
        c.rewardButton.onClick.AddListener(c.RewardCardClicked);
        c.rewardCaption = reward.Box("RewardCaption", Place.TopRight, 620, 150, x: -30, y: -50).Text("", TextStyle.Body);
        c.progressBar = BuildSimpleProgressBar(reward.Box("Bar", Place.BottomRight, 620, 90, x: -30, y: 60));

        c.playButton = root.Button("Play", Place.Bottom, MainWidth, 150, "Buttons/Play", buttons.PlayButtonPressed, y: 150);
        c.playButton.gameObject.AddComponent<ButtonScaleDown>();
        var label = c.playButton.transform.Find("Label")!;
        // its text names the level it opens
        label.GetComponent<LocalizedText>()!.enabled = false;
        c.playText = label.GetComponent<UIText>()!;
        c.levelList = BuildPuzzleLevelList(root);
        banner.gameObject.AddComponent<Button>().onClick.AddListener(c.levelList.ToggleMenu);

        // wide: the ribbon, the grid and the level's name on the left; the reward and Play on the right
        const float left = -520, right = 760;
        root.gameObject.AddComponent<Orientation>()
            .Add(banner, new(Place.Top, 760, 210, y: -150), new(Place.Centre, 760, 210, x: left, y: 580))
            .Add(caption.rectTransform, new(Place.Top, 760, 60, y: -366), new(Place.Centre, 760, 60, x: left, y: 430))
            .Add(c.leftButton.rectTransform!, new(Place.TopLeft, 120, 120, x: 20, y: -196), new(Place.Centre, 120, 120, x: left - 520, y: 580))
            .Add(c.rightButton.rectTransform!, new(Place.TopRight, 120, 120, x: -20, y: -196), new(Place.Centre, 120, 120, x: left + 520, y: 580))
            .Add(panel, new(Place.Top, GridWidth, GridHeight, y: -440), new(Place.Centre, GridWidth, GridHeight, x: left, y: -80))
            .Add(reward, new(Place.Top, 960, 370, y: -1222), new(Place.Centre, 960, 370, x: right, y: 100))
            .Add(c.playButton.rectTransform!, new(Place.Bottom, MainWidth, 150, y: 150), new(Place.Centre, MainWidth, 150, x: right, y: -300));
        c.SetVisibility(false);
        return c;
    }

    SimpleProgressBar BuildSimpleProgressBar(RectTransform box)
    {
        var bar = box.gameObject.AddComponent<SimpleProgressBar>();
        var back = box.Box("Back", Place.Left, 460, 50).Panel(PanelLook.Panel);
        bar.barBack = back.GetComponent<Image>()!;
        bar.barBack.color = theme.barColor;
        bar.barFill = back.Box("Fill", Place.Left, 0, 50).Panel(PanelLook.Panel).GetComponent<Image>()!;
        bar.barFill.color = theme.accentColor;
        bar.percentLabel = box.Box("Percent", Place.Right, 150, 70).Text("0%", TextStyle.Heading, TextAlign.Right);
        bar.percentLabel.color = theme.accentColor;
        return bar;
    }

    static PuzzleLevelListController BuildPuzzleLevelList(RectTransform root)
    {
        var view = root.Box("PuzzleLevelList", Place.Centre, 1000, 1400).Panel(PanelLook.Window);
        var list = view.gameObject.AddComponent<PuzzleLevelListController>();
        list.scrollView = view.gameObject;
        list.chapterPanelsRoot = ScrolledColumn(view, 960, 20).content;
        view.gameObject.SetActive(false);
        return list;
    }

    /// <summary>A square level button: its number on a face that is light once the level is won, and a pulsing frame.</summary>
    internal static LevelButtonController LevelButton(RectTransform parent, string name, string number, float size)
    {
        var b = parent.TextButton(name, Place.Centre, size, size, number);
        b.gameObject.AddComponent<LayoutElement>(e => { e.preferredWidth = size; e.preferredHeight = size; });
        var c = b.gameObject.AddComponent<LevelButtonController>();
        c.back = b.GetComponent<Image>()!;
        c.button = b;
        c.label = b.transform.Find("Label")!.GetComponent<UIText>()!;
        c.highlight = b.rectTransform!.Box("Highlight", Place.Centre, size + 18, size + 18).Picture(LevelButtonController.Frame, theme.accentColor, preserveAspect: false);
        c.highlight.gameObject.SetActive(false);
        c.SetColor(false);
        return c;
    }
}
