using System.Numerics;
using Velmora.Art;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora;

/// <summary>
/// Sits on the main camera: fits it to the screen's aspect ratio and, at scene start, publishes the board root
/// and the anchors of the board (hero row, ability row, off-screen entry points, the Endless pool and base deck
/// heights) in the Refs context. It also moves the camera between the board and the Endless lobby below it.
/// </summary>
public sealed class CameraController : Behaviour, IAnyCurrentScreenListener, IAnyStartDraftListener
{
    public const float REFERENCE_ASPECT = 0.5633803f;
    public const float endlessLobbyY = -15f;
    public const float baseDeckToPoolDif = 4.7f;
    public const float cameraZ = -10f;

    public static CameraController? instance { get; private set; }
    public static int pixelsPerUnit;

    public float defaultCameraSize = 5f;
    float _ratio = 1f;
    public Transform boardRoot = null!;
    public Transform tooltipRoot = null!;

    // anchors on the screen, as fractions of its width and height from the bottom-left corner
    public Vector2 heroRootCanvasSpace = new(0.5f, 0.1f);
    public Vector2 abilityRootCanvasSpace = new(0.82f, 0.1f);
    public Vector2 offerCardsBottomRoot = new(0.5f, 0.3f);
    public Vector2 offscreenTopRootCanvas = new(0.5f, 1.15f);
    public Vector2 offscreenLeftRootCanvas = new(-0.2f, 0.5f);
    public Vector2 offscreenRightRootCanvas = new(1.2f, 0.5f);

    Contexts _contexts = null!;
    Camera _camera = null!;

    public float ratio => _ratio;
    public Camera cam => _camera;

    protected override void Awake()
    {
        instance = this;
        _contexts = Contexts.sharedInstance;
        _camera = gameObject.GetComponent<Camera>() ?? gameObject.AddComponent<Camera>();
        _contexts.AddAnyListeners(this);
        pixelsPerUnit = CalculatePixelsPerUnit();
        _frame = Frame.Current;
        _frame.screenResized += OnScreenResized;
    }

    protected override void Start()
    {
        _started = true;
        AdjustCamera();
        SetRoots();
        gameObject.GetComponentInChildren<BoardBackgroundsController>(true)?.AdjustScale();
        gameObject.GetComponentInChildren<LastEnergyCornersController>(true)?.AdjustScale();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (_frame != null) _frame.screenResized -= OnScreenResized;
    }

    Vector3? _boardRootHome;
    Frame? _frame;

    /// <summary>
    /// The window changed size: the camera refits, the board root goes back to where the new shape puts it, and the
    /// roots read from the screen are published again with the hero and abilities moved onto them, so the board stays
    /// lined up with the interface. The camera keeps its place (board or lobby).
    /// </summary>
    public void OnScreenResized(int width, int height)
    {
        if (!_started || boardRoot == null) return;
        var camPos = transform.position;
        if (_boardRootHome is { } home) boardRoot.position = home;
        AdjustCamera();
        transform.position = new Vector3(0, 0, camPos.Z);
        SetRoots();
        transform.position = camPos;
        pixelsPerUnit = CalculatePixelsPerUnit();
        UpdateRooted();
        gameObject.GetComponentInChildren<BoardBackgroundsController>(true)?.AdjustScale();
        gameObject.GetComponentInChildren<LastEnergyCornersController>(true)?.AdjustScale();
        RefitNames();
    }

    bool _started;

    /// <summary>
    /// The smallest size a card's name is written at in the camera's view as it stands: legible at its scale on the
    /// screen, so that a larger view keeps more names whole.
    /// </summary>
    public static float NameSmallestSize =>
        instance is { _camera.orthographicSize: > 0 } c && Screen.height > 0
            ? CardArt.SmallestNameSize(Screen.height / (2 * c._camera.orthographicSize))
            : CardArt.NameSmallestSize;

    // the names on the cards follow the view's scale
    static void RefitNames()
    {
        if (ViewService.singleton.cardPool is not { } pool) return;
        foreach (var view in pool.instances)
            if (view != null && !view.destroyed)
                view.RefitName();
    }

    public static float GetAspectRatioRatio() => GetAspectRatioRatio(Screen.width, Screen.height);

    public static float GetAspectRatioRatio(float w, float h)
    {
        if (MathF.Abs(w) < 0.05f || MathF.Abs(h) < 0.05f) return 1f;
        return REFERENCE_ASPECT / (w / h);
    }

