using System.Collections;
using System.Numerics;
using Velmora.Ecs;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora;

/// <summary>
/// The hero view with its figure's animations (idle with blinks, telekinesis while the player drags, a jerk when
/// hit), the last-energy state and the stalemate warning. The only state it writes is the last-energy flag and
/// the clearing of the reinforcements flag.
/// </summary>
public sealed class HeroFigureView : HeroView, IAnyTooltipListener, IAnyTooltipRemovedListener, IAnyStalemateListener,
    IAnyStalemateRemovedListener, IAnyGameOverListener, IAnyDraggingListener, IAnyDraggingRemovedListener,
    IAnyLoadLevelListener, IAnyReinforcementsListener, IAnyAttackingHeroListener
{
    public const string idle = "Idle";
    public const string idleBlink = "Idle_blink";
    public const string telekinesis = "telekines_idle";
    public const string telekinesisIn = "telekines_start";
    public const string telekinesisOut = "telekines_end";

    public const string LastEnergyParameter = "LastEnergy";
    public const string LastEnergyReinforcementsTrigger = "LastEnergyReinforcements";
    public const string GainTrigger = "Gain";

    public SkeletonAnimation skeletonAnimation = null!;
    public SpriteAnimator animator = null!;
    public SpriteAnimator? energyCircleAnimator;
    public GameObject? glareBackground, glareHalo;

    AnimationState figureState => skeletonAnimation.AnimationState;

    /// <summary>Adds the figure, the animators and the glares to the hero template.</summary>
    public static void BuildFigure(HeroFigureView view, GameObject root)
    {
        var figure = new GameObject("Skeleton", view.heroPanel.transform);
        var skeleton = figure.AddComponent<SkeletonAnimation>();
        skeleton.DefineAnimation(idle, 2.4f);
        skeleton.DefineAnimation(idleBlink, 0.4f);
        skeleton.DefineAnimation(telekinesisIn, 0.5f);
        skeleton.DefineAnimation(telekinesis, 1.2f);
        skeleton.DefineAnimation(telekinesisOut, 0.5f);
        view.skeletonAnimation = skeleton;

        var animator = root.AddComponent<SpriteAnimator>();
        animator.AddState("Normal");
        animator.AddState("LastEnergy");
        animator.AddState("Reinforced", 1f, "Normal");
        animator.defaultState = "Normal";
        animator.AddBoolTransition("Normal", LastEnergyParameter, true, "LastEnergy");
        animator.AddBoolTransition("LastEnergy", LastEnergyParameter, false, "Normal");
        animator.AddTriggerTransition(null, LastEnergyReinforcementsTrigger, "Reinforced");
        view.animator = animator;

        var circle = view.heroEnergyCircle;
        var gain = circle.AddComponent<SpriteAnimator>();
        gain.AddState("Still");
        gain.AddState("Gain", 0.4f, "Still");
        gain.defaultState = "Still";
        gain.AddTriggerTransition(null, GainTrigger, "Gain");
        view.energyCircleAnimator = gain;

        view.glareBackground = Glare(circle, "GlareBackground", 0.01f);
        view.glareHalo = Glare(circle, "GlareHalo", -0.005f);
    }

    static GameObject Glare(GameObject circle, string name, float z)
    {
        var g = new GameObject(name, circle.transform);
        g.transform.localPosition = new Vector3(0, 0, z);
        var r = g.AddComponent<SpriteRenderer>();
        r.sprite = Art.ArtLibrary.Get("energy_circle");
        r.color = new Color(1f, 0.9f, 0.5f, 0.35f);
        r.sortingLayerName = circle.GetComponent<SpriteRenderer>()?.sortingLayerName ?? "OnTop";
        return g;
    }

    public override void Link(IEntity entity, IContext context)
    {
        base.Link(entity, context);
        var e = (GameEntity)entity;
        e.AddAnyTooltipListener(this);
        e.AddAnyTooltipRemovedListener(this);
        e.AddAnyStalemateListener(this);
        e.AddAnyStalemateRemovedListener(this);
        e.AddAnyGameOverListener(this);
        e.AddAnyLoadLevelListener(this);
        e.AddAnyReinforcementsListener(this);
        e.AddAnyAttackingHeroListener(this);
        // one holder of the drag registrations for every link: a new one on each link would call this view
        // once more per drag and keep growing over a session
        if (_dragHolder is { isEnabled: true } held && held.creationIndex == _dragHolderIndex && held.hasAnyDraggingListener) return;
        var holder = _contexts.input.CreateEntity();
        holder.AddAnyDraggingListener(this);
        holder.AddAnyDraggingRemovedListener(this);
        _dragHolder = holder;
        _dragHolderIndex = holder.creationIndex;
    }

    InputEntity? _dragHolder;
    // entities are pooled: the index tells the holder from a later entity that reuses the same object
    int _dragHolderIndex;

    public override void UpdateRank()
    {
        base.UpdateRank();
        CheckLastEnergy();
    }

    /// <summary>Last energy: the hero's rank is below 2 and the game is not over.</summary>
    public void CheckLastEnergy()
    {
        var game = _contexts.game;
        var hero = game.heroEntity;
        var last = hero is { hasRank: true } && hero.rank.value < 2 && !game.hasGameOver;
        animator.SetBool(LastEnergyParameter, last);
        if (game.isLastEnergyProc != last) game.isLastEnergyProc = last;
    }

    /// <summary>For an animation event: the energy circle's gain.</summary>
    public void GainEnergyAnimation() => energyCircleAnimator?.SetTrigger(GainTrigger);

    public void SetSortingLayerEnergyCircle(string layer, int order)
    {
        if (heroEnergyCircle.GetComponent<SpriteRenderer>() is { } circle)
        {
            circle.sortingLayerName = layer;
            circle.sortingOrder = order;
        }

        rankLabel.sortingLayerName = layer;
        rankLabel.sortingOrder = order;
        foreach (var glare in new[] { glareBackground, glareHalo })
            if (glare?.GetComponent<SpriteRenderer>() is { } r)
            {
                r.sortingLayerName = layer;
                r.sortingOrder = order;
            }
    }

    public void AddIdleWithBlinks()
    {
        foreach (var name in new[] { idle, idleBlink, idleBlink, idle, idleBlink, idle, idleBlink })
            figureState.AddAnimation(0, name, false, 0);
        figureState.AddAnimation(0, idle, true, 0);
    }

    public void AddAfterHitBlinks()
    {
        for (var i = 0; i < 3; i++) figureState.AddAnimation(0, idleBlink, false, 0);
    }

    public IEnumerator JerkAfterDelay(float d)
    {
        yield return new WaitForSeconds(d);
        figureState.SetAnimation(0, telekinesisIn, false).timeScale = 3.5f;
        figureState.AddAnimation(0, telekinesisOut, false, 0).timeScale = 1.75f;
        AddAfterHitBlinks();
        AddIdleWithBlinks();
    }

    public void OnAnyTooltip(GameEntity entity, TooltipType type)
    {
        SetSortingLayerEnergyCircle(ViewTemplates.BoardLayer, 0);
        stalemateWarning?.SetActive(false);
    }

    public void OnAnyTooltipRemoved(GameEntity entity)
    {
        Tweens.Sequence()
            .AppendInterval(EffectsTimings.zoomInTime)
            .AppendCallback(() =>
            {
                SetSortingLayerEnergyCircle(ViewTemplates.OnTopLayer, 1);
                stalemateWarning?.SetActive(_contexts.game.isStalemate);
            })
            .Play();
    }

    public void OnAnyStalemate(GameEntity entity) => stalemateWarning?.SetActive(true);

    public void OnAnyStalemateRemoved(GameEntity entity) => stalemateWarning?.SetActive(false);

    public void OnAnyGameOver(GameEntity entity, GameOverStates state)
    {
        animator.SetBool(LastEnergyParameter, false);
        _contexts.game.isLastEnergyProc = false;
        stalemateWarning?.SetActive(false);
        if (state != GameOverStates.Victory) figureState.SetEmptyAnimations(1f);
    }

    public void OnAnyDragging(InputEntity entity)
    {
        figureState.SetAnimation(0, telekinesisIn, false);
        figureState.AddAnimation(0, telekinesis, true, 0);
        if (_contexts.game.abilityDragEntity is { isHero: true }) stalemateWarning?.SetActive(true);
    }

    public void OnAnyDraggingRemoved(InputEntity entity)
    {
        var current = figureState.GetCurrent(0);
        figureState.SetAnimation(0, current?.animationName == telekinesisIn ? idle : telekinesisOut, false);
        AddIdleWithBlinks();
        if (!_contexts.game.isStalemate) stalemateWarning?.SetActive(false);
    }

    public void OnAnyLoadLevel(GameEntity entity, int level)
    {
        var shown = !(_contexts.game.hasGameMode && _contexts.game.gameMode.mode == GameModes.Puzzle);
        heroEnergyCircle.SetActive(shown);
        glareBackground?.SetActive(shown);
        glareHalo?.SetActive(shown);
        AddIdleWithBlinks();
    }

    public void OnAnyReinforcements(GameEntity entity)
    {
        animator.SetTrigger(LastEnergyReinforcementsTrigger);
        _contexts.game.isReinforcements = false;
    }

    public void OnAnyAttackingHero(GameEntity entity)
    {
        if (isActiveAndEnabled) StartCoroutine(JerkAfterDelay(0.8f * EffectsTimings.GetTiming(typeof(HitHeroEffect))));
    }
}

/// <summary>Relays two of the hero view's operations to animation events.</summary>
public sealed class ButtonEnergyController : Behaviour
{
    public HeroFigureView heroView = null!;

    public void UpdateRank() => heroView.UpdateRank();

    public void CheckLastEnergy() => heroView.CheckLastEnergy();
}
