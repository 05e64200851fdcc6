/*
 * Picks the effect that answers each blast event and keeps ready the objects those effects need.
 * Awake registers the controller for its events; Start then makes the arrow, the spear, the energy
 * explosion and four pools, which no level load rebuilds. OnAnyLoadLevel asks the BlastController
 * on each remaining template whether the level's cards or the acquired abilities use it, and
 * creates or destroys its instance or pool to match. OnAnyBlast chooses a launch method by blast
 * type first and by the source's card name second. Start must run before the first level load,
 * which touches the objects it makes.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora;

/// <summary>On a blast template: the cards and abilities whose blasts use it.</summary>
public sealed class BlastController : Behaviour
{
    /// <summary>
    /// Matched by asset through Contains, not by name as OnAnyBlast matches its users.
    /// </summary>
    public List<CardAsset> usedByCards = new();
    public List<AbilityAsset> usedByAbilities = new();

    /// <summary>
    /// Looks through the deck, then the card slots, then the acquired abilities, and stops at the
    /// first hit. With a null level, only an acquired ability can make the answer true.
    /// </summary>
    public bool IsUsedInThisLevel(Contexts contexts, LevelAsset? levelAsset)
    {
        if (levelAsset != null)
        {
            foreach (var card in levelAsset.levelDeck)
                if (usedByCards.Contains(card)) return true;
            // A slot counts just when its type is Card and it holds a card; a slot of another type
            // is passed over even if its cardAsset is set.
            foreach (var slot in levelAsset.slots)
                if (slot.type == SlotTypes.Card && slot.cardAsset != null && usedByCards.Contains(slot.cardAsset)) return true;
        }
        // Past this point neither deck nor slots matched, so without listed abilities, or without
        // an execution queue in the game, the answer is already no.
        if (usedByAbilities.Count == 0 || !contexts.game.hasExecutionQueue) return false;
        foreach (var ability in EntityService.singleton.GetAcquiredAbilityAssets())
            if (usedByAbilities.Contains(ability)) return true;
        return false;
    }
}

/// <summary>
/// Shows the visual effects that the rules ask for: projectiles between entities, drops and rays between board
/// points, labels, circles and bursts. Keeps the template objects and pools they use, prepared at each level load
/// for what the level can use, and hands every request to its animation recipe.
/// </summary>
public sealed partial class BlastPoolController : Behaviour, IAnyBlastListener, IAnyGameOverListener, IAnyLoadLevelListener,
    IAnyImmunityProcListener, IAnySoulBlastListener, IAnyBloodBlastListener, IAnyRankChangeCircleListener,
    IAnyPhoenixExplosionListener, IAnyTransformationBlastListener, IAnyOnDeathExplosionListener
{
    /// <summary>
    /// Start delays for the energy given back after an Endless stage: projectile k waits
    /// transitionDelayBase + k * transitionEnergyDelay, so the first three wait 1.0, 1.4 and 1.8.
    /// </summary>
    public const float transitionDelayBase = 1.0f;
    public const float transitionEnergyDelay = 0.4f;

    Contexts _contexts = null!;
    EntityService _entityService = null!;

    // templates
    public GameObject genericBlastPrefab = null!, arrowPrefab = null!, spearPrefab = null!, energyPrefab = null!,
        rankCirclePrefab = null!, energyExplosionPrefab = null!, deathExplosionPrefab = null!;
    /// <summary>
    /// Templates checked at each level load. Each needs a BlastController, since IsUsed counts a
    /// template without one as unused and no instance or pool would be made from it.
    /// </summary>
    public GameObject honeycombPrefab = null!, mageBlastPrefab = null!, magePortalPrefab = null!, phoenixBlastPrefab = null!,
        whiteSmokePrefab = null!, turretBlastPrefab = null!, cannonBlastPrefab = null!, turretExplosionPrefab = null!,
        cannonExplosionPrefab = null!, bloodPrefab = null!, soulPrefab = null!, apparitionRayPrefab = null!, boltPrefab = null!,
        lightningEffectPrefab = null!, hurricanePrefab = null!;

    GameObject _arrow = null!, _spear = null!, _energyExplosion = null!;
    /// <summary>
    /// Null while the loaded level has no use for the effect, so code that reads these must allow
    /// for null.
    /// </summary>
    GameObject? _honeycomb, _mageBlast, _magePortal, _phoenixBlast, _whiteSmoke, _turretBlast, _cannonBlast, _turretExplosion,
        _cannonExplosion, _bolt, _lightningEffect;
    ObjectPool _energyBlastsPool = null!, _genericBlastsPool = null!, _rankCirclesPool = null!, _deathExplosionPool = null!;
    /// <summary>
    /// Null until a level first uses the effect. Afterwards the reference stays even when
    /// DestroyAll has run, so a non-null pool is no proof that it holds objects.
    /// </summary>
    ObjectPool? _bloodBlastsPool, _soulBlastsPool, _apparitionRaysPool, _hurricanePool;

    public TextMesh immunityProcLabel = null!;

    /// <summary>
    /// OnAnyBlast tests these lists in a fixed order by card name, except whiteSmokeUsers, which
    /// OnAnyTransformationBlast reads.
    /// </summary>
    public List<CardAsset> arrowUsers = new(), spearUsers = new(), boltUsers = new(), magePortalUsers = new(),
        whiteSmokeUsers = new(), cannonballUsers = new();
    public CardAsset? treefolkBoss, turret, lightningGolem;

    public float circleInitialDelay = 0.1f, rankFadeInTime = 0.15f, circleHangDuration = 0.45f, circleScaleDuration = 0.3f;

    public GameObject arrow => _arrow;
    public GameObject spear => _spear;
    public ObjectPool energyBlastsPool => _energyBlastsPool;
    public ObjectPool genericBlastsPool => _genericBlastsPool;
    public ObjectPool rankCirclesPool => _rankCirclesPool;
    public ObjectPool deathExplosionPool => _deathExplosionPool;
    public ObjectPool? bloodBlastsPool => _bloodBlastsPool;
    public ObjectPool? soulBlastsPool => _soulBlastsPool;
    public ObjectPool? apparitionRaysPool => _apparitionRaysPool;
    public ObjectPool? hurricanePool => _hurricanePool;
    public GameObject? honeycomb => _honeycomb;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        _entityService = EntityService.singleton;
        _contexts.AddAnyListeners(this);
    }

    /// <summary>
    /// Makes what is needed whatever the level holds, so these templates carry no BlastController
    /// and are never checked for use.
    /// </summary>
    protected override void Start()
    {
        // Sitting on the board root lets children use local positions measured from the root.
        // Without a published root the object stays at the world origin.
        var root = _contexts.refs.hasBoardRoot ? _contexts.refs.boardRoot.pos : Vector2.Zero;
        transform.position = new Vector3(root, 0);
        _arrow = CreateProjectile(arrowPrefab);
        _spear = CreateProjectile(spearPrefab);
        _energyExplosion = CreateProjectile(energyExplosionPrefab);
        _energyBlastsPool = new ObjectPool(transform, energyPrefab, 2);
        _genericBlastsPool = new ObjectPool(transform, genericBlastPrefab, 1);
        _rankCirclesPool = new ObjectPool(transform, rankCirclePrefab, 3);
        _deathExplosionPool = new ObjectPool(transform, deathExplosionPrefab, 3);
    }

    /// <summary>
    /// The copy is a child of this object and starts hidden; whoever launches it has to activate
    /// it.
    /// </summary>
    public GameObject CreateProjectile(GameObject template)
    {
        var go = GameObject.Instantiate(template, transform);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Null before a level is loaded, which leaves IsUsed with only the acquired abilities to go
    /// by.
    /// </summary>
    LevelAsset? loadedLevel => _contexts.refs.hasLoadedLevel ? _contexts.refs.loadedLevel.asset : null;

    bool IsUsed(GameObject template) =>
        template.GetComponent<BlastController>() is { } c && c.IsUsedInThisLevel(_contexts, loadedLevel);

    /// <summary>
    /// Brings the slot in line with the level: used and missing creates, used and present keeps the
    /// instance, unused destroys it and clears the slot.
    /// </summary>
    public void CreateBlastIfNeeded(GameObject template, ref GameObject? slot)
    {
        if (IsUsed(template))
        {
            // Tests Exists rather than null, because a slot can still refer to an object that has
            // been destroyed.
            if (!GameObject.Exists(slot)) slot = CreateProjectile(template);
        }
        else if (slot != null)
        {
            GameObject.Destroy(slot);
            slot = null;
        }
    }

    /// <summary>
    /// Same rule as CreateBlastIfNeeded for a pool of n objects, but an unused pool is emptied and
    /// its reference kept.
    /// </summary>
    public void CreateBlastsIfNeeded(GameObject template, ref ObjectPool? pool, int n)
    {
        if (IsUsed(template))
        {
            // A kept reference may belong to an emptied pool, so the count decides as well: below
            // 1, a new pool is built.
            if (pool == null || pool.N < 1) pool = new ObjectPool(transform, template, n);
        }
        else pool?.DestroyAll();
    }

    /// <summary>
    /// Hides what may still be in flight from the previous level, then matches the optional effects
    /// to the new one. The loaded level must already be published in refs, because the usage checks
    /// read it there.
    /// </summary>
    public void OnAnyLoadLevel(GameEntity entity, int level)
    {
        _energyBlastsPool.DeactivateAll();
        _genericBlastsPool.DeactivateAll();
        _arrow.SetActive(false);
        _spear.SetActive(false);
        immunityProcLabel.gameObject.SetActive(false);

        CreateBlastIfNeeded(honeycombPrefab, ref _honeycomb);
        CreateBlastIfNeeded(mageBlastPrefab, ref _mageBlast);
        CreateBlastIfNeeded(magePortalPrefab, ref _magePortal);
        CreateBlastIfNeeded(phoenixBlastPrefab, ref _phoenixBlast);
        CreateBlastIfNeeded(whiteSmokePrefab, ref _whiteSmoke);
        CreateBlastIfNeeded(turretBlastPrefab, ref _turretBlast);
        CreateBlastIfNeeded(cannonBlastPrefab, ref _cannonBlast);
        CreateBlastIfNeeded(turretExplosionPrefab, ref _turretExplosion);
        CreateBlastIfNeeded(cannonExplosionPrefab, ref _cannonExplosion);
        CreateBlastIfNeeded(boltPrefab, ref _bolt);
        CreateBlastIfNeeded(lightningEffectPrefab, ref _lightningEffect);

        CreateBlastsIfNeeded(bloodPrefab, ref _bloodBlastsPool, 2);
        CreateBlastsIfNeeded(soulPrefab, ref _soulBlastsPool, 2);
        CreateBlastsIfNeeded(apparitionRayPrefab, ref _apparitionRaysPool, 4);
        CreateBlastsIfNeeded(hurricanePrefab, ref _hurricanePool, 1);
    }

    /// <summary>
    /// Compares names rather than assets because a transformation event brings only the former
    /// name, not a card. An empty list gives false.
    /// </summary>
    static bool NamedIn(string name, List<CardAsset> cards)
    {
        foreach (var c in cards)
            if (c.name == name) return true;
        return false;
    }

    /// <summary>
    /// Hurricane, Strength and Energy are settled by type and return, whatever card the source is.
    /// Other types go by the source's card name, where the first match wins: a card in both
    /// arrowUsers and spearUsers would launch an arrow.
    /// </summary>
    public void OnAnyBlast(GameEntity entity, int value, BlastType type, GameEntity source, GameEntity target)
    {
        switch (type)
        {
            case BlastType.Hurricane:
                LaunchHurricane(source, target);
                return;
            case BlastType.Strength:
                // The ray is given the target's position first and the source's second, the
                // reverse of the other launches here.
                ShowApparitionRay(PositionOf(target), PositionOf(source));
                return;
            case BlastType.Energy:
                // Card to hero uses LaunchEnergy; card to card uses the turret's blast if the
                // source has an ability; the rest, such as hero to card, flies straight. A pooled
                // object is taken inside the chosen branch, so the turret case takes none.
                if (!source.isHero && target.isHero) LaunchEnergy(source, _energyBlastsPool.GetFreeObject());
                else if (!source.isHero && !target.isHero && source.hasAbility) LaunchTurretBlast(source, target);
                else LaunchEnergyStraight(source, target, _energyBlastsPool.GetFreeObject());
                return;
        }

        var name = source.hasCard ? source.card.obj.name : null;
        // The null test has to come first: a source without a card would otherwise equal
        // treefolkBoss?.name when that card is absent, as null == null is true.
        if (name == null) LaunchSimpleBlast(_genericBlastsPool, value, type, source, target);
        else if (NamedIn(name, arrowUsers)) LaunchArrow(source, target);
        else if (NamedIn(name, spearUsers)) LaunchSpear(source, target);
        else if (NamedIn(name, boltUsers)) LaunchBolt(source, target);
        else if (name == treefolkBoss?.name) LaunchHoneycomb(source, target);
        else if (NamedIn(name, magePortalUsers)) LaunchMageBlast(source, target);
        else if (name == turret?.name) LaunchTurretBlast(source, target);
        else if (NamedIn(name, cannonballUsers)) LaunchCannonBlast(source, target);
        else if (name == lightningGolem?.name) LaunchLightning(target, value > 0);
        else LaunchSimpleBlast(_genericBlastsPool, value, type, source, target);
    }

    public void OnAnySoulBlast(GameEntity entity, Vector2 source, Vector2 target) => LaunchSoulBlast(source, target);

    public void OnAnyBloodBlast(GameEntity entity, Vector2 source, Vector2 target) => LaunchBloodBlast(source, target);

    public void OnAnyImmunityProc(GameEntity entity)
    {
        if (entity.isDead || !entity.hasView) return;
        ShowImmunityLabel(entity);
    }

    public void OnAnyRankChangeCircle(GameEntity entity) => ShowRankCircle(entity);

    public void OnAnyPhoenixExplosion(GameEntity entity, GameEntity source) => BurstPhoenix(source);

    public void OnAnyTransformationBlast(GameEntity entity, string originalName)
    {
        // Goes by the name before the change, since the entity may already carry its new card.
        if (originalName == "" || NamedIn(originalName, whiteSmokeUsers)) DeploySmoke(PositionOf(entity));
    }

    public void OnAnyOnDeathExplosion(GameEntity entity, GameEntity source)
    {
        // The burst is placed by the source's view, so without one there is neither sound nor
        // effect.
        if (!source.hasView) return;
        PlaySound(b => b.deathExplosion);
        var p = source.view.obj.transform.localPosition;
        // An offense source gets two bursts, 0.25 above and 0.25 below its centre, though the
        // sound plays once.
        if (source.isOffense)
        {
            DeployDeathExplosionAt(p + new Vector3(0, 0.25f, 0));
            DeployDeathExplosionAt(p - new Vector3(0, 0.25f, 0));
        }
        else DeployDeathExplosionAt(p);
    }

    public void OnAnyGameOver(GameEntity entity, GameOverStates state)
    {
        var game = _contexts.game;
        // Energy flies only after a victory in Endless mode while the stage is not yet completed.
        if (state != GameOverStates.Victory || !game.hasGameMode || game.gameMode.mode != GameModes.Endless || game.isEndlessStageCompleted) return;
        var refs = _contexts.refs;
        var setups = refs.hasDraftManager ? refs.draftManager.value.startingSetups : [];
        var depth = game.hasEndlessDepth ? game.endlessDepth.value : 0;
        // A depth outside the list gives 0, and so does a missing draft manager, whose list is
        // empty; the loop below then starts nothing.
        var amount = depth >= 0 && depth < setups.Count ? setups[depth].structure.restoreEnergyAmount : 0;
        for (var n = 0; n < amount; n++)
        {
            // The lambda runs after the loop has moved on, and a for variable is shared by all its
            // lambdas. Without this copy, each projectile would get the final n.
            var k = n;
            StartCoroutine(After(transitionDelayBase + k * transitionEnergyDelay, () => LaunchTransitionProjectile(k)));
        }
    }

    public static Color GetColorByType(BlastType type) => type switch
    {
        BlastType.Damage => new Color(1, 0, 0, 1),
        BlastType.Energy => new Color(0.5f, 0.5f, 0.5f, 1),
        BlastType.Heal => new Color(0, 1, 0, 1),
        BlastType.Stun => new Color(1, 0, 1, 1),
        _ => new Color(0, 0, 0, 1),
    };

    /// <summary>
    /// Only Damage and Heal follow the palette, falling back to plain red and green without one.
    /// Energy and Stun differ from GetColorByType: yellow instead of grey, and grey instead of
    /// magenta.
    /// </summary>
    public Color GetBackgroundColorByType(BlastType type)
    {
        var palette = _contexts.refs.hasPalette ? _contexts.refs.palette.value : null;
        return type switch
        {
            BlastType.Damage => palette?.redBlast ?? new Color(1, 0, 0, 1),
            BlastType.Energy => new Color(1, 0.92156863f, 0.015686275f, 1),
            BlastType.Heal => palette?.greenBlast ?? new Color(0, 1, 0, 1),
            BlastType.Stun => new Color(0.5f, 0.5f, 0.5f, 1),
            _ => new Color(0, 0, 0, 1),
        };
    }
}