    public int CalculatePixelsPerUnit()
    {
        var a = _camera.WorldToScreenPoint(Vector3.Zero).X;
        var b = _camera.WorldToScreenPoint(Vector3.UnitX).X;
        return (int)MathF.Round(MathF.Abs(b - a), MidpointRounding.ToEven);
    }

    public void AdjustCamera()
    {
        var r = GetAspectRatioRatio();
        _ratio = r;
        _contexts.refs.ReplaceAspectRatioRatio(r);
        if (_ratio < 1f)
        {
            _ratio *= 1.35f;
            // a window wider than it is tall would cut off the hero below its row: the camera backs off until the
            // whole hero, energy disc included, stands above the bottom edge, the board coming along with it
            var heroFit = (HeroReach + BottomMargin) / (2 * heroRootCanvasSpace.Y) / defaultCameraSize;
            if (heroFit > _ratio) _ratio = MathF.Min(1f, heroFit);
        }
        // the Endless lobby's view: its draft and deck are laid out for it
        _lobbySize = _ratio * defaultCameraSize;
        // a window much wider than a tablet would cut off the top row: the camera backs off until it shows
        if (_ratio < 1f && boardRoot != null)
        {
            var top = (_boardRootHome ?? boardRoot.position).Y * _ratio + CardView.height / 2 + TopMargin;
            if (top > _lobbySize) _lobbySize = top;
        }
        _viewSize = _lobbySize;
        _lobbySize = MathF.Min(_lobbySize, FitLobby(Screen.width, Screen.height));
        _boardFit = r < 1f ? FitBoard(Screen.width, Screen.height) : null;
        _camera.orthographicSize = ShowsLobby ? _lobbySize : boardSize;
    }

    /// <summary>
    /// Where the top of the run's deck stands in the Endless lobby, in interface reference units under the window's
    /// top edge: during and after a draft under the banner that names it, before a run and between stages under the
    /// banner and the track.
    /// </summary>
    public const float DraftDeckTop = 285f, PredraftDeckTop = 490f;

    /// <summary>How far the buttons under the offers reach below their cards, in interface reference units, with a margin.</summary>
    public const float OfferButtonsReach = 150f;

    /// <summary>From the top of the deck to the foot of the offers' cards below it.</summary>
    const float DraftSpan = CardView.height + baseDeckToPoolDif;

    /// <summary>
    /// The camera's half height over the Endless lobby where it is as large as the window lets it: the deck's width and
    /// a margin across, and from the deck under its banner to the buttons under the offers in the window's height.
    /// </summary>
    public static float FitLobby(float width, float height)
    {
        if (width <= 0 || height <= 0) return float.MaxValue;
        var ui = UITheme.current.ScaleAt(width, height);
        var across = (BoardWidth / 2 + SideMargin) * height / width;
        var room = height - ui * (DraftDeckTop + OfferButtonsReach);
        var down = room > 0 ? DraftSpan * height / (2 * room) : float.MaxValue;
        return MathF.Max(across, down);
    }

    /// <summary>Room kept above the top row of cards on a wide window.</summary>
    const float TopMargin = 0.1f;

    /// <summary>Room kept below the hero on a wide window.</summary>
    const float BottomMargin = 0.2f;

    /// <summary>How far the hero's panel and energy disc reach below the hero row.</summary>
    public const float HeroReach = 0.65f;

    float _lobbySize = 5f, _viewSize = 5f;
    BoardFit? _boardFit;

    /// <summary>The camera's half height over the board and the screens around it (the Endless lobby has its own).</summary>
    public float boardSize => _boardFit?.size ?? _viewSize;

    /// <summary>The board's fit of a wide window while the camera shows it; null on a portrait one and over the Endless lobby.</summary>
    public BoardFit? shownFit => _boardFit is { } fit && MathF.Abs(_camera.orthographicSize - fit.size) < 0.0001f ? fit : null;

    /// <summary>The camera's half height over the Endless lobby.</summary>
    public float lobbySize => _lobbySize;

    bool ShowsLobby => _contexts.game.hasCurrentScreen && _contexts.game.currentScreen.screen == GameScreens.EndlessLobby;

    /// <summary>
    /// How a window wider than a portrait phone shows the board: as large as it goes while the board's width and a
    /// margin fit across, its tallest level stands below the buttons in the top corners (where it reaches under them)
    /// with its foot clear above the middle, where the tips and zoomed cards stand, and the hero below.
    /// </summary>
    public readonly record struct BoardFit(float size, float boardTop, float heroY);

