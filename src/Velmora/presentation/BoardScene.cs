using System.Numerics;
using Velmora.Art;
using Velmora.Engine;

namespace Velmora;

/// <summary>
/// Builds the board's scene in the order its start-up needs: the camera (with the backgrounds under it and the
/// tooltip anchor) first, then the board root, then the game controller, so that the camera's scene start
/// publishes the roots before the rules' initialize step runs.
/// </summary>
public sealed class BoardScene
{
    /// <summary>Where the board's (0, 0) lies in the world: x 0..4 is centred, the rows run down from y 0.</summary>
    public static readonly Vector3 DefaultBoardRoot = new(-2f, 3.3f, 0f);

    /// <summary>Half the height in view at the reference aspect: the five columns fill the width with a small margin.</summary>
    public const float CameraSize = 4.6f;
    /// <summary>What the camera clears to behind the board.</summary>
    public static readonly Color CameraBackground = new(0.08f, 0.1f, 0.12f);

    public CameraController camera = null!;
    public BoardBackgroundsController backgrounds = null!;
    public Transform boardRoot = null!;
    public GameController controller = null!;
    public BlastPoolController blasts = null!;
    public ActivationMarkerController markers = null!;
    public TargetingArrowController arrow = null!;
    public SlowChainController slowChain = null!;
    public TutorialController tutorial = null!;
    public TutorialFocusController focus = null!;
    /// <summary>The trailer's director: only with the developer shortcuts on.</summary>
    public TrailerController? trailer;
    public BoardHud hud = null!;

    /// <summary>The scene built last.</summary>
    public static BoardScene? current { get; private set; }

    /// <summary>
    /// Builds the scene on the current engine; the game controller starts with the next frame. With
    /// <paramref name="backgroundsLater"/> the boards' paintings wait for <see cref="BuildBackgrounds"/>: the game opens
    /// on the menu, which covers them, and its first frame need not wait for them.
    /// </summary>
    public static BoardScene Build(ContentPack pack, IInputStep? input = null, bool backgroundsLater = false)
    {
        var scene = current = new BoardScene();

        var camObject = new GameObject("Main Camera");
        camObject.transform.position = new Vector3(0, 0, CameraController.cameraZ);
        camObject.AddComponent<Camera>(cam =>
        {
            cam.orthographicSize = CameraSize;
            cam.backgroundColor = CameraBackground;
        });

        var boardRoot = new GameObject("BoardRoot");
        boardRoot.transform.position = DefaultBoardRoot;
        scene.boardRoot = boardRoot.transform;

        var tooltip = new GameObject("TooltipRoot", camObject.transform);
        tooltip.transform.localPosition = new Vector3(0, 0.8f, 4f);
        scene.camera = camObject.AddComponent<CameraController>(c =>
        {
            c.defaultCameraSize = CameraSize;
            c.boardRoot = boardRoot.transform;
            c.tooltipRoot = tooltip.transform;
        });

        var bg = new GameObject("BoardBackgrounds", camObject.transform);
        var overlay = new GameObject("EndlessLobbyOverlay", bg.transform);
        overlay.transform.localPosition = new Vector3(0, 0, BoardBackgroundsController.DEPTH - 1);
        var overlaySprite = overlay.AddComponent<SpriteRenderer>();
        overlaySprite.sprite = ArtLibrary.Get("lobby_overlay");
        overlaySprite.sortingLayerName = "Background";
        overlaySprite.sortingOrder = 1;
        overlay.SetActive(false);
        ViewTemplates.DefineSortingLayers();
        scene._pack = pack;
        scene._overlay = overlaySprite;
        if (!backgroundsLater) scene.MakeBackgrounds();
        MusicManager.Create();

        scene.controller = GameBootstrap.Start(pack, boardRoot.transform, input);
        scene.blasts = BlastTemplates.Create(null, pack.viewManager);
        scene.markers = MarkerTemplates.CreateMarkers(boardRoot.transform);
        scene.arrow = MarkerTemplates.CreateArrow();
        scene.slowChain = MarkerTemplates.CreateSlowChain();
        scene.tutorial = TutorialController.Create(boardRoot.transform);
        scene.controller.tutorialController = scene.tutorial;
        if (scene.controller.inputController is InputController inputController) inputController.anyTutorialRemoved = scene.tutorial.OnAnyTutorialRemoved;
        scene.hud = BoardHud.Build(camObject.transform, tooltip.transform, boardRoot.transform);
        scene.focus = TutorialFocusController.Create(pack.tutorialFocus, BoardHud.SortingOrder - 1);
        scene.trailer = TrailerController.Create(pack);
        return scene;
    }

    ContentPack _pack = null!;
    SpriteRenderer _overlay = null!;

    /// <summary>
    /// The boards' paintings behind the camera, unless they are there already: before the frame that first shows a
    /// board (a level loaded on the menu picks its board among them).
    /// </summary>
    public void BuildBackgrounds()
    {
        if (backgrounds is not null) return;
        // fitted to the camera as its start fits them (again, when it is still to start)
        MakeBackgrounds().AdjustScale();
    }

    BoardBackgroundsController MakeBackgrounds()
    {
        var pack = _pack;
        return backgrounds = _overlay.transform.parent!.gameObject.AddComponent<BoardBackgroundsController>(b =>
        {
            b.backgrounds = pack.boards.OrderBy(x => x.Key, StringComparer.Ordinal).Select(x => x.Value).ToList();
            b.endlessLobbyOverlay = _overlay;
        });
    }

    /// <summary>One line per world item of a collected draw list, back to front: what is drawn, where, on which layer.</summary>
    public static string Describe(DrawList list)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var item in list.world)
        {
            var what = item.source switch
            {
                SpriteRenderer r => "sprite " + r.sprite?.name,
                TextMesh t => "text '" + t.text + "'",
                _ => item.source.GetType().Name,
            };
            var at = new Vector2(item.matrix.M31, item.matrix.M32);
            sb.Append(System.FormattableString.Invariant($"{SortingLayers.names[Math.Clamp(item.layer, 0, SortingLayers.names.Count - 1)]} {item.order} z={item.z:0.###} ({at.X:0.##}, {at.Y:0.##}) {item.source.gameObject.name}: {what}"));
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
