using System.Numerics;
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
    public const float predraftShift = 2.6f;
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
    }

    bool _started;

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
        _camera.orthographicSize = _ratio * defaultCameraSize;
        // a window much wider than a tablet would cut off the top row: the camera backs off until it shows
        if (_ratio < 1f && boardRoot != null)
        {
            var top = boardRoot.position.Y * _ratio + CardView.height / 2 + TopMargin;
            if (top > _camera.orthographicSize) _camera.orthographicSize = top;
        }
    }

    /// <summary>Room kept above the top row of cards on a wide window.</summary>
    const float TopMargin = 0.1f;

    /// <summary>Room kept below the hero on a wide window.</summary>
    const float BottomMargin = 0.2f;

    /// <summary>How far the hero's panel and energy disc reach below the hero row.</summary>
    public const float HeroReach = 0.65f;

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
        if (_ratio < 1f)
        {
            var p = boardRoot.position;
            boardRoot.position = new Vector3(p.X, p.Y * _ratio, 0);
        }
        var world = boardRoot.position;
        refs.ReplaceBoardRoot(new Vector2(world.X, world.Y));
        refs.ReplaceHeroRoot(Board(heroRootCanvasSpace));
        refs.ReplaceAbilityRoot(Board(abilityRootCanvasSpace));
        refs.ReplaceOffscreenRoots(Board(offscreenTopRootCanvas), Board(offscreenLeftRootCanvas), Board(offscreenRightRootCanvas));
        transform.position = new Vector3(0, endlessLobbyY, 0);
        var poolY = Board(offerCardsBottomRoot).Y + _ratio * 1.375f;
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

    public void OnAnyCurrentScreen(GameEntity entity, GameScreens screen)
    {
        transform.position = new Vector3(0, 0, cameraZ);
        if (screen == GameScreens.EndlessLobby) AdjustForEndlessLobby();
    }

    public void AdjustForEndlessLobby()
    {
        var y = DraftCameraY();
        var refs = _contexts.refs;
        if (refs.hasEndlessLobbyState && refs.endlessLobbyState.state is EndlessLobbyStates.InitialPredraft or EndlessLobbyStates.Predraft or EndlessLobbyStates.BackToLobby)
            y = endlessLobbyY + predraftShift / _ratio;
        transform.position = new Vector3(0, y, cameraZ);
    }

    /// <summary>The camera slides down to the draft; the slide's sound is the sound manager's to play.</summary>
    public void OnAnyStartDraft(InputEntity entity)
    {
        transform.DOLocalMoveY(DraftCameraY(), 0.6f);
        startDraftSound?.Invoke();
    }

    /// <summary>
    /// How far down the lobby's top buttons reach, in interface reference units: the back button in the top-left corner,
    /// as far right as <see cref="BackButtonRight"/>, and the options button in the middle.
    /// </summary>
    public const float BackButtonReach = 150f, BackButtonRight = 250f, OptionsButtonReach = 84f;

    /// <summary>
    /// Where the camera stands over the draft: at the lobby's height, or as much higher as it takes for the top of the
    /// run's deck to stand clear of the buttons along the top of the screen; the offers below have the room.
    /// </summary>
    public float DraftCameraY()
    {
        var refs = _contexts.refs;
        if (!refs.hasBaseDeckY || boardRoot == null || Screen.height <= 0) return endlessLobbyY;
        var size = _camera.orthographicSize;
        var scale = MathF.Min(Screen.width / UITheme.current.referenceResolution.X, Screen.height / UITheme.current.referenceResolution.Y);
        // the back button only counts when the deck's left column stands under it
        var deckLeft = _camera.WorldToScreenPoint(new Vector3(boardRoot.position.X - CardView.width / 2, 0, 0)).X;
        var reach = deckLeft < BackButtonRight * scale ? BackButtonReach : OptionsButtonReach;
        var buttons = reach * scale * 2 * size / Screen.height;
        var deckTop = boardRoot.position.Y + refs.baseDeckY.y + CardView.height / 2 + TopMargin;
        return MathF.Max(endlessLobbyY, deckTop + buttons - size);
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