    /// <summary>The widest a board runs: five columns, from the left card's edge to the right one's.</summary>
    public const float BoardWidth = 4f + CardView.width;

    /// <summary>The deepest a board runs: its lowest row's place and a card below.</summary>
    public const float BoardDepth = 1.65f + CardView.height;

    /// <summary>Room kept either side of the board on a wide window.</summary>
    const float SideMargin = 0.15f;

    /// <summary>The tallest board's foot stands this share of the camera's half height above the middle.</summary>
    public const float MiddleClear = 0.2f;

    public static BoardFit FitBoard(float width, float height)
    {
        if (width <= 0 || height <= 0) return new BoardFit(5f, 5f - TopMargin, -5f + HeroReach + BottomMargin);
        var aspect = width / height;
        // interface units on the screen, as a share of the camera's half height per unit of its size
        var ui = UITheme.current.ScaleAt(width, height) * 2 / height;
        var buttonsReach = (BoardHud.CornerButtonSize + BoardHud.CornerButtonMargin.Y + 14) * ui;
        var buttonsInner = (BoardHud.CornerButtonSize + BoardHud.CornerButtonMargin.X + 16) * ui;
        var across = (BoardWidth / 2 + SideMargin) / aspect;
        // clear of the corner buttons beside it, the top row stands near the top edge; under them, below them
        var beside = MathF.Max((TopMargin + BoardDepth) / (1 - MiddleClear),
            aspect > buttonsInner ? (BoardWidth / 2 + 0.05f) / (aspect - buttonsInner) : float.MaxValue);
        var under = (0.05f + BoardDepth) / (1 - MiddleClear - buttonsReach);
        var size = MathF.Max(across, MathF.Min(beside, under));
        // a view too far out for the cards' names to read whole comes closer, the tallest level's foot nearer the
        // middle but above it
        var near = MathF.Min(MathF.Max(TopMargin + BoardDepth, aspect > buttonsInner ? (BoardWidth / 2 + 0.05f) / (aspect - buttonsInner) : float.MaxValue),
            (0.05f + BoardDepth) / (1 - buttonsReach));
        size = MathF.Max(across, MathF.Min(size, MathF.Max(near, height / (2 * CardArt.WholeNamePixelsPerUnit))));
        var clash = BoardWidth / 2 + 0.05f > size * (aspect - buttonsInner);
        var top = size - (clash ? buttonsReach * size + 0.05f : TopMargin);
        var hero = -size + MathF.Max(HeroReach + BottomMargin, 0.2f * size);
        return new BoardFit(size, top, hero);
    }

    /// <summary>A screen point in pixels to board coordinates (world minus the board root's world position).</summary>
    public Vector2 CanvasToBoardCoordinates(Vector2 screen)
    {
        var w = _camera.ScreenToWorldPoint(new Vector3(screen, 0));
        var root = boardRoot.position;
        return new Vector2(w.X - root.X, w.Y - root.Y);
    }

    Vector2 Board(Vector2 anchor) => CanvasToBoardCoordinates(new Vector2(anchor.X * Screen.width, anchor.Y * Screen.height));

    public void SetRoots()
    {
        var refs = _contexts.refs;
        _boardRootHome ??= boardRoot.position;
        if (_boardFit is { } fit)
        {
            var p = boardRoot.position;
            boardRoot.position = new Vector3(p.X, fit.boardTop - CardView.height / 2, 0);
        }
        var world = boardRoot.position;
        refs.ReplaceBoardRoot(new Vector2(world.X, world.Y));
        // the rows are read with the board's view; the hero's stands high enough for its foot to show
        _camera.orthographicSize = boardSize;
        var heroAnchor = HeroAnchor();
        refs.ReplaceHeroRoot(Board(heroAnchor));
        refs.ReplaceAbilityRoot(Board(AbilityAnchor(heroAnchor)));
        refs.ReplaceOffscreenRoots(Board(offscreenTopRootCanvas), Board(offscreenLeftRootCanvas), Board(offscreenRightRootCanvas));
        // the draft's heights with the lobby's view
        transform.position = new Vector3(0, endlessLobbyY, 0);
        _camera.orthographicSize = _lobbySize;
        var poolY = Board(offerCardsBottomRoot).Y + _ratio * 1.375f;
        _camera.orthographicSize = ShowsLobby ? _lobbySize : boardSize;
        refs.ReplacePoolY(poolY);
        refs.ReplaceBaseDeckY(poolY + baseDeckToPoolDif);
        refs.ReplaceDraftYShift(endlessLobbyY);
    }

