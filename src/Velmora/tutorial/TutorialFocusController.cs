using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora;

/// <summary>
/// Which tutorial steps darken the screen around a lit window, and how. Sizes are in board units, so the window
/// keeps its place around the hero's energy or the goal cards at every window size.
/// </summary>
public sealed class TutorialFocusAsset : ContentAsset
{
    /// <summary>The step that lights the hero's energy.</summary>
    [ContentOptional] public TutorialStepAsset? explainEnergyStep;
    /// <summary>The step that lights the first two goal cards.</summary>
    [ContentOptional] public TutorialStepAsset? explainGoldenCards;
    /// <summary>Width and height of the window around the hero's energy, in board units.</summary>
    [ContentOptional] public Vector2 explainEnergyRectDimensions = new(0.9f, 0.9f);
    /// <summary>The fade-in time of the darkening and the frame, in seconds.</summary>
    [ContentOptional, ContentRange(0, 10, "a duration in seconds")] public float duration = 0.4f;
}

/// <summary>
/// The darkened screen with a lit window for its two steps: around the hero's energy, or around the goal cards.
/// The overlay is drawn everywhere but inside the window (an inverted mask) and lets every press through to the
/// board. It opens when its step becomes current and closes when the step is removed.
/// </summary>
public sealed class TutorialFocusController : Behaviour, IAnyTutorialListener, IAnyTutorialRemovedListener
{
    /// <summary>The golden-cards window, in board units, and how far above the cards' midpoint it sits.</summary>
    public static readonly Vector2 GoldenCardsWindow = new(2.25f, 1f);
    public const float GoldenCardsRaise = 0.5f;
    // the overlay is far larger than any window, so it covers the whole screen wherever the window sits
    const float OverlaySize = 40000f;

    public RectTransform mask = null!;
    /// <summary>The darkening of the window's corners: round about the energy, rounded about the golden cards.</summary>
    public RectTransform corners = null!;
    public RectTransform frame = null!;
    public TutorialStepAsset? explainEnergyStep;
    public TutorialStepAsset? explainGoldenCards;
    public Vector2 explainEnergyRectDimensions;
    public float duration;
    Contexts _contexts = null!;
    Image _maskOverlay = null!;
    Color _maskColor;
    // the window in world space while it is open: centre and size
    Vector3 _centre;
    Vector2 _size;

