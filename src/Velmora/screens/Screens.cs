using Velmora.Engine;

namespace Velmora;

/// <summary>
/// Builds the screens around the board: the main menu, the saga lobby, the back buttons, the game-over overlays, the
/// dialogs and the blackout over everything, on their own canvases above the heads-up display.
/// </summary>
public sealed partial class Screens
{
    public const int ScreensOrder = 20;
    public const int OverlayOrder = 30;
    public const int DialogOrder = 40;
    public const int BlackoutOrder = 100;

    public ButtonsController buttons = null!;
    public MenuScreenController menu = null!;
    public SagaLobbyScreenController sagaLobby = null!;
    public BackToLobbyController backToLobby = null!;
    public BackToMenuButtonController backToMenu = null!;
    public ScreenTransitionBlackoutController blackout = null!;

    static UITheme theme => UITheme.current;

    public static Screens Build()
    {
        var s = new Screens();
        var host = new GameObject("ScreenServices");
        s.buttons = host.AddComponent<ButtonsController>();
        host.AddComponent<AdsManager>();
        host.AddComponent<CutsceneStandIn>();

        var canvas = UIBuilder.Screen("Screens", ScreensOrder);
        s.menu = s.BuildMenu(canvas);
        s.sagaLobby = s.BuildSagaLobby(canvas);
        s.backToMenu = s.BuildBackToMenu(canvas);
        s.backToLobby = s.BuildBackToLobby(canvas);
        s.BuildGameOver();
        s.BuildDialogs();

        var top = UIBuilder.Screen("Blackout", BlackoutOrder);
        var image = top.Blackout("ScreenBlackout");
        image.color = Color.clear;
        image.raycastTarget = false;
        s.blackout = image.gameObject.AddComponent<ScreenTransitionBlackoutController>();
        return s;
    }

    /// <summary>A full-screen backdrop in the theme's darkest colour.</summary>
    static void Backdrop(RectTransform root)
    {
        var back = root.Fill("Backdrop").Panel(PanelLook.Bar).GetComponent<Image>()!;
        back.color = theme.barColor;
        // it takes the taps that would otherwise reach the board beneath
        back.raycastTarget = true;
    }

    static UIText Percentage(RectTransform button, string name)
    {
        var label = button.Box(name, Place.Right, 150, 60, x: -24).Text("0%", TextStyle.Caption, TextAlign.Right);
        label.color = theme.accentColor;
        return label;
    }

    /// <summary>A menu button: a label, an action, and shut with a caption when its screen is not in this build.</summary>
    Button MenuButton(RectTransform parent, string name, string phrase, Action action, bool open, float y, float width = 600, float height = 140)
    {
        var b = parent.Button(name, Place.Top, width, height, phrase, action, y: y);
        b.gameObject.AddComponent<ButtonScaleDown>();
        if (!open)
        {
            b.interactable = false;
            ((RectTransform)b.transform.Find("Label")!).Put(Place.FillTop, 16, 50, y: -14);
            var caption = b.rectTransform!.Box("Locked", Place.FillBottom, 16, 44, y: 12).Label("Menu/Locked", TextStyle.Small);
            caption.color = theme.accentColor;
        }
        return b;
    }

    MenuScreenController BuildMenu(RectTransform canvas)
    {
        var root = canvas.Fill("MainMenu");
        Backdrop(root);
        root.Box("Title", Place.Top, 900, 160, y: -220).Label("Menu/Title", TextStyle.Title).fontSizeMax = 120;
        root.Box("Tagline", Place.Top, 900, 80, y: -390).Label("Menu/Tagline", TextStyle.Caption);

        var main = root.Box("MainButtons", Place.Centre, 640, 720, y: -60);
        var saga = MenuButton(main, "Saga", "Menu/Saga", buttons.PlaySagaMenuPressed, true, 0);
        AddPercentage<SagaPercentageController>(saga, "SagaPercentage");
        MenuButton(main, "Gallery", "Menu/Gallery", buttons.OpenGalleryPressed, ModeGate.galleryBuilt, -170);

        var modesPanel = main.Box("ModesPanel", Place.Top, 620, 160, y: -340).Panel(PanelLook.Panel);
        modesPanel.GetComponent<Image>()!.raycastTarget = false;
        var endless = MenuButton(modesPanel, "Endless", "Menu/Endless", buttons.PlayEndlessMenuPressed, ModeGate.Playable(GameModes.Endless), -15, 570, 120);
        AddPercentage<EndlessPercentageController>(endless, "EndlessPercentage");
        MenuButton(modesPanel, "Daily", "Menu/Daily", buttons.PlayDailyMenuPressed, ModeGate.Playable(GameModes.Daily), -15, 570, 120);
        var puzzle = MenuButton(modesPanel, "Puzzle", "Menu/Puzzle", buttons.PlayPuzzleMenuPressed, ModeGate.Playable(GameModes.Puzzle), -15, 570, 120);
        AddPercentage<PuzzlePercentageController>(puzzle, "PuzzlePercentage");

        var c = root.gameObject.AddComponent<MenuScreenController>();
        // the modes button lies over the mode buttons that rest behind it while the sub-menu is shut
        var modes = MenuButton(modesPanel, "Modes", "Menu/Modes", c.ToggleModes, true, -10, 600, 140);
        modes.GetComponent<Image>()!.color = theme.panelColor;
        AddPercentage<ModesPercentageController>(modes, "ModesPercentage");
        c.mainButtonsPanel = main;
        c.modesButtonsPanel = modesPanel;
        c.modesButton = modes.rectTransform!;
        c.modesButtons = [endless.rectTransform!, (RectTransform)modesPanel.Find("Daily")!, puzzle.rectTransform!];
        return c;
    }