    /// <summary>The roots a camera on a reference window writes, for a game run with no camera (the solver, tests).</summary>
    public static void SetRootsWithoutCamera(RefsContext refs)
    {
        refs.ReplaceAspectRatioRatio(1f);
        refs.ReplaceBoardRoot(Vector2.Zero);
        refs.ReplaceHeroRoot(new Vector2(2f, -7f));
        refs.ReplaceAbilityRoot(new Vector2(3.5f, -7f));
        refs.ReplaceOffscreenRoots(new Vector2(2f, 9f), new Vector2(-4f, 1f), new Vector2(8f, 1f));
        refs.ReplacePoolY(-10f);
        refs.ReplaceBaseDeckY(-10f + baseDeckToPoolDif);
        refs.ReplaceDraftYShift(endlessLobbyY);
    }

    /// <summary>
    /// Where the ability row's middle stands on the screen: beside the hero at its anchor (nearer the middle where a
    /// full tray would run out of the window), or, where a full tray does not fit beside the hero, on a line of its own
    /// just above the hero.
    /// </summary>
    Vector2 AbilityAnchor(Vector2 heroAnchor)
    {
        if (Screen.width <= 0 || Screen.height <= 0) return new Vector2(abilityRootCanvasSpace.X, heroAnchor.Y);
        var size = boardSize;
        var half = size * Screen.width / Screen.height;
        var tray = EffectArt.AbilityTrayWidth(AbilityPanelTray.MaxSockets) / 2;
        var x = MathF.Min((abilityRootCanvasSpace.X - 0.5f) * 2 * half, half - tray - SideMargin);
        if (x - tray >= HeroReach + 0.05f) return new Vector2(0.5f + x / (2 * half), heroAnchor.Y);
        var above = HeroReach + 0.1f + (EffectArt.AbilityPieceSize / 2 + EffectArt.AbilityTrayPadding);
        return new Vector2(heroAnchor.X, heroAnchor.Y + above / (2 * size));
    }

    /// <summary>
    /// How high the top of the ability row stands above the window's foot, in the units of an interface of that height:
    /// the notes shown over the row stand above it.
    /// </summary>
    public float AbilityRowTop(float interfaceHeight)
    {
        var refs = _contexts.refs;
        if (!refs.hasAbilityRoot || !refs.hasBoardRoot || Screen.height <= 0) return 0;
        var top = refs.boardRoot.pos + refs.abilityRoot.pos + new Vector2(0, EffectArt.AbilityPieceSize / 2 + EffectArt.AbilityTrayPadding);
        return _camera.WorldToScreenPoint(new Vector3(top, 0)).Y / Screen.height * interfaceHeight;
    }

    /// <summary>Where the hero's row stands on the screen: at its anchor, or higher where the window's view is too short for its foot.</summary>
    Vector2 HeroAnchor() =>
        _boardFit is { } fit ? new Vector2(heroRootCanvasSpace.X, (fit.heroY + boardSize) / (2 * boardSize)) : heroRootCanvasSpace;

    public void OnAnyCurrentScreen(GameEntity entity, GameScreens screen)
    {
        transform.position = new Vector3(0, 0, cameraZ);
        var size = screen == GameScreens.EndlessLobby ? _lobbySize : boardSize;
        if (MathF.Abs(_camera.orthographicSize - size) > 0.0001f)
        {
            // the lobby's view and the board's differ: what is fitted to the view follows it
            _camera.orthographicSize = size;
            pixelsPerUnit = CalculatePixelsPerUnit();
            gameObject.GetComponentInChildren<BoardBackgroundsController>(true)?.AdjustScale();
            gameObject.GetComponentInChildren<LastEnergyCornersController>(true)?.AdjustScale();
            RefitNames();
        }
        if (screen == GameScreens.EndlessLobby) AdjustForEndlessLobby();
    }

    public void AdjustForEndlessLobby()
    {
        var refs = _contexts.refs;
        var before = refs.hasEndlessLobbyState && refs.endlessLobbyState.state is EndlessLobbyStates.InitialPredraft or EndlessLobbyStates.Predraft or EndlessLobbyStates.BackToLobby;
        transform.position = new Vector3(0, before ? DeckTopAt(PredraftDeckTop) : DraftCameraY(), cameraZ);
    }

