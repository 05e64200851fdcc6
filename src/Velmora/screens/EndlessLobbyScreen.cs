using System.Globalization;
using System.Numerics;
using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The Endless lobby over the run's deck: the banner and Play texts of the lobby's state, the stage's track, the depth
/// panel before a run, and the draft's pacing: the offers framed, then the add or remove buttons under them once
/// they have slid in, each pick handed to the draft after its cards have moved.
/// </summary>
public sealed class EndlessLobbyScreenController : Behaviour, IAnyCurrentScreenListener, IAnyStartDraftListener, IAnyOnOfferListener,
    IAnyDraftStepListener, IAnyCompletedListener, IAnyTooltipListener, IAnyTooltipRemovedListener, IAnyEndlessDepthListener,
    IAnyGameOverListener, IAnyTutorialRemovedListener, IAnyUpdateLanguageListener
{
    public const int offerShift = 4;
    public const float baseDeckSlide = 0.5f;
    public const float addOfferInTime = 0.5f;
    public const float removeOfferInTime = 0.8f;
    public const float addCardsTime = 0.5f;

    /// <summary>The offers' centres across the board's middle: the two pairs of an add step, the three cards of a remove step.</summary>
    public static readonly float[] AddButtonX = [-1.25f, 1.25f], RemoveButtonX = [-1.5f, 0f, 1.5f];
    const float BoardMiddle = 2f;

    public RectTransform topBanner = null!, bottomBanner = null!;
    public UIText topBannerText = null!;
    public RectTransform progressBarRoot = null!;
    public ProgressTrackController progressTrack = null!;
    public Button playButton = null!, earlyAbandonButton = null!;
    public UIText playText = null!;
    public DepthTrackPanelController depthPanel = null!;
    public Button[] addButtons = [], removeButtons = [];
    /// <summary>The arrows over the offers, each with its step's sprites.</summary>
    public DraftTypeSpriteChanger[] draftArrows = [];
    public GameObject offerFramePrefab = null!;
    ObjectPool? _offerFrames;
    Contexts _contexts = null!;

    /// <summary>The height of the arrows over the offer row, and their depth before the board.</summary>
    public const float ArrowAboveRow = 0.8125f, ArrowZ = -2f;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        var holder = _contexts.game.CreateEntity();
        holder.AddAnyCurrentScreenListener(this);
        holder.AddAnyOnOfferListener(this);
        holder.AddAnyDraftStepListener(this);
        holder.AddAnyCompletedListener(this);
        holder.AddAnyTooltipListener(this);
        holder.AddAnyTooltipRemovedListener(this);
        holder.AddAnyEndlessDepthListener(this);
        holder.AddAnyGameOverListener(this);
        holder.AddAnyTutorialRemovedListener(this);
        var input = _contexts.input.CreateEntity();
        input.AddAnyStartDraftListener(this);
        input.AddAnyUpdateLanguageListener(this);
    }

    // the banner, Play and the depth panel in the language just chosen
    public void OnAnyUpdateLanguage(InputEntity entity)
    {
        if (!shown) return;
        UpdateTexts();
        if (game.hasEndlessDepth) depthPanel.OnAnyEndlessDepth(game.endlessDepthEntity!, game.endlessDepth.value);
    }

    protected override void Start() => _ = offerFrames;

    // on the board, where the offers lie; made on first use should the screens change before the scene starts
    ObjectPool offerFrames
    {
        get
        {
            if (_offerFrames != null) return _offerFrames;
            var board = BoardScene.current?.boardRoot;
            foreach (var arrow in draftArrows) arrow.transform.SetParent(board, false);
            return _offerFrames = new ObjectPool(board, offerFramePrefab, 4);
        }
    }

    GameContext game => _contexts.game;
    bool shown => game.hasCurrentScreen && game.currentScreen.screen == GameScreens.EndlessLobby;
    // read from the run as it stands, so that the texts never lag behind the state the lobby's systems record
    static EndlessLobbyStates state => EntityService.singleton.GetEndlessLobbyState();
    bool addStep => game.hasDraftStep && game.draftStep.type == DraftStepTypes.Add;
    bool removeStep => game.hasDraftStep && game.draftStep.type == DraftStepTypes.Remove;

    /// <summary>
    /// Starts a timed phase of the lobby. A completed phase not yet cleaned up gives way at once; a request for the
    /// running phase is ignored, and one for another phase while one runs is an error that changes nothing: false then,
    /// and the asking step goes no further.
    /// </summary>
    public static bool SetUIPhase(Contexts contexts, UIPhases phase, float seconds)
    {
        var game = contexts.game;
        if (game.uIPhaseEntity is { isCompleted: true } done)
        {
            done.isDestroyed = true;
            done.RemoveUIPhase();
        }
        if (game.uIPhaseEntity is { } running)
        {
            if (running.uIPhase.phase == phase) return true;
            Log.Error("Replacing UIphase while other phase is still active");
            return false;
        }
        var e = game.CreateEntity();
        e.AddUIPhase(phase);
        e.AddCountdown(seconds);
        e.isTimebomb = true;
        return true;
    }

    public void OnAnyCurrentScreen(GameEntity entity, GameScreens screen)
    {
        if (screen != GameScreens.EndlessLobby)
        {
            HideAll();
            return;
        }
        if (_contexts.sound.hasPlayJingle) _contexts.sound.RemovePlayJingle();
        PlaceTrackRoot();
        progressTrack.transform.SetParent(progressBarRoot, false);
        progressTrack.transform.localPosition = Vector3.Zero;
        progressBarRoot.gameObject.SetActive(!game.hasDraftStep && !game.hasDrafting);
        progressTrack.gameObject.SetActive(true);
        var run = _contexts.refs.endlessRunManager.obj;
        var moved = run.IsRedraftLevel() && run.GetStepInStage(run.currentStep) != 0;
        if (moved)
        {
            progressTrack.UpdateEndlessWithMove(_contexts, true);
            EffectSounds.Play(_contexts, b => b.heroMove);
        }
        else progressTrack.UpdateEndless(_contexts, false);
        ShowPlay(!game.hasDraftStep);
        topBanner.gameObject.SetActive(true);
        ShowEndlessDepthPanelIfNeeded();
        earlyAbandonButton.gameObject.SetActive(state != EndlessLobbyStates.InitialPredraft && !game.hasDraftStep);
        UpdateTexts();
    }

    /// <summary>Play and the ledge it stands on at the foot of the screen: during a draft the offers have the room.</summary>
    void ShowPlay(bool on)
    {
        playButton.gameObject.SetActive(on);
        bottomBanner.Put(Place.FillBottom, 0, SlabHeight);
        bottomBanner.gameObject.SetActive(on);
    }

    /// <summary>The height of the ledge at the foot of the screen that Play stands on, in interface reference units.</summary>
    public const float SlabHeight = 380;

    /// <summary>How far the buttons under the offers reach below the offers' cards, and the room kept under them.</summary>
    const float PickButtonsReach = 80 + 55, UnderPickButtons = 20;

    /// <summary>
    /// During a draft the ledge stands under the buttons below the offers, where the window leaves it room enough to
    /// read as one, so the foot of the screen looks the same as when Play stands on it.
    /// </summary>
    void FitSlabUnderPicks(float rowFoot)
    {
        var canvas = ((RectTransform)transform).rect.height;
        var cam = CameraController.instance?.cam;
        var room = 0f;
        if (cam != null && Screen.height > 0 && canvas > 0)
            room = cam.WorldToScreenPoint(new Vector3(0, rowFoot, 0)).Y * canvas / Screen.height - PickButtonsReach - UnderPickButtons;
        if (room >= SlabLeast) bottomBanner.Put(Place.FillBottom, 0, room);
        bottomBanner.gameObject.SetActive(room >= SlabLeast);
    }

    /// <summary>The least height the ledge is drawn at: its lip and a band of its face.</summary>
    const float SlabLeast = 60;

    void HideAll()
    {
        foreach (var r in new[] { bottomBanner, topBanner, progressBarRoot }) r.gameObject.SetActive(false);
        playButton.gameObject.SetActive(false);
        earlyAbandonButton.gameObject.SetActive(false);
        HidePicks();
        depthPanel.transform.SetChildrenActive(false);
    }

    void HidePicks()
    {
        _ = offerFrames;
        foreach (var b in addButtons.Concat(removeButtons)) b.gameObject.SetActive(false);
        foreach (var a in draftArrows) a.gameObject.SetActive(false);
        // the frames come back from the card views, which may be handed to other cards
        foreach (var f in offerFrames.Active().ToList()) f.transform.SetParent(BoardScene.current?.boardRoot, false);
        offerFrames.DeactivateAll();
    }

    /// <summary>
    /// The depth panel shows before a run only, and not while the Endless greeting is shown for the first time: the
    /// greeting speaks alone, and the panel comes once it is dismissed.
    /// </summary>
    void ShowEndlessDepthPanelIfNeeded()
    {
        var before = state == EndlessLobbyStates.InitialPredraft && !game.hasDrafting && !FirstGreeting();
        depthPanel.transform.SetChildrenActive(before);
        if (before && game.hasEndlessDepth) depthPanel.OnAnyEndlessDepth(game.endlessDepthEntity!, game.endlessDepth.value);
    }

    bool FirstGreeting()
    {
        var greeting = _contexts.refs.hasTutorialManager ? _contexts.refs.tutorialManager.value.endlessGreeting : null;
        return greeting != null && game.hasTutorial && game.tutorial.step == greeting && !PlayerPrefs.HasKey(greeting.name);
    }

    public void OnAnyTutorialRemoved(GameEntity entity)
    {
        if (shown && !game.hasTooltip) ShowEndlessDepthPanelIfNeeded();
    }

    /// <summary>A run given up from the lobby ends on its game-over screen, which stands alone over the deck.</summary>
    public void OnAnyGameOver(GameEntity entity, GameOverStates state)
    {
        if (shown) HideAll();
    }

    public void OnAnyStartDraft(InputEntity entity)
    {
        progressBarRoot.gameObject.SetActive(false);
        ShowPlay(false);
        earlyAbandonButton.gameObject.SetActive(false);
        if (!SetUIPhase(_contexts, UIPhases.BaseDeckSlide, baseDeckSlide)) return;
        depthPanel.transform.SetChildrenActive(false);
    }

    public void OnAnyOnOffer(GameEntity entity, int n)
    {
        if (!entity.hasView || entity.view.obj is not { exists: true } view) return;
        var frame = offerFrames.GetFreeObject();
        frame.transform.SetParent(view.transform, false);
        frame.transform.localPosition = new Vector3(0, 0, 0.01f);
        frame.transform.localScale = Vector3.One;
        frame.SetActive(true);
        if (game.hasDraftStep) frame.GetComponent<DraftTypeSpriteChanger>()!.SetSprite(game.draftStep.type);
        if (!removeStep) return;
        EffectSounds.Play(_contexts, b => b.draftMoveToRemove);
        entity.ReplacePosition(new Vector2(n * 1.5f + 0.5f, _contexts.refs.poolY.y));
    }

    public void OnAnyDraftStep(GameEntity entity, DraftStepTypes type) =>
        _ = SetUIPhase(_contexts, UIPhases.OfferSlideIn, type == DraftStepTypes.Add ? addOfferInTime : removeOfferInTime);

    public void OnAnyCompleted(GameEntity entity)
    {
        if (!entity.hasUIPhase || !shown) return;
        if (entity.uIPhase.phase == UIPhases.OfferSlideIn) EnablePicks();
        if (entity.uIPhase.phase == UIPhases.AddOfferToDeck && !game.hasDraftStep)
        {
            ShowPlay(true);
            earlyAbandonButton.gameObject.SetActive(true);
        }
        UpdateTexts();
    }

    /// <summary>
    /// The arrows over the offers and the buttons under them, where the main camera shows the offer row; only over
    /// offers on the board, as a small deck gives a remove step fewer than three.
    /// </summary>
    void EnablePicks()
    {
        var xs = addStep ? AddButtonX : removeStep ? RemoveButtonX : [];
        var buttons = addStep ? addButtons : removeButtons;
        var refs = _contexts.refs;
        var root = refs.hasBoardRoot ? refs.boardRoot.pos : Vector2.Zero;
        var row = OfferRowY();
        var offered = game.GetGroup(GameMatcher.AnyOf(GameMatcher.OnOffer, GameMatcher.DelayedOffer)).GetEntities()
            .Where(e => !e.isDestroyed).Select(e => e.hasOnOffer ? e.onOffer.n : e.delayedOffer.n).ToHashSet();
        for (var i = 0; i < xs.Length; i++)
        {
            if (!offered.Contains(i)) continue;
            var x = root.X + BoardMiddle + xs[i];
            Follow(buttons[i].gameObject, new Vector3(x, row - CardView.height / 2, 0), -80);
            buttons[i].gameObject.SetActive(true);
            draftArrows[i].transform.position = new Vector3(x, row + ArrowAboveRow, ArrowZ);
            draftArrows[i].SetSprite(game.draftStep.type);
            draftArrows[i].gameObject.SetActive(true);
        }
        FitSlabUnderPicks(row - CardView.height / 2);
    }

    /// <summary>The world height of the offers' row.</summary>
    float OfferRowY()
    {
        var refs = _contexts.refs;
        return (refs.hasBoardRoot ? refs.boardRoot.pos.Y : 0) + (refs.hasPoolY ? refs.poolY.y : 0);
    }

    static void Follow(GameObject o, Vector3 world, float below)
    {
        var f = o.GetComponent<WorldPointFollower>() ?? o.AddComponent<WorldPointFollower>();
        f.worldPoint = world;
        f.offset = new Vector2(0, below);
    }

    public void AddButtonPressed(int n) => Pick(n, add: true);
    public void RemoveButtonPressed(int n) => Pick(n, add: false);

    void Pick(int n, bool add)
    {
        if (!SetUIPhase(_contexts, UIPhases.AddOfferToDeck, addCardsTime)) return;
        var request = _contexts.input.CreateEntity();
        if (add) request.AddAddFromOffer(n);
        else request.AddRemoveOffer(n);
        HidePicks();
        if (add) EffectSounds.Play(_contexts, b => b.draftPick);
        else EffectSounds.Play(_contexts, b => b.draftPickWithRemove);
    }

    public void OnAnyTooltip(GameEntity entity, TooltipType type)
    {
        if (!shown) return;
        foreach (var r in new[] { bottomBanner, topBanner, progressBarRoot }) r.gameObject.SetActive(false);
        playButton.gameObject.SetActive(false);
        foreach (var b in addButtons.Concat(removeButtons)) b.gameObject.SetActive(false);
        depthPanel.transform.SetChildrenActive(false);
    }

    public void OnAnyTooltipRemoved(GameEntity entity)
    {
        if (!shown) return;
        ShowPlay(!game.hasDraftStep);
        progressBarRoot.gameObject.SetActive(!game.hasDraftStep && !game.hasDrafting);
        if (!_contexts.game.hasUIPhase)
        {
            // each button under its arrow: the arrows stay while the tooltip shows
            for (var i = 0; i < addButtons.Length; i++) addButtons[i].gameObject.SetActive(addStep && draftArrows[i].gameObject.activeSelf);
            for (var i = 0; i < removeButtons.Length; i++) removeButtons[i].gameObject.SetActive(removeStep && draftArrows[i].gameObject.activeSelf);
            if (game.hasDraftStep) FitSlabUnderPicks(OfferRowY() - CardView.height / 2);
        }
        topBanner.gameObject.SetActive(true);
        ShowEndlessDepthPanelIfNeeded();
    }

    public void OnAnyEndlessDepth(GameEntity entity, int value)
    {
        if (game.livesEntity is null || game.livesEntity.isJustLoaded || !shown) return;
        ShowEndlessDepthPanelIfNeeded();
        UpdateTexts();
        progressTrack.UpdateEndless(_contexts, false);
    }

    /// <summary>The banner's height: under the corner buttons, above the deck it names or the track.</summary>
    public const float BannerY = -155;

    void UpdateTexts()
    {
        var (play, top) = Texts(_contexts);
        playText.text = play;
        topBannerText.text = top;
        topBanner.anchoredPosition = new Vector2(0, BannerY);
        PlaceTrackRoot();
    }

    /// <summary>
    /// Where the track stands: above the deck, under the banner, where the deck's columns grow away from it; on a wide
    /// screen before a run, under the starting deck, beside the depth panel.
    /// </summary>
    void PlaceTrackRoot()
    {
        var r = ((RectTransform)transform).rect;
        var wide = r.width > r.height * Orientation.WideAspect;
        if (wide && state == EndlessLobbyStates.InitialPredraft) progressBarRoot.Put(Place.Centre, 10, 10, y: WideTrackY);
        else progressBarRoot.Put(Place.Top, 10, 10, y: TrackAboveDeckY);
    }

    /// <summary>The track's height under the top edge: below the banner, above the deck.</summary>
    public const float TrackAboveDeckY = -420;

    /// <summary>The track's height from the middle of a wide screen before a run: between the deck and the bottom banner.</summary>
    public const float WideTrackY = -250;

    /// <summary>The track is drawn smaller here than in the Saga lobby: it shares the screen with the deck.</summary>
    public const float TrackScale = 0.75f;

    /// <summary>The inline sign of the draft's step, in front of the banner, when the step's sign is drawn.</summary>
    static string StepMark(GameContext game)
    {
        if (!game.hasDrafting || !game.hasDraftStep) return "";
        var name = game.draftStep.type == DraftStepTypes.Add ? "add" : "remove";
        return SpriteLibrary.Get(name) != null ? $"<sprite name=\"{name}\">" : "";
    }

    /// <summary>The Play button's text and the top banner's for the lobby's state.</summary>
    public static (string play, string top) Texts(Contexts contexts)
    {
        var table = Localization.table;
        var game = contexts.game;
        var stage = contexts.refs.hasEndlessRunManager ? contexts.refs.endlessRunManager.obj.CurrentStage + 1 : 1;
        string Stage() => string.Format(CultureInfo.InvariantCulture, "{0} {1}", table.TranslateReported("EndlessLobby/Stage"), stage);
        return state switch
        {
            EndlessLobbyStates.InitialPredraft => (table.TranslateReported(game.IsDepthUnlocked ? "Buttons/Start" : "Buttons/Locked"), table.TranslateReported("EndlessLobby/StartDraft")),
            EndlessLobbyStates.Predraft => (table.TranslateReported("Buttons/Draft"), Stage()),
            EndlessLobbyStates.Draft => ("", StepMark(game) + table.TranslateReported("EndlessLobby/YourDeck")),
            EndlessLobbyStates.Postdraft => (table.TranslateReported("Buttons/Play"), table.TranslateReported("EndlessLobby/GoodLuck")),
            _ => (table.TranslateReported("Buttons/Continue"), Stage()),
        };
    }
}

