using Velmora.Art;
using Velmora.Engine;

namespace Velmora;

/// <summary>
/// Builds the screens around the board: the main menu, the saga, Puzzle and Endless lobbies, the gallery, the options, the back buttons, the game-over overlays, the
/// dialogs and the blackout over everything, on their own canvases above the heads-up display.
/// </summary>
public sealed partial class Screens
{
    public const int ScreensOrder = 20;
    public const int OverlayOrder = 30;
    public const int DialogOrder = 40;
    public const int CutsceneOrder = 90;
    public const int SkipButtonOrder = 95;
    public const int BlackoutOrder = 100;

    public ButtonsController buttons = null!;
    public MenuScreenController menu = null!;
    public SagaLobbyScreenController sagaLobby = null!;
    public BackToLobbyController backToLobby = null!;
    public BackToMenuButtonController backToMenu = null!;
    public ScreenTransitionBlackoutController blackout = null!;
    public CutscenesManager cutscenes = null!;
    public GameServicesManager gameServices = null!;

    static UITheme theme => UITheme.current;

    public static Screens Build()
    {
        var s = new Screens();
        var host = new GameObject("ScreenServices");
        s.buttons = host.AddComponent<ButtonsController>();
        host.AddComponent<AdsManager>();
        s.gameServices = host.AddComponent<GameServicesManager>();
        host.AddComponent<InGameReviewManager>();

        var canvas = UIBuilder.Screen("Screens", ScreensOrder);
        s.menu = s.BuildMenu(canvas);
        s.sagaLobby = s.BuildSagaLobby(canvas);
        s.puzzleLobby = s.BuildPuzzleLobby(canvas);
        s.gallery = s.BuildGallery(canvas);
        s.backToMenu = s.BuildBackToMenu(canvas);
        // over the game-over screens' shade: the way back to the lobby stays open after a level ends, as the back key's
        s.backToLobby = s.BuildBackToLobby(UIBuilder.Screen("BackToLobby", OverlayOrder + 1));
        s.BuildOptions(canvas);
        s.BuildCredits();
        s.BuildGameOver();
        s.endlessLobby = s.BuildEndlessLobby(canvas);
        s.BuildDialogs();
        s.achievements = s.BuildAchievements();

        s.cutscenes = BuildCutscenes();
        canvas.gameObject.AddComponent<MainCanvasController>();
        if (BoardScene.current?.hud.canvas is { } hud) hud.gameObject.AddComponent<MainCanvasController>();

        var top = UIBuilder.Screen("Blackout", BlackoutOrder);
        var image = top.Blackout("ScreenBlackout");
        image.color = Color.clear;
        image.raycastTarget = false;
        s.blackout = image.gameObject.AddComponent<ScreenTransitionBlackoutController>();
        return s;
    }

    /// <summary>The cutscenes over everything but the screen-change blackout, and the skip button above them.</summary>
    static CutscenesManager BuildCutscenes()
    {
        var pack = GameController.instance?.contexts.refs is { hasViewManager: true } refs ? refs.viewManager.value : null;
        var box = UIBuilder.Screen("Cutscenes", CutsceneOrder).Fill("CutscenesManager");
        var black = box.Fill("BlackScreen").Picture(null, Color.black);
        black.raycastTarget = true;
        black.gameObject.SetActive(false);
        MusicSynth.Prepare(CutsceneScenes.IntroTheme);
        var manager = box.gameObject.AddComponent<CutscenesManager>(m =>
        {
            m.blackScreen = black;
            m.introPrefab = CutsceneScenes.Intro(pack);
            m.outroSagaPrefab = CutsceneScenes.OutroSaga(pack);
        });

        var skip = UIBuilder.Screen("SkipButton", SkipButtonOrder).Fill("SkipButton");
        skip.Button("Skip", Place.BottomRight, 400, 130, "Cutscenes/Skip", manager.Stop, x: -40, y: 60)
            .GetComponent<Image>()!.color = theme.panelColor;
        skip.gameObject.AddComponent<SkipButtonController>();
        skip.SetChildrenActive(false);
        return manager;
    }

    /// <summary>A painted backdrop over the whole screen, in the board's style, that takes the taps meant for the board beneath.</summary>
    static void Backdrop(RectTransform root, ScreenArt.Hour hour)
    {
        var cover = root.Fill("Backdrop");
        var taps = cover.gameObject.AddComponent<Image>(i => i.color = theme.barColor);
        taps.raycastTarget = true;
        var picture = cover.Box("Picture", Place.Centre, ScreenArt.BackdropSize.X, ScreenArt.BackdropSize.Y).Picture(ScreenArt.Backdrop(hour), preserveAspect: false);
        picture.gameObject.AddComponent<CoverFitter>();
    }

    static UIText Percentage(RectTransform button, string name)
    {
        var label = button.Box(name, Place.Right, 150, 60, x: -24).Text("0%", TextStyle.Caption, TextAlign.Right);
        label.color = theme.accentColor;
        return label;
    }