    public Image maskOverlay => _maskOverlay;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        _maskOverlay = mask.GetComponentsInChildren<Image>(true).First(i => i.invertedMask);
        _maskColor = _maskOverlay.color;
        mask.gameObject.SetActive(false);
        corners.gameObject.SetActive(false);
        frame.gameObject.SetActive(false);
        _contexts.AddAnyListeners(this);
    }

    /// <summary>Its own canvas just under the heads-up display's, so the tip and the buttons stay bright.</summary>
    public static TutorialFocusController Create(TutorialFocusAsset settings, int sortingOrder)
    {
        var canvas = UIBuilder.Screen("TutorialFocus", sortingOrder);
        var root = canvas.Fill("Focus");
        root.gameObject.SetActive(false);

        var mask = root.Box("Mask", Place.Centre, 100, 100);
        mask.gameObject.AddComponent<Image>(i => i.raycastTarget = false);
        mask.gameObject.AddComponent<Mask>(m => m.showMaskGraphic = false);
        var overlay = mask.Box("Overlay", Place.Centre, OverlaySize, OverlaySize);
        overlay.gameObject.AddComponent<Image>(i =>
        {
            i.invertedMask = true;
            i.raycastTarget = false;
            i.color = UITheme.current.blackoutColor;
        });

        // the darkening goes on inside the window's corners, so the lit patch takes the shape of what it shows
        var corners = root.Box("Corners", Place.Centre, 100, 100);
        corners.gameObject.AddComponent<Image>(i =>
        {
            i.raycastTarget = false;
            i.color = UITheme.current.blackoutColor;
        });

        var frame = root.Box("Frame", Place.Centre, 100, 100);
        frame.Fill("Outline").gameObject.AddComponent<Image>(i =>
        {
            i.sprite = FrameSprite();
            i.type = ImageType.Sliced;
            i.raycastTarget = false;
        });

        var controller = root.gameObject.AddComponent<TutorialFocusController>(c =>
        {
            c.mask = mask;
            c.corners = corners;
            c.frame = frame;
            c.explainEnergyStep = settings.explainEnergyStep;
            c.explainGoldenCards = settings.explainGoldenCards;
            c.explainEnergyRectDimensions = settings.explainEnergyRectDimensions;
            c.duration = settings.duration;
        });
        root.gameObject.SetActive(true);
        return controller;
    }

    static Sprite? _frameSprite, _ringSprite, _roundCorners, _roundedCorners;

    /// <summary>A rounded outline in the theme's accent colour, sliced to the window's size.</summary>
    static Sprite FrameSprite()
    {
        if (_frameSprite != null) return _frameSprite;
        var accent = UITheme.current.accentColor;
        _frameSprite = new Sprite("tutorial_focus_frame", new Vector2(96, 96), c =>
        {
            c.StrokeRoundedRect(new Rect(4, 4, 88, 88), 24, 8, accent);
        }) { border = SpriteBorder.All(32) };
        return _frameSprite;
    }

    /// <summary>A round outline in the theme's accent colour, stretched to the window.</summary>
    static Sprite RingSprite() => _ringSprite ??= new Sprite("tutorial_focus_ring", new Vector2(96, 96), c =>
        c.StrokeCircle(new Vector2(48, 48), 44, 8, UITheme.current.accentColor));

    /// <summary>White outside a circle that touches the sprite's sides, clear inside: the corners of a round window.</summary>
    static Sprite RoundCorners() => _roundCorners ??= new Sprite("tutorial_focus_round", new Vector2(96, 96), c =>
        CornersOutside(c, new Vector2(48, 48), 48, new Rect(0, 0, 96, 96)));

    /// <summary>The corners of a rounded window of the frame's radius, sliced so they keep their size.</summary>
    static Sprite RoundedCorners() => _roundedCorners ??= new Sprite("tutorial_focus_rounded", new Vector2(96, 96), c =>
    {
        foreach (var (x, y) in new[] { (0f, 0f), (72f, 0f), (0f, 72f), (72f, 72f) })
            CornersOutside(c, new Vector2(x == 0 ? 24 : 72, y == 0 ? 24 : 72), 24, new Rect(x, y, 24, 24));
    }) { border = SpriteBorder.All(32) };

    /// <summary>
    /// Fills what of <paramref name="box"/> lies outside the circle, as fans of triangles from the box's corners; the
    /// circle's quarters end on the box's sides.
    /// </summary>
    static void CornersOutside(ICanvas2D c, Vector2 centre, float radius, Rect box)
    {
        const int Steps = 12;
        Span<Vector2> triangle = stackalloc Vector2[3];
        foreach (var corner in new[] { new Vector2(box.xMin, box.yMin), new Vector2(box.xMax, box.yMin), new Vector2(box.xMin, box.yMax), new Vector2(box.xMax, box.yMax) })
        {
            var (sx, sy) = (MathF.Sign(corner.X - centre.X), MathF.Sign(corner.Y - centre.Y));
            if (sx == 0 || sy == 0 || Vector2.Distance(corner, centre) <= radius) continue;
            // the quarter of the circle that faces this corner, from its point level with the centre to the one above or below it
            var start = sx > 0 ? 0 : MathF.PI;
            var turn = sx * sy * MathF.PI / 2;
            for (var i = 0; i < Steps; i++)
            {
                triangle[0] = corner;
                triangle[1] = centre + radius * new Vector2(MathF.Cos(start + turn * i / Steps), MathF.Sin(start + turn * i / Steps));
                triangle[2] = centre + radius * new Vector2(MathF.Cos(start + turn * (i + 1) / Steps), MathF.Sin(start + turn * (i + 1) / Steps));
                c.FillPolygon(triangle, Color.white);
            }
        }
    }

    public bool isOpen => mask.gameObject.activeSelf;

    public void OnAnyTutorial(GameEntity entity, TutorialStepAsset step)
    {
        if (step == null || (step != explainEnergyStep && step != explainGoldenCards)) return;
        if (step == explainEnergyStep)
        {
            if (ViewService.singleton.heroView?.heroEnergyCircle is not { } circle) return;
            _centre = circle.transform.position;
            _size = explainEnergyRectDimensions;
        }
        else
        {
            var goals = _contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Card, GameMatcher.Position, GameMatcher.Goal)).GetEntities();
            // the window frames two goal cards; with fewer there is nothing to frame
            if (goals.Length < 2) return;
            var mid = (goals[0].position.value + goals[1].position.value) / 2;
            var root = _contexts.refs.hasBoardRoot ? _contexts.refs.boardRoot.pos : Vector2.Zero;
            _centre = new Vector3(mid.X + root.X, mid.Y + root.Y + GoldenCardsRaise, 0);
            _size = GoldenCardsWindow;
        }

        var round = step == explainEnergyStep;
        var cornerImage = corners.GetComponent<Image>()!;
        cornerImage.sprite = round ? RoundCorners() : RoundedCorners();
        cornerImage.type = round ? ImageType.Simple : ImageType.Sliced;
        var outline = frame.GetComponentsInChildren<Image>(true).First();
        outline.sprite = round ? RingSprite() : FrameSprite();
        outline.type = round ? ImageType.Simple : ImageType.Sliced;

        mask.gameObject.SetActive(true);
        corners.gameObject.SetActive(true);
        frame.gameObject.SetActive(true);
        PlaceWindow();
        foreach (var dark in new[] { _maskOverlay, cornerImage })
        {
            Tweens.Kill(dark);
            dark.color = _maskColor with { a = 0 };
            dark.DOColor(_maskColor, duration).Play();
        }
        foreach (var image in frame.GetComponentsInChildren<Image>(true))
        {
            Tweens.Kill(image);
            image.color = Color.white with { a = 0 };
            image.DOColor(Color.white, duration).Play();
        }
    }

    public void OnAnyTutorialRemoved(GameEntity entity)
    {
        mask.gameObject.SetActive(false);
        corners.gameObject.SetActive(false);
        frame.gameObject.SetActive(false);
    }

    // placed again every frame: the camera refits the board when the window is resized
    protected override void LateUpdate()
    {
        if (isOpen) PlaceWindow();
    }

    /// <summary>The window's rectangle on the screen, in the canvas's units.</summary>
    public Rect windowRect
    {
        get
        {
            var min = ToCanvas(_centre - new Vector3(_size.X / 2, _size.Y / 2, 0));
            var max = ToCanvas(_centre + new Vector3(_size.X / 2, _size.Y / 2, 0));
            return Rect.MinMax(MathF.Min(min.X, max.X), MathF.Min(min.Y, max.Y), MathF.Max(min.X, max.X), MathF.Max(min.Y, max.Y));
        }
    }

    void PlaceWindow()
    {
        var r = windowRect;
        foreach (var rt in new[] { mask, corners, frame })
        {
            rt.localPosition = new Vector3(r.center.X, r.center.Y, rt.localPosition.Z);
            rt.sizeDelta = r.size;
        }
    }

    Vector2 ToCanvas(Vector3 world)
    {
        var cam = Camera.main;
        if (cam == null || mask.parent is not RectTransform parent) return Vector2.Zero;
        var screen = cam.WorldToScreenPoint(world);
        var local = parent.InverseTransformPoint(new Vector3(screen.X, screen.Y, 0));
        return new Vector2(local.X, local.Y);
    }
}