/// <summary>The depth chooser before a run: the depth's starting deck, its best run, and its wins or the reward for the first.</summary>
public sealed class DepthTrackPanelController : Behaviour, IAnyEndlessDepthListener
{
    /// <summary>The inline picture before a depth's wins.</summary>
    public const string CupSprite = "cup";

    public Button leftButton = null!, rightButton = null!;
    public UIText headerLabel = null!, bestLabel = null!, bestScoreLabel = null!, winsLabel = null!, winsScoreLabel = null!;
    public CardRewardController rewardIcon = null!;
    Contexts _contexts = null!;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        _contexts.game.CreateEntity().AddAnyEndlessDepthListener(this);
    }

    public void OnAnyEndlessDepth(GameEntity entity, int d)
    {
        var game = _contexts.game;
        var refs = _contexts.refs;
        if (!game.hasCurrentScreen || game.currentScreen.screen != GameScreens.EndlessLobby) return;
        if (EntityService.singleton.GetEndlessLobbyState() != EndlessLobbyStates.InitialPredraft) return;
        var draft = refs.draftManager.value;
        var table = Localization.table;
        leftButton.interactable = d != 0;
        rightButton.interactable = d + 1 != draft.startingSetups.Count;
        var deck = draft.GetStartingDeckName(d);
        headerLabel.text = table.Translate("Decks/" + deck, deck).ToUpperInvariant();
        var track = game.hasEndlessResultsTrack ? game.endlessResultsTrack.winBest : [];
        var (wins, best) = d < track.Count ? track[d] : (0, 0);
        bestLabel.text = table.TranslateReported("EndlessLobby/Best") + ":";
        bestScoreLabel.text = string.Format(CultureInfo.InvariantCulture, "<sprite name=\"{0}\">{1}", Tally.PointsSprite, best);
        var reward = draft.startingSetups[d].reward;
        if (wins == 0 && reward != null)
        {
            winsScoreLabel.gameObject.SetActive(false);
            winsLabel.text = table.TranslateReported("GameOver/Reward") + ":";
            rewardIcon.gameObject.SetActive(true);
            rewardIcon.SetCard(reward);
            rewardIcon.SetSide(true);
        }
        else
        {
            winsScoreLabel.gameObject.SetActive(true);
            winsScoreLabel.text = string.Format(CultureInfo.InvariantCulture, "<sprite name=\"{0}\">{1}", CupSprite, wins);
            winsLabel.text = table.TranslateReported("EndlessLobby/Wins") + ":";
            rewardIcon.gameObject.SetActive(false);
        }
    }
}

/// <summary>Gives an offer frame or a draft arrow the look of the step: one sprite for an add step, another for a remove step.</summary>
public sealed class DraftTypeSpriteChanger : Behaviour
{
    public Sprite addOption = null!;
    public Sprite removeOption = null!;

    public void SetSprite(DraftStepTypes type) =>
        GetComponent<SpriteRenderer>()!.sprite = type == DraftStepTypes.Add ? addOption : removeOption;
}