    // the menu's buttons: one size for the main ones, one for those in the modes panel, a gap between every two
    const float MainWidth = 600, MainHeight = 140, ModeWidth = 560, ModeHeight = 120;

    /// <summary>A menu button: a label, an action, and shut with a caption when its screen is not in this build.</summary>
    static Button MenuButton(RectTransform parent, string name, string phrase, Action action, float y, float width = MainWidth, float height = MainHeight)
    {
        var b = parent.Button(name, Place.Top, width, height, phrase, action, y: y);
        b.gameObject.AddComponent<ButtonScaleDown>();
        return b;
    }

    /// <summary>The game's title as a logo: written large on a ribbon, with a shadow.</summary>
    static void Logo(RectTransform box)
    {
        box.Box("Ribbon", Place.Centre, 1000, 260).Picture(ScreenArt.Ribbon, preserveAspect: false);
        var shadow = box.Box("Shadow", Place.Centre, 760, 170, x: 6, y: -2).Label("Menu/Title", TextStyle.Title);
        shadow.fontSize = shadow.fontSizeMax = 130;
        shadow.color = new Color(0.25f, 0.05f, 0.05f, 0.8f);
        var title = box.Box("Title", Place.Centre, 760, 170, y: 4).Label("Menu/Title", TextStyle.Title);
        title.fontSize = title.fontSizeMax = 130;
        title.color = Color.FromBytes(0xFF, 0xF0, 0xC8);
    }

    /// <summary>The hero on its stone with three creature cards fanned behind it.</summary>
    static void MenuArt(RectTransform box)
    {
        var pack = GameController.instance?.contexts.refs is { hasViewManager: true } refs ? refs.viewManager.value : null;
        var names = new[] { "fox", "owl", "bear" };
        var fan = new[] { (-250f, 30f, 14f), (0f, 80f, 0f), (250f, 30f, -14f) };
        for (var i = 0; i < fan.Length; i++)
        {
            var card = CardRewardController.Build(box, "Card" + i, 250);
            card.rectTransform!.anchoredPosition = new System.Numerics.Vector2(fan[i].Item1, fan[i].Item2);
            card.transform.localRotation = fan[i].Item3;
            var asset = pack?.cardAssets.Values.FirstOrDefault(a => a.name == names[i])
                        ?? pack?.cardAssets.Values.Where(a => a.pic != null && !a.excludeFromGallery).Skip(i * 7).FirstOrDefault();
            if (asset != null) card.SetCard(asset);
            card.SetSide(asset != null);
        }
        var stone = box.Box("HeroStone", Place.Bottom, 340, 340, y: -20);
        stone.Picture(ArtLibrary.Get("hero_panel"));
        stone.Box("Hero", Place.Centre, 260, 312, y: 10).Picture(ArtLibrary.Get("hero_figure"));
    }

    MenuScreenController BuildMenu(RectTransform canvas)
    {
        var root = canvas.Fill("MainMenu");
        Backdrop(root, ScreenArt.Hour.Day);
        var logo = root.Box("Logo", Place.Top, 1000, 260);
        Logo(logo);
        var tagline = root.Box("Tagline", Place.Top, 1000, 70).Label("Menu/Tagline", TextStyle.Caption);
        tagline.color = theme.darkTextColor;
        var art = root.Box("Art", Place.Bottom, 900, 560);
        MenuArt(art);

        // the buttons stand in a column of their own, which the screen's shape places; the sub-menu moves inside it
        var column = root.Box("Column", Place.Centre, 640, 720);
        var main = column.Box("MainButtons", Place.Centre, 640, 720);
        var saga = MenuButton(main, "Saga", "Menu/Saga", buttons.PlaySagaMenuPressed, 0);
        AddPercentage<SagaPercentageController>(saga, "SagaPercentage");
        var gallery = MenuButton(main, "Gallery", "Menu/Gallery", buttons.OpenGalleryPressed, -170);
        AddPercentage<GalleryPercentageController>(gallery, "GalleryPercentage");

        // shut, the panel is the modes button's own size; it grows when the sub-menu opens
        var modesPanel = main.Box("ModesPanel", Place.Top, MainWidth, MainHeight, y: -340).Panel(PanelLook.Panel);
        modesPanel.GetComponent<Image>()!.raycastTarget = false;
        var modeY = -10f;
        var endless = MenuButton(modesPanel, "Endless", "Menu/Endless", buttons.PlayEndlessMenuPressed, modeY, ModeWidth, ModeHeight);
        AddPercentage<EndlessPercentageController>(endless, "EndlessPercentage");
        MenuButton(modesPanel, "Daily", "Menu/Daily", buttons.PlayDailyMenuPressed, modeY, ModeWidth, ModeHeight);
        var puzzle = MenuButton(modesPanel, "Puzzle", "Menu/Puzzle", buttons.PlayPuzzleMenuPressed, modeY, ModeWidth, ModeHeight);
        AddPercentage<PuzzlePercentageController>(puzzle, "PuzzlePercentage");
        // the mode buttons are drawn a little inside their rows, so that open they stand apart
        foreach (var b in new[] { endless, (Button)modesPanel.Find("Daily")!.GetComponent<Button>()!, puzzle })
            b.GetComponent<Image>()!.sprite = theme.InsetButton;

        var c = root.gameObject.AddComponent<MenuScreenController>();
        // the modes button lies over the mode buttons that rest behind it while the sub-menu is shut
        var modes = MenuButton(modesPanel, "Modes", "Menu/Modes", c.ToggleModes, 0, MainWidth, MainHeight);
        modes.GetComponent<Image>()!.color = theme.panelColor;
        AddPercentage<ModesPercentageController>(modes, "ModesPercentage");
        c.mainButtonsPanel = main;
        c.modesButtonsPanel = modesPanel;
        c.modesButton = modes.rectTransform!;
        c.modesButtons = [endless.rectTransform!, (RectTransform)modesPanel.Find("Daily")!, puzzle.rectTransform!];

        // tall: the title, the buttons, the hero below; wide: title and hero on the left, the buttons on the right
        root.gameObject.AddComponent<MenuLayout>(l => (l.logo, l.tagline, l.column, l.art) = (logo, tagline.rectTransform, column, art));
        BuildServicesButtons(root);
        return c;
    }

