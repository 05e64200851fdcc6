using Velmora.Ecs;

namespace Velmora;

/// <summary>
/// The board service: geometry, queries, decks and the draw, card creation and flips, level loading and
/// wrap-up. One process-wide instance; its groups are built once by <see cref="Initialize"/>.
/// </summary>
public sealed partial class EntityService
{
    public static readonly EntityService singleton = new();

    /// <summary>Length of the level set-up phase, in seconds.</summary>
    public const float LevelStartDelay = 0.75f;

    /// <summary>How much lower a card lying on another card sits.</summary>
    public const float STACK_STEP = 0.33f;

    private Contexts _contexts = null!;

    /// <summary>The contexts the board was built on.</summary>
    internal Contexts contexts => _contexts;
    private EffectsProcessor _effProc = null!;
    private DraftProcessor _draftProcessor = null!;
    private List<Card> _discardBuffer = null!;

    /// <summary>Cultist and demon odds in percent, by the number of face-up cultists.</summary>
    public readonly (int first, int second)[] cultistDemonOdds =
        [(0, 0), (18, 0), (25, 5), (35, 20), (5, 80), (0, 100)];

    private IGroup<GameEntity> _allCardsGroup = null!;
    private IGroup<GameEntity> _allButGoalsGroup = null!;
    private IGroup<GameEntity> _uncoveredFaceDownNoGoals = null!;
    private IGroup<GameEntity> _uncoveredFaceUpNoGoalsGroup = null!;
    private IGroup<GameEntity> _faceUpUncovered = null!;
    private IGroup<GameEntity> _allCardsWithPosition = null!;
    private IGroup<GameEntity> _faceUpCardsWithPosition = null!;
    private IGroup<GameEntity> _faceUpAliveCards = null!;
    private IGroup<GameEntity> _landingCandidates = null!;
    private IGroup<GameEntity> _faceDownUncovered = null!;
    private IGroup<GameEntity> _allCovered = null!;
    private IGroup<GameEntity> _slots = null!;

    private EntityService()
    {
    }

    /// <summary>
    /// Takes the contexts and the registry, and builds the board groups. Called again, it starts over on the given
    /// contexts. Without <paramref name="views"/> the board's slots are every slot rather than those with a view.
    /// </summary>
    public void Initialize(Contexts contexts, bool views = true)
    {
        _contexts = contexts;
        _effProc = contexts.refs.effectsProcessor.obj;
        _draftProcessor = new DraftProcessor(contexts);
        _discardBuffer = [];

        var game = contexts.game;
        _allCardsGroup = game.GetGroup(GameMatcher.AllOf(GameMatcher.Card)
            .NoneOf(GameMatcher.Dead, GameMatcher.EndlessLobbyView, GameMatcher.Offscreen));
        _allButGoalsGroup = game.GetGroup(GameMatcher.AllOf(GameMatcher.Card)
            .NoneOf(GameMatcher.Dead, GameMatcher.Goal, GameMatcher.EndlessLobbyView, GameMatcher.Offscreen));
        _uncoveredFaceDownNoGoals = game.GetGroup(GameMatcher.AllOf(GameMatcher.Card)
            .NoneOf(GameMatcher.Covered, GameMatcher.FaceUp, GameMatcher.Dead, GameMatcher.Goal,
                GameMatcher.EndlessLobbyView, GameMatcher.Offscreen));
        _uncoveredFaceUpNoGoalsGroup = game.GetGroup(GameMatcher.AllOf(GameMatcher.Card, GameMatcher.FaceUp)
            .NoneOf(GameMatcher.Covered, GameMatcher.Dead, GameMatcher.Goal, GameMatcher.EndlessLobbyView,
                GameMatcher.Offscreen));
        _faceUpUncovered = game.GetGroup(GameMatcher.AllOf(GameMatcher.FaceUp)
            .NoneOf(GameMatcher.Covered, GameMatcher.Offscreen));
        _allCardsWithPosition = game.GetGroup(GameMatcher.AllOf(GameMatcher.Card, GameMatcher.Position)
            .NoneOf(GameMatcher.Offscreen));
        _faceUpCardsWithPosition = game.GetGroup(GameMatcher.AllOf(GameMatcher.Card, GameMatcher.Position, GameMatcher.FaceUp)
            .NoneOf(GameMatcher.Offscreen));
        _faceUpAliveCards = game.GetGroup(GameMatcher.AllOf(GameMatcher.Card, GameMatcher.FaceUp)
            .NoneOf(GameMatcher.Dead, GameMatcher.Offscreen));
        _landingCandidates = game.GetGroup(GameMatcher.AnyOf(GameMatcher.Card, GameMatcher.Slot)
            .NoneOf(GameMatcher.Dead, GameMatcher.Offense, GameMatcher.Defense, GameMatcher.Covered, GameMatcher.Offscreen));
        _faceDownUncovered = game.GetGroup(GameMatcher.AllOf(GameMatcher.Card)
            .NoneOf(GameMatcher.FaceUp, GameMatcher.Covered, GameMatcher.Offscreen));
        _allCovered = game.GetGroup(GameMatcher.AllOf(GameMatcher.Card, GameMatcher.Position, GameMatcher.Covered)
            .NoneOf(GameMatcher.Offscreen));
        _slots = game.GetGroup(ViewedPieces.Slots(views));
    }

    private IConfig config => _contexts.refs.config.value;
    private ViewManager viewManager => _contexts.refs.viewManager.value;
    private LevelsManager levelsManager => _contexts.refs.levelsManager.value;
    private RandomService rnd => RandomService.game;

    private GameModes gameMode => _contexts.game.hasGameMode ? _contexts.game.gameMode.mode : GameModes.None;
}