    static void AddPercentage<T>(Button button, string name) where T : ButtonPercentageController, new()
    {
        var label = Percentage(button.rectTransform!, name);
        label.gameObject.AddComponent<T>(p => p.percentage = label);
    }

    static readonly Sprite Dot = new("ui_dot", new System.Numerics.Vector2(64, 64), c => c.FillCircle(new System.Numerics.Vector2(32, 32), 30, Color.white));

    SagaLobbyScreenController BuildSagaLobby(RectTransform canvas)
    {
        var root = canvas.Fill("SagaLobby");
        Backdrop(root);
        var c = root.gameObject.AddComponent<SagaLobbyScreenController>();
        var panel = root.Box("Panel", Place.Top, 880, 560, y: -220).Panel(PanelLook.Window);
        panel.GetComponent<Image>()!.raycastTarget = false;
        c.chapter = panel.Box("Chapter", Place.Top, 800, 130, y: -40).Text("", TextStyle.Title);
        c.level = panel.Box("Level", Place.Top, 800, 80, y: -190).Text("", TextStyle.Body);
        var dots = panel.Box("Levels", Place.Top, 800, 60, y: -300);
        dots.Row(spacing: 26);
        c.levelDots = Enumerable.Range(0, SagaLobbyScreenController.MaxDots).Select(i =>
        {
            var d = dots.Box("Dot" + i, Place.Centre, 52, 52).Picture(Dot);
            d.gameObject.AddComponent<LayoutElement>(e => { e.preferredWidth = 52; e.preferredHeight = 52; });
            return d;
        }).ToArray();
        c.completion = panel.Box("Completion", Place.Top, 800, 60, y: -420).Text("", TextStyle.Caption);
        c.completion.color = theme.accentColor;
        var play = root.Button("Play", Place.Centre, 600, 170, "Lobby/Play", buttons.PlayButtonPressed, y: -260);
        play.gameObject.AddComponent<ButtonScaleDown>();
        c.playLabel = play.transform.Find("Label")!.GetComponent<LocalizedText>()!;
        return c;
    }

    BackToMenuButtonController BuildBackToMenu(RectTransform canvas)
    {
        var b = canvas.Button("BackToMenu", Place.TopLeft, 220, 120, "Buttons/Back", buttons.BackToMenuPressed, x: 24, y: -24);
        b.GetComponent<Image>()!.color = theme.panelColor;
        return b.gameObject.AddComponent<BackToMenuButtonController>();
    }

    BackToLobbyController BuildBackToLobby(RectTransform canvas)
    {
        // in the corner above the board's top row, the restart button's twin on the left
        var b = canvas.Button("BackToLobby", Place.TopLeft, BoardHud.CornerButtonSize, BoardHud.CornerButtonSize, "Buttons/BackArrow", buttons.BackToLobbyPressed,
            x: BoardHud.CornerButtonMargin.X, y: -BoardHud.CornerButtonMargin.Y);
        b.GetComponent<Image>()!.color = theme.panelColor;
        return b.gameObject.AddComponent<BackToLobbyController>();
    }
}

/// <summary>
/// The saga lobby as far as this build has it: the chapter and the level that Play opens, or the word that the saga is
/// complete, and the back-to-menu button above it.
/// </summary>
public sealed class SagaLobbyScreenController : Behaviour, IAnyCurrentScreenListener
{
    public UIText chapter = null!;
    public UIText level = null!;
    public UIText completion = null!;
    public Image[] levelDots = [];
    public LocalizedText playLabel = null!;
    public const int MaxDots = 12;
    Contexts _contexts = null!;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        _contexts.game.CreateEntity().AddAnyCurrentScreenListener(this);
    }

    public void OnAnyCurrentScreen(GameEntity entity, GameScreens screen)
    {
        var shown = screen == GameScreens.SagaLobby;
        transform.SetChildrenActive(shown);
        if (shown) Refresh();
    }

    void Refresh()
    {
        var refs = _contexts.refs;
        var levels = refs.levelsManager.value;
        var current = refs.hasSagaProgression ? refs.sagaProgression.obj.currentLevel : 0;
        var table = Localization.table;
        var share = ButtonPercentageController.Format(refs.hasSagaProgression ? refs.sagaProgression.obj.GetCompletionPercentage(_contexts) : 0);
        completion.text = FormatPhrase.SagaShare.Format(table, share);
        foreach (var d in levelDots) d.gameObject.SetActive(false);
        if (refs.isAllLevelsCompleted || current >= levels.sagaLevels.Count)
        {
            chapter.text = table.TranslateReported("Lobby/SagaCompleted", "The saga is complete");
            level.text = "";
            playLabel.phrase = "Lobby/Menu";
            return;
        }

        var asset = levels.sagaLevels[current];
        chapter.text = asset.chapter.Length > 3 ? Helpers.GetChapterNameLocalized(asset.chapter) : asset.chapter;
        var chapterN = levels.GetChapterN(asset);
        var index = levels.GetLevelIndexInChapter(asset);
        var count = levels.GetNumLevelsInChapter(chapterN);
        level.text = FormatPhrase.LevelOf.Format(table, index + 1, count);
        // the chapter's levels: won, the one Play opens, still ahead
        for (var i = 0; i < Math.Min(count, levelDots.Length); i++)
        {
            var dot = levelDots[i];
            dot.gameObject.SetActive(true);
            var theme = UITheme.current;
            dot.color = i < index ? theme.accentColor : i == index ? theme.buttonColor : theme.panelColor;
        }
        playLabel.phrase = "Lobby/Play";
    }
}
