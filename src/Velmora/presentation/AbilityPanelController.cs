using System.Numerics;
using Velmora.Engine;
using Velmora.Ecs;

namespace Velmora;

/// <summary>
/// The panel behind the ability pieces, shown only where abilities can matter. No card of a Daily game grants an
/// ability, so there it waits for a piece to come, as a Saga chapter without abilities does.
/// </summary>
public sealed class AbilityPanelController : Behaviour, IAnyCurrentScreenListener, IAnyAbilityListener
{
    Contexts _contexts = null!;
    SpriteRenderer _root = null!;

    public SpriteRenderer root => _root;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        _root = gameObject.GetComponentInChildren<SpriteRenderer>(true)!;
        _contexts.AddAnyListeners(this);
    }

    protected override void Start() => AdjustPosition();

    public void AdjustPosition()
    {
        var refs = _contexts.refs;
        if (!refs.hasAbilityRoot) return;
        var p = refs.abilityRoot.pos;
        transform.localPosition = new Vector3(p.X, p.Y, 2);
    }

    public void OnAnyCurrentScreen(GameEntity entity, GameScreens screen) => _root.gameObject.SetActive(Shows(screen));

    public void OnAnyAbility(GameEntity entity, Ability obj)
    {
        var game = _contexts.game;
        if (game.hasCurrentScreen) _root.gameObject.SetActive(Shows(game.currentScreen.screen));
    }

    public bool Shows(GameScreens screen)
    {
        var refs = _contexts.refs;
        var game = _contexts.game;
        if (refs.hasConfig && refs.config.value.isTrailer || screen != GameScreens.Game) return false;
        var mode = game.hasGameMode ? game.gameMode.mode : GameModes.None;
        if (mode == GameModes.Daily) return game.GetGroup(GameMatcher.Ability).count > 1;
        if (mode != GameModes.Saga) return true;
        if (refs.hasLoadedLevel && refs.hasLevelsManager && refs.loadedLevel.asset != null)
        {
            var levels = refs.levelsManager.value;
            try
            {
                if (levels.GetAbilities(levels.GetChapterN(refs.loadedLevel.asset)).Count > 0) return true;
            }
            catch (InvalidOperationException e)
            {
                // a chapter without a set-up entry: the pieces on the board decide
                Log.Info("ability panel: " + e.Message);
            }
        }
        return game.GetGroup(GameMatcher.Ability).count > 1;
    }
}

/// <summary>
/// Sizes the ability panel to the pieces lying on it: one socket per living piece, and one empty socket when there
/// is none, so the panel always frames the row it stands behind.
/// </summary>
public sealed class AbilityPanelTray : Behaviour
{
    public const int MaxSockets = 4;

    SpriteRenderer _root = null!;
    IGroup<GameEntity> _pieces = null!;
    int _sockets;

    public int sockets => _sockets;

    public static string SpriteName(int sockets) => "fx_ability_panel_" + sockets;

    protected override void Awake()
    {
        _root = gameObject.GetComponentInChildren<SpriteRenderer>(true)!;
        _pieces = Contexts.sharedInstance.game.GetGroup(GameMatcher.AllOf(GameMatcher.Ability).NoneOf(GameMatcher.Hero, GameMatcher.Dead));
        Fit();
    }

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        var n = Math.Clamp(_pieces.count, 1, MaxSockets);
        if (n == _sockets) return;
        _sockets = n;
        _root.sprite = Art.ArtLibrary.Get(SpriteName(n));
    }
}

/// <summary>The text of an ability whose tooltip is open.</summary>
public sealed class AbilityTooltipPanelController : Behaviour, IAnyTooltipListener, IAnyTooltipRemovedListener
{
    Contexts _contexts = null!;
    public GameObject panel = null!;
    public UIText cardText = null!;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        _contexts.AddAnyListeners(this);
    }

    /// <summary>How high above the window's foot the panel stands at the least, in interface units.</summary>
    public float restY = 330;

    public void OnAnyTooltip(GameEntity entity, TooltipType type)
    {
        if (!entity.hasAbility) return;
        cardText.text = Localization.Translate("Abilities/" + entity.ability.obj.englishName);
        PlaceAboveTray();
        panel.SetActive(true);
    }

    /// <summary>Keeps the panel above the ability row, which stands higher where it has a line of its own above the hero.</summary>
    void PlaceAboveTray()
    {
        if (panel.transform is RectTransform box && box.parent is RectTransform canvas && CameraController.instance is { } camera)
            box.anchoredPosition = new Vector2(box.anchoredPosition.X, MathF.Max(restY, camera.AbilityRowTop(canvas.rect.height) + 24));
    }

    public void OnAnyTooltipRemoved(GameEntity entity) => panel.SetActive(false);
}
