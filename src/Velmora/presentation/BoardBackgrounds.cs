using System.Numerics;
using Velmora.Art;
using Velmora.Engine;

namespace Velmora;

/// <summary>Marks a board look's background object.</summary>
public sealed class BoardBackground : Behaviour
{
    public void AdjustScale(CameraController cam)
    {
        var p = transform.localPosition;
        if (cam.shownFit is { } fit)
        {
            // the painting's clearing under the board's rows and its stone under the hero, however the window is shaped
            var clearing = fit.boardTop - CardView.height / 2 - ClearingBelowRoot;
            var y = (clearing - fit.heroY) / (BoardArt.ClearingCentre.Y - BoardArt.HeroSpot.Y);
            var x = MathF.Max(y, (CameraController.BoardWidth + 0.35f) / BoardArt.ClearingSize.X);
            transform.localScale = new Vector3(x, y, y);
            transform.localPosition = new Vector3(p.X, fit.heroY - BoardArt.HeroSpot.Y * y, p.Z);
            return;
        }
        var s = cam.defaultCameraSize > 0 ? cam.cam.orthographicSize / cam.defaultCameraSize : 1f;
        transform.localScale = new Vector3(s, s, s);
        transform.localPosition = new Vector3(p.X, 0, p.Z);
    }

    /// <summary>How far below the board root the painting's clearing is centred, as a portrait phone shows it.</summary>
    const float ClearingBelowRoot = 0.55f;
}

/// <summary>
/// One painted background per board look, made when the scene starts; shows the current board's on the game
/// screen, and in the Endless lobby under a dimming overlay.
/// </summary>
public sealed class BoardBackgroundsController : Behaviour, IAnyCurrentScreenListener, IAnyLoadLevelListener
{
    public static BoardBackgroundsController? instance { get; private set; }

    Contexts _contexts = null!;
    public List<BoardAsset> backgrounds = new();
    public List<BoardBackground> boardBackgrounds = new();
    public SpriteRenderer endlessLobbyOverlay = null!;

    /// <summary>The depth of the backgrounds behind the camera's focus, behind every board object.</summary>
    public const float DEPTH = 20f;

    protected override void Awake()
    {
        instance = this;
        _contexts = Contexts.sharedInstance;
        _contexts.AddAnyListeners(this);
        CreateBoards();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The template of a board look's background: its painting on the background layer.</summary>
    public static GameObject BuildTemplate(string prefabName)
    {
        var t = GameObject.CreateTemplate(prefabName);
        t.AddComponent<BoardBackground>();
        var r = t.AddComponent<SpriteRenderer>();
        r.sprite = ArtLibrary.Get(prefabName);
        r.sortingLayerName = "Background";
        return t;
    }

    static readonly Dictionary<string, GameObject> Templates = new(StringComparer.Ordinal);

    public void CreateBoards()
    {
        foreach (var board in backgrounds)
        {
            var prefab = board.boardPrefab ?? "board_" + board.name;
            GameObject template;
            lock (Templates)
                if (!Templates.TryGetValue(prefab, out template!)) Templates[prefab] = template = BuildTemplate(prefab);
            var copy = GameObject.Instantiate(template, transform);
            copy.name = board.name;
            copy.transform.localPosition = new Vector3(0, 0, DEPTH);
            boardBackgrounds.Add(copy.GetComponent<BoardBackground>()!);
        }
    }

    public void AdjustScale()
    {
        var cam = transform.parent?.gameObject.GetComponentInParent<CameraController>(true);
        if (cam == null) return;
        foreach (var b in boardBackgrounds) b.AdjustScale(cam);
    }

    public void OnAnyCurrentScreen(GameEntity entity, GameScreens screen)
    {
        if (endlessLobbyOverlay != null) endlessLobbyOverlay.gameObject.SetActive(screen == GameScreens.EndlessLobby);
        if (screen == GameScreens.EndlessLobby)
        {
            // the lobby stands on the last board's painting (the first board's before any), dimmed under the deck
            var shown = _contexts.refs.hasCurrentBoard ? _contexts.refs.currentBoard.asset.name : backgrounds.FirstOrDefault()?.name;
            foreach (var b in boardBackgrounds) b.gameObject.SetActive(b.gameObject.name == shown);
        }
        else if (screen == GameScreens.Game && _contexts.refs.hasCurrentBoard)
            OnAnyCurrentBoard(entity, _contexts.refs.currentBoard.asset);
    }

    public void OnAnyCurrentBoard(GameEntity entity, BoardAsset asset)
    {
        foreach (var b in boardBackgrounds) b.gameObject.SetActive(false);
        foreach (var b in boardBackgrounds)
        {
            if (b.gameObject.name != asset.name) continue;
            b.gameObject.SetActive(true);
            break;
        }
    }

    public void OnAnyLoadLevel(GameEntity entity, int level)
    {
        if (endlessLobbyOverlay != null) endlessLobbyOverlay.gameObject.SetActive(false);
    }
}

/// <summary>Tilts the lightning bolt by where it strikes.</summary>
public sealed class LightningStrikeAngleController : Behaviour
{
    public SpriteRenderer strike = null!;

    protected override void OnEnable()
    {
        var p = transform.localPosition;
        strike.transform.localRotation = Angle(p.X, p.Y);
    }

    public static float Angle(float x, float y)
    {
        var angle = 10 * x - 20;
        if (x >= 1 && x <= 4) angle += (20 * MathF.Abs(y)) % 13 - 6;
        return angle;
    }
}