    /// <summary>The camera slides down to the draft; the slide's sound is the sound manager's to play.</summary>
    public void OnAnyStartDraft(InputEntity entity)
    {
        transform.DOLocalMoveY(DraftCameraY(), 0.6f);
        startDraftSound?.Invoke();
    }

    /// <summary>
    /// Where the camera stands over the draft: as high as it takes for the top of the run's deck to stand under the
    /// banner that names it; the offers below have the room.
    /// </summary>
    public float DraftCameraY() => DeckTopAt(DraftDeckTop);

    /// <summary>The camera's height at which the top of the run's deck stands <paramref name="below"/> reference units under the window's top edge.</summary>
    float DeckTopAt(float below)
    {
        var refs = _contexts.refs;
        if (!refs.hasBaseDeckY || boardRoot == null || Screen.height <= 0) return endlessLobbyY;
        var size = _lobbySize;
        var scale = UITheme.current.ScaleAt(Screen.width, Screen.height);
        var top = below * scale * 2 * size / Screen.height;
        var deckTop = boardRoot.position.Y + refs.baseDeckY.y + CardView.height / 2;
        return deckTop + top - size;
    }

    /// <summary>Requests the sound "draftStartSlide"; set by the sound manager.</summary>
    public static Action? startDraftSound;

    /// <summary>Puts the hero back at the hero row and every ability at the ability row's height.</summary>
    public void UpdateRooted()
    {
        var refs = _contexts.refs;
        var game = _contexts.game;
        if (game.heroEntity is { } hero && refs.hasHeroRoot) hero.ReplacePosition(refs.heroRoot.pos);
        if (!refs.hasAbilityRoot) return;
        foreach (var e in game.GetGroup(GameMatcher.AbilityView).GetEntities())
            if (e.hasPosition) e.ReplacePosition(new Vector2(e.position.value.X, refs.abilityRoot.pos.Y));
        // a row that moved beside the hero or over it is laid out about its new middle, the hero's bubble clear of it
        EntityService.singleton?.RepositionAbilities();
        boardRoot?.gameObject.GetComponentInChildren<AbilityPanelController>(true)?.AdjustPosition();
        ViewService.singleton?.heroViewOrNull?.PlaceBubble();
    }
}

/// <summary>Four corner sprites at the screen's corners that warn when the hero's last energy is reached.</summary>
public sealed class LastEnergyCornersController : Behaviour, IAnyLoadLevelListener, IAnyLastEnergyProcListener
{
    Contexts _contexts = null!;
    public SpriteRenderer bottomLeftSprite = null!;
    public SpriteRenderer bottomRightSprite = null!;
    public SpriteRenderer topLeftSprite = null!;
    public SpriteRenderer topRightSprite = null!;
    public GameObject? abilityPanel;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        _contexts.AddAnyListeners(this);
    }

    public void AdjustScale()
    {
        var controller = transform.parent?.gameObject.GetComponentInParent<CameraController>(true);
        if (controller == null) return;
        var a = controller.cam.orthographicSize;
        var b = a * ((float)Screen.width / Math.Max(1, Screen.height)) * 1.035f;
        topLeftSprite.transform.localPosition = new Vector3(-b, a, topLeftSprite.transform.localPosition.Z);
        topRightSprite.transform.localPosition = new Vector3(b, a, topRightSprite.transform.localPosition.Z);
        bottomLeftSprite.transform.localPosition = new Vector3(-b, -a, bottomLeftSprite.transform.localPosition.Z);
        bottomRightSprite.transform.localPosition = new Vector3(b, -a, bottomRightSprite.transform.localPosition.Z);
    }

    public void OnAnyLoadLevel(GameEntity entity, int level)
    {
        AdjustScale();
        if (abilityPanel == null || !abilityPanel.activeSelf) return;
        var y = abilityPanel.transform.parent?.position.Y ?? 0;
        foreach (var s in new[] { bottomLeftSprite, bottomRightSprite })
        {
            var p = s.transform.localPosition;
            s.transform.localPosition = new Vector3(p.X, y, p.Z);
        }
    }

    public void OnAnyLastEnergyProc(GameEntity entity)
    {
        gameObject.GetComponent<SpriteAnimator>()?.Play("LastEnergyCorners");
        foreach (var s in new[] { bottomLeftSprite, bottomRightSprite, topLeftSprite, topRightSprite })
        {
            s.alpha = 0f;
            Tweens.Sequence().Append(s.DOFade(0.8f, 0.3f)).Append(s.DOFade(0.2f, 0.6f)).SetLoops(3).Play();
        }
    }
}