    static void AddPercentage<T>(Button button, string name) where T : ButtonPercentageController, new()
    {
        var label = Percentage(button.rectTransform!, name);
        label.gameObject.AddComponent<T>(p => p.percentage = label);
    }

    static readonly Sprite Dot = new("ui_dot", new System.Numerics.Vector2(64, 64), c => c.FillCircle(new System.Numerics.Vector2(32, 32), 30, Color.white));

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
/// Lays the menu out for the window's shape. Tall: the title, the tagline, the buttons and the hero with its cards
/// below one another. Wide: the title, the tagline and the hero on the left, the buttons on the right, both drawn as
/// large as the window's height and width allow, side by side in the middle under the buttons along the top.
/// </summary>
public sealed class MenuLayout : Behaviour
{
    public RectTransform logo = null!, tagline = null!, column = null!, art = null!;

    // the boxes' sizes, and the room the buttons along the top take
    const float LogoW = 1000, LogoH = 260, TaglineH = 70, ArtW = 900, ArtH = 560, ColumnW = 640, ColumnH = 720, TopRow = 110;
    const float TitleGap = 10, ArtGap = 50, Between = 140, Side = 80, Foot = 60;

    /// <summary>The left group's height: the title, the tagline and the hero with its cards.</summary>
    const float LeftH = LogoH + TitleGap + TaglineH + ArtGap + ArtH;

    /// <summary>How much larger than on a portrait phone a wide window draws the menu, at the most.</summary>
    public const float LargestScale = 1.45f;

    System.Numerics.Vector2 _arrangedFor;

    /// <summary>The scale the menu's boxes are drawn at now: 1 on a tall window.</summary>
    public float scale { get; private set; } = 1f;

    protected override void Start() => Arrange();

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var size = rectTransform?.rect.size ?? default;
        if (size.Y <= 0 || size == _arrangedFor) return;
        _arrangedFor = size;
        if (size.X <= size.Y * Orientation.WideAspect)
        {
            scale = 1f;
            // the star on the ribbon's top edge stands clear of the buttons along the top
            Place(logo, Engine.Place.Top, LogoW, LogoH, 0, -120, 1);
            Place(tagline, Engine.Place.Top, LogoW, TaglineH, 0, -380, 1);
            Place(column, Engine.Place.Centre, ColumnW, ColumnH, 0, -80, 1);
            Place(art, Engine.Place.Bottom, ArtW, ArtH, 0, 10, 1);
            return;
        }
        var k = MathF.Min(LargestScale, MathF.Min((size.Y - TopRow - Foot) / LeftH, (size.X - 2 * Side - Between) / (LogoW + ColumnW)));
        scale = k;
        var width = k * (LogoW + ColumnW) + Between;
        var (left, right) = (-width / 2 + k * LogoW / 2, width / 2 - k * ColumnW / 2);
        var middle = -TopRow / 2;
        var top = middle + k * LeftH / 2;
        Place(logo, Engine.Place.Centre, LogoW, LogoH, left, top - k * LogoH / 2, k);
        Place(tagline, Engine.Place.Centre, LogoW, TaglineH, left, top - k * (LogoH + TitleGap + TaglineH / 2), k);
        Place(art, Engine.Place.Centre, ArtW, ArtH, left, top - k * (LeftH - ArtH / 2), k);
        Place(column, Engine.Place.Centre, ColumnW, ColumnH, right, middle, k);
    }

    static void Place(RectTransform box, Place place, float width, float height, float x, float y, float k)
    {
        box.Put(place, width, height, x, y);
        box.localScale = new System.Numerics.Vector3(k, k, 1);
    }
}
