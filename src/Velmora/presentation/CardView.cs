using System.Numerics;
using Velmora.Art;
using Velmora.Ecs;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora;

/// <summary>
/// The view of one card entity: face or back, picture, rank, suit art, trait overlays, glow, corner badge and
/// the collider that touches hit. The animations are in the other parts of this class.
/// </summary>
public sealed partial class CardView : View,
    IDragStartListener, IDragStartRefreshListener, IDragStartRemovedListener, IDragOverListener, IDragOverRemovedListener,
    ITouchedListener, ITouchedRemovedListener, IDeadListener, IFaceUpListener, IFaceUpRemovedListener, IRankListener,
    ISuitListener, ITraitsListener, IAttackingHeroListener, IReadyToAttackHeroListener, IReadyToAttackHeroRemovedListener,
    ITrembleListener, IBigTrembleListener, IBigPumpListener, ISmallPumpListener, IPumpAbilityListener, IPumpHourglassListener,
    IShrinkOnHitListener, IBounceOnHitListener, INoTargetListener, IPickupListener, IOffenseListener, IDefenseListener,
    IOffenseLockListener, IDefenseLockListener, IOffenseRemovedListener, IDefenseRemovedListener, ICoveredListener,
    ICoveredRemovedListener, ITooltipListener, ITooltipRemovedListener, IFlippingFaceUpListener, IFlippingFaceUpRemovedListener,
    IFlippingFaceDownListener, IActivationListener, IFalseSwingListener, ILeaveInDirectionListener, IFlyLeaveListener,
    IDirectionListener, IOfferScaleInListener, INewFaceUpCardListener, IElevatedListener, IElevatedRemovedListener,
    IProvokeDanceListener, IProvokeDanceRemovedListener, IFinalBossEntryListener, IDelayedRankChangeRemovedListener,
    IUpdateCornerIconListener, IPicOverrideListener, IDragonShoveListener, IStarOverrideListener, IHighlightListener,
    IHighlightRemovedListener
{
    public const float height = 1.25f;
    public const float width = 0.85f;
    public const float cardShift = 0.33f;
    public const float Y_TO_Z_COEFFICIENT = 33f;
    public const float TOLERANCE = 0.01f;
    public const float DRAGGING_Z = -1f;
    public const float SELECTED_SCALE = 0.9f;
    public const float ON_TOP_SHIFT = 0.1f;
    public const float DEFENSE_SHIFT = 0.05f;
    public const float COLLIDER_WIDTH = 1f;

    /// <summary>Where a dragged card is drawn; the input controller supplies it, the card's own position until then.</summary>
    public static Func<GameEntity, Vector2>? getDragPosition;

    /// <summary>Where a zoomed card stands; the camera controller's anchor when there is one.</summary>
    public static Transform? tooltipRootOverride;

    Contexts _contexts = null!;
    EffectsProcessor? _effProc;

    public SpriteRenderer background = null!;
    public SpriteRenderer bossCrown = null!;
    public SpriteRenderer slowCircle = null!;
    public SpriteRenderer icon = null!;
    public SpriteRenderer pic = null!;
    public SpriteRenderer shadow = null!;
    public SpriteRenderer skullIcon = null!;
    public SpriteRenderer targetIcon = null!;
    public SpriteRenderer glow = null!;
    public SpriteRenderer cover = null!;
    public GameObject immobileChainsRoot = null!;
    /// <summary>The overlay template; each view makes its own copy of it under <see cref="immobileChainsRoot"/>.</summary>
    public GameObject? chainsTemplate;
    public SpriteRenderer chains = null!;
    public AbilityCornerController abilityCorner = null!;
    public TextMesh rankLabel = null!;
    /// <summary>The card's name at the foot of its face.</summary>
    public TextMesh nameLabel = null!;
    BoxCollider2D _collider = null!;
    string _englishName = "";
    PhraseTable? _phrases;

    Vector2 _attackDefenseDelta;
    Sequence _moveSequence;
    Sequence _transformSequence;
    Sequence _trembleSequence;
    Sequence _elevateSequence;
    Sequence _pickupSeq;
    Sequence _glowSequence;

    public BoxCollider2D boxCollider => _collider;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        _collider = gameObject.GetComponent<BoxCollider2D>() ?? gameObject.AddComponent<BoxCollider2D>();
        if (chainsTemplate != null)
        {
            var copy = GameObject.Instantiate(chainsTemplate, immobileChainsRoot.transform);
            copy.SetActive(true);
            chains = copy.GetComponent<SpriteRenderer>() ?? chains;
        }
        immobileChainsRoot.SetActive(false);
        _transformSequence = Tweens.Sequence();
        _trembleSequence = Tweens.Sequence();
        _glowSequence = Tweens.Sequence()
            .Append(glow.transform.DOPunchScale(new Vector3(0.075f, 0.075f, 0.075f), 0.8f, 0, 1f))
            .Append(glow.transform.DOPunchScale(new Vector3(0.04f, 0.04f, 0.04f), 1.6f, 0, 1f).SetLoops(100))
            .SetAutoKill(false);
        _glowSequence.Pause();
        _phrases = Localization.table;
        _phrases.languageChanged += ShowName;
    }

    protected override void OnDestroy()
    {
        if (_phrases != null) _phrases.languageChanged -= ShowName;
        _phrases = null;
    }

    // the name in the current language, broken and sized to the face's band, no smaller than reads at the camera's view
    void ShowName() => (nameLabel.text, nameLabel.fontSize) =
        CardArt.NameFit(LocalizationKeys.CardName(_englishName), TextMetrics.current, CameraController.NameSmallestSize);

    /// <summary>The name fitted again: the camera's view of the cards has changed its scale.</summary>
    public void RefitName()
    {
        if (_englishName.Length > 0) ShowName();
    }

    ViewManager? viewManager => _contexts.refs.hasViewManager ? _contexts.refs.viewManager.value : null;


    // ---- state display

    public void Initialize(Card card, GameEntity entity)
    {
        _effProc = _contexts.refs.hasEffectsProcessor ? _contexts.refs.effectsProcessor.obj : null;
        var vm = viewManager;
        CardAsset? asset = null;
        if (vm != null && vm.cardAssets.TryGetValue(card.name, out var a)) asset = a;
        else if (vm != null) Log.Error($"card view: no card asset named '{card.name}'");

        ShowRank(entity.hasRank ? entity.rank.value.ToString(System.Globalization.CultureInfo.InvariantCulture) : "");
        _englishName = asset?.englishName ?? card.englishName;
        ShowName();
        pic.sprite = entity.hasPicOverride ? entity.picOverride.sprite
            : ArtLibrary.Get(asset?.pic) ?? ArtLibrary.Get(asset?.iconOverride ?? card.icon);
        icon.sprite = ArtLibrary.Get(asset?.iconOverride ?? card.icon);
        var iconScale = asset?.pic == null ? 0.33f : 1f;
        icon.transform.localScale = new Vector3(iconScale, iconScale, 1);
        var boss = ViewTraits.IsBoss(_contexts, entity);
        var daily = _contexts.game.hasGameMode && _contexts.game.gameMode.mode == GameModes.Daily;
        icon.gameObject.SetActive(!boss || daily);
        if (entity.isGoal) background.sprite = ArtLibrary.Get(vm?.goalBackground ?? "card_goal");
        shadow.sprite = ArtLibrary.Get(boss ? vm?.shadowBoss ?? "shadow_boss" : vm?.shadowRegular ?? "shadow_regular");
        if (entity.isGoal) cover.sprite = ArtLibrary.Get(vm?.cardbackGold ?? "cardback_gold");
        else if (_contexts.refs.hasCurrentBoard && _contexts.refs.currentBoard.asset?.cardBack is { } back) cover.sprite = ArtLibrary.Get(back);
        else cover.sprite = ArtLibrary.Get(vm?.cardbackRegular ?? "cardback_regular");

        if (entity.hasPosition)
        {
            var p = entity.position.value;
            var z = p.Y / Y_TO_Z_COEFFICIENT;
            if (entity.hasDelayedPositionChange) z += 0.1f;
            transform.localPosition = new Vector3(p.X, p.Y, z);
        }
        OnTraits(entity, entity.hasTraits ? entity.traits.list : null!);
        glow.gameObject.SetActive(false);
        gameObject.SetActive(true);
        SwitchFace(entity);
    }

    public void SwitchFace(GameEntity entity)
    {
        var up = entity.isFaceUp;
        cover.gameObject.SetActive(!up);
        background.gameObject.SetActive(up);
        pic.gameObject.SetActive(up);
        rankLabel.gameObject.SetActive(up);
        nameLabel.gameObject.SetActive(up);
        icon.enabled = up;
        abilityCorner.EnableIfNeded(entity);
        if (entity.hasTraits && entity.traits.list is { Count: > 0 } list) OnTraits(entity, list);
        bossCrown.gameObject.SetActive(up && ViewTraits.IsBoss(_contexts, entity));
        slowCircle.gameObject.SetActive(up && ViewTraits.IsSlow(_contexts, entity));
    }

    public void OnTraits(GameEntity entity, List<Trait> list)
    {
        if (list == null)
        {
            immobileChainsRoot.SetActive(false);
            return;
        }
        var vm = viewManager;
        var webbed = ViewTraits.IsWebbed(_contexts, entity);
        immobileChainsRoot.SetActive(entity.isFaceUp && ViewTraits.IsImmobile(_contexts, entity) && !ViewTraits.IsBoss(_contexts, entity));
        chains.sprite = ArtLibrary.Get(webbed ? vm?.immobileWeb ?? "overlay_web" : vm?.immobileChains ?? "overlay_chains");
        var infected = ViewTraits.IsInfected(_contexts, entity);
        var zombie = infected && entity.hasCard && _effProc?.zombieToRegularMap?.namesMap is { } map && map.ContainsKey(entity.card.obj.name);
        pic.greyscale = infected && !zombie;
        if (!infected) SetColor(entity, entity.hasSuit ? entity.suit.value : null);
        else background.sprite = ArtLibrary.Get(vm?.infectedBackground ?? "card_infected");
    }

    public void SetColor(GameEntity entity, Suit? suit)
    {
        icon.color = Color.white;
        rankLabel.color = Color.white;
        if (suit == null) return;
        var slowLook = ViewTraits.IsBoss(_contexts, entity) || ViewTraits.IsSlow(_contexts, entity);
        // a goal card keeps its goal face
        if (!entity.isGoal) background.sprite = ArtLibrary.Get(slowLook ? suit.slowBackground : suit.background);
        bossCrown.sprite = ArtLibrary.Get(suit.bossCrown);
        slowCircle.sprite = ArtLibrary.Get(suit.slowCircle);
        abilityCorner.corner.sprite = ArtLibrary.Get(suit.abilityCorner);
    }

    public void OnFaceUp(GameEntity entity)
    {
        if (entity.hasCard) Initialize(entity.card.obj, entity);
        SwitchFace(entity);
        AdjustColliderSize(entity);
    }

    public void OnFaceUpRemoved(GameEntity entity)
    {
        SwitchFace(entity);
        AdjustColliderSize(entity);
    }

    public void OnRank(GameEntity entity, int value)
    {
        if (entity.hasDelayedRankChange) return;
        Pump(rankLabel.transform, 1.15f, 0.1f);
        ShowRank(Math.Max(value, 0).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    void ShowRank(string rank)
    {
        rankLabel.text = rank;
        rankLabel.fontSize = CardArt.RankSize(rank, TextMetrics.current);
    }

    public void OnDelayedRankChangeRemoved(GameEntity entity)
    {
        if (entity.hasRank) OnRank(entity, entity.rank.value);
    }

    public void OnSuit(GameEntity entity, Suit value)
    {
        SetColor(entity, value);
        SwitchFace(entity);
    }

    public void OnReadyToAttackHero(GameEntity entity) { }

    public void OnReadyToAttackHeroRemoved(GameEntity entity) => abilityCorner.Repaint(Color.white);

    public void OnPumpAbility(GameEntity entity) => abilityCorner.Pump(entity);

    public void OnPumpHourglass(GameEntity entity) => abilityCorner.PumpHourglass(entity);

    public void OnNoTarget(GameEntity entity)
    {
        if (abilityCorner.gameObject.activeSelf && abilityCorner.icon.gameObject.activeSelf) abilityCorner.NoTarget(entity);
    }

    public void OnDefenseLock(GameEntity entity) { }

    public void OnCovered(GameEntity entity)
    {
        AdjustColliderSize(entity);
        if (entity.isReadyToAttackHero) abilityCorner.Repaint(Color.white);
    }

    public void OnCoveredRemoved(GameEntity entity) => AdjustColliderSize(entity);

    public void OnDirection(GameEntity entity, bool faceRight) => pic.flipX = !faceRight;

    public void OnUpdateCornerIcon(GameEntity entity) => abilityCorner.EnableIfNeded(entity);

    public void OnPicOverride(GameEntity entity, Sprite sprite) => pic.sprite = sprite;

    public void OnDragonShove(GameEntity entity) { }

    public void OnStarOverride(GameEntity entity, bool doHide) => abilityCorner.EnableIfNeded(entity);

    public void OnHighlight(GameEntity entity)
    {
        glow.color = entity.hasSuit ? entity.suit.value.glowColor : Color.white;
        glow.gameObject.SetActive(true);
    }

    public void OnHighlightRemoved(GameEntity entity) => glow.gameObject.SetActive(false);

    // ---- collider

    public void AdjustColliderSize(GameEntity entity)
    {
        var input = _contexts.input;
        var stretch = input.isAllowInput && !input.isDragging && !entity.isEndlessLobbyView && !entity.isCovered
                      && (entity.isFaceUp || entity.hasFlippingFaceUp || entity.hasFlippingFaceDown);
        if (!stretch || !_contexts.refs.hasConfig)
        {
            ResetColliderSize();
            return;
        }
        var y = transform.localPosition.Y;
        var size = new Vector2(COLLIDER_WIDTH, y - MaxY() + height);
        _collider.size = size;
        _collider.offset = new Vector2(0, (height - size.Y) / 2);
    }

    float MaxY()
    {
        var config = _contexts.refs.config.value;
        // without a published aspect ratio the lowest row is not stretched
        if (!_contexts.refs.hasAspectRatioRatio && config is Config c) return c._maxY;
        return config.maxY;
    }

    public void ResetColliderSize()
    {
        _collider.offset = Vector2.Zero;
        _collider.size = new Vector2(COLLIDER_WIDTH, height);
    }

    public override void Reset()
    {
        _pickupSeq.Kill();
        _transformSequence.Kill();
        _moveSequence.Kill();
        // stand-alone tweens (the scale-in of a new face-up card, the offer scale-in) may hold write-backs too
        transform.DOKill();
        base.Reset();
        pic.flipX = false;
        pic.color = Color.white;
        pic.greyscale = false;
        icon.color = Color.white;
        background.color = Color.white;
        rankLabel.alpha = 1f;
        nameLabel.alpha = 1f;
        skullIcon.gameObject.SetActive(false);
        skullIcon.transform.localScale = Vector3.One;
        targetIcon.gameObject.SetActive(false);
        targetIcon.transform.localScale = Vector3.One;
        _collider.enabled = true;
    }
}
