/*
 * Ties game entities to the objects that draw them. Initialize has to come first: it builds three
 * pools and the hero view and registers this object as a listener, after which the OnAny methods
 * answer new components. They link a view to the entity and store it there as a component, and
 * that component is what stops a second view from being handed out. With build set to false,
 * Initialize stops before all of that.
 */
using Velmora.Art;
using Velmora.Engine;

namespace Velmora;

/// <summary>Hands a pooled view to every new card, slot and ability entity, and the one hero view to the hero.</summary>
public sealed class ViewService : IAnyCardListener, IAnyHeroListener, IAnySlotListener, IAnyAbilityListener
{
    /// <summary>
    /// The constructor is private, so this is the one instance, and a second Initialize replaces
    /// contexts and parent for the whole process.
    /// </summary>
    public static readonly ViewService singleton = new();

    public const int CARD_POOL = 15;
    public const int SLOT_POOL = 5;
    public const int ABILITY_POOL = 4;

    Contexts _contexts = null!;
    Transform? _parent;
    ObjectPool<CardView> _cardPool = null!;
    ObjectPool<SlotView> _slotPool = null!;
    ObjectPool<AbilityView> _abilityPool = null!;
    HeroView? _heroView;

    ViewService()
    {
    }

    /// <summary>
    /// This pool and the two below are unset until Initialize has run with build true.
    /// </summary>
    public ObjectPool<CardView> cardPool => _cardPool;
    public ObjectPool<SlotView> slotPool => _slotPool;
    public ObjectPool<AbilityView> abilityPool => _abilityPool;
    /// <summary>The one hero view; none is built when the rules run alone (nothing draws the board then).</summary>
    public HeroView heroView => _heroView!;

    /// <summary>The hero's view once there is one.</summary>
    public HeroView? heroViewOrNull => _heroView;
    public Transform? parent => _parent;

    /// <summary>Whether entities get views: off when the rules run alone.</summary>
    public bool buildsViews { get; private set; }

    public void Initialize(Contexts contexts, Transform? parent, bool build = true)
    {
        _contexts = contexts;
        _parent = parent;
        buildsViews = build;
        if (!build)
        {
            // Drops the hero view of an earlier run, so heroViewOrNull reports none and OnAnyHero
            // does nothing.
            _heroView = null;
            return;
        }

        // Layers and card art come before the pools, because the templates name those sorting
        // layers and take their sprites from ArtLibrary.
        ViewTemplates.DefineSortingLayers();
        if (contexts.refs.hasViewManager) ArtLibrary.RegisterCards(contexts.refs.viewManager.value.cardAssets.Values);

        contexts.AddAnyListeners(this);

        _cardPool = new ObjectPool<CardView>(parent, ViewTemplates.card, CARD_POOL);
        _slotPool = new ObjectPool<SlotView>(parent, ViewTemplates.slot, SLOT_POOL);
        _abilityPool = new ObjectPool<AbilityView>(parent, ViewTemplates.ability, ABILITY_POOL);

        var hero = GameObject.Instantiate(ViewTemplates.hero, parent);
        _heroView = hero.GetComponent<HeroView>()!;
        _heroView.HidePanel();
    }

    public void OnAnyCard(GameEntity entity, Card card)
    {
        if (entity.hasView) return;
        var view = _cardPool.GetFreeObject();
        // Link and AddView come before Initialize, so the view can already reach its entity, and
        // the entity its view, while it sets itself up.
        view.Link(entity, _contexts.game);
        entity.AddView(view);
        view.Initialize(card, entity);
    }

    public void OnAnySlot(GameEntity entity)
    {
        if (entity.hasView) return;
        var view = _slotPool.GetFreeObject();
        view.Link(entity, _contexts.game);
        entity.AddView(view);
        view.gameObject.SetActive(true);
        // The position may have been set before the view was linked as a listener, so it is
        // applied by hand.
        if (entity.hasPosition) view.OnPosition(entity, entity.position.value);
    }

    public void OnAnyAbility(GameEntity entity, Ability ability)
    {
        // The hero entity gets no ability piece. For others a view is taken from the pool only the
        // first time, but Initialize runs on each call, so a changed ability redraws the same
        // piece.
        if (entity.isHero) return;
        if (!entity.hasAbilityView)
        {
            var view = _abilityPool.GetFreeObject();
            view.Link(entity, _contexts.game);
            entity.AddAbilityView(view);
        }
        entity.abilityView.view.Initialize(entity);
    }

    public void OnAnyHero(GameEntity entity)
    {
        if (entity.hasHeroView || _heroView == null) return;
        _heroView.Link(entity, _contexts.game);
        entity.AddHeroView(_heroView);
        _heroView.Initialize(entity);
    }
}
