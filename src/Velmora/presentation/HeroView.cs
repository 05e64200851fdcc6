using System.Numerics;
using Velmora.Ecs;
using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The one view of the hero entity: the figure with its energy label and panel. It stays in the scene when its
/// entity goes and is linked again to the next hero. The figure's poses and the last-energy state build on this.
/// </summary>
public class HeroView : View, IRankListener, IDelayedRankChangeRemovedListener, IAnyCurrentScreenListener
{
    protected Contexts _contexts = null!;
    protected EffectsProcessor? _effProc;
    protected BoxCollider2D _collider = null!;

    public GameObject heroPanel = null!;
    public TextMesh rankLabel = null!;
    public GameObject heroEnergyCircle = null!;
    public GameObject? stalemateWarning;
    public SpriteRenderer? figure;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        _collider = gameObject.GetComponent<BoxCollider2D>() ?? gameObject.AddComponent<BoxCollider2D>();
        _effProc = _contexts.refs.hasEffectsProcessor ? _contexts.refs.effectsProcessor.obj : null;
    }

    public override void Link(IEntity entity, IContext context)
    {
        base.Link(entity, context);
        var e = (GameEntity)entity;
        e.AddAnyCurrentScreenListener(this);
    }

    public virtual void Initialize(GameEntity entity)
    {
        var refs = _contexts.refs;
        var root = refs.hasHeroRoot ? refs.heroRoot.pos : entity.hasPosition ? entity.position.value : Vector2.Zero;
        transform.localPosition = new Vector3(root.X, root.Y, 0);
        rankLabel.text = entity.hasRank ? entity.rank.value.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        if (_contexts.game.hasCurrentScreen) OnAnyCurrentScreen(_contexts.game.currentScreenEntity!, _contexts.game.currentScreen.screen);
        stalemateWarning?.SetActive(false);
        PlaceBubble();
    }

    /// <summary>The bubble's height over the hero: just above it, or above the ability row where that has its own line over the hero.</summary>
    public const float BubbleY = 1.05f;

    public void PlaceBubble()
    {
        if (stalemateWarning == null) return;
        var refs = _contexts.refs;
        var y = BubbleY;
        if (refs.hasAbilityRoot && refs.hasHeroRoot && MathF.Abs(refs.abilityRoot.pos.X - refs.heroRoot.pos.X) < 0.01f)
            y = MathF.Max(y, refs.abilityRoot.pos.Y - refs.heroRoot.pos.Y + Art.EffectArt.AbilityPieceSize / 2 + Art.EffectArt.AbilityTrayPadding
                             + Art.ArtLibrary.HeroBubbleSize.Y / 2 + 0.05f);
        var p = stalemateWarning.transform.localPosition;
        stalemateWarning.transform.localPosition = new Vector3(p.X, y, p.Z);
    }

    public override void UnlinkAndDeactivate()
    {
        gameObject.GetComponent<EntityLink>()?.Unlink();
        Reset();
        heroPanel.SetActive(false);
    }

    public virtual void OnRank(GameEntity entity, int value)
    {
        if (entity.hasDelayedRankChange) return;
        UpdateRank();
    }

    public virtual void OnDelayedRankChangeRemoved(GameEntity entity) => UpdateRank();

    public virtual void OnAnyCurrentScreen(GameEntity entity, GameScreens screen) => heroPanel.SetActive(screen == GameScreens.Game);

    public virtual void UpdateRank()
    {
        var hero = _contexts.game.heroEntity;
        if (hero == null || !hero.hasRank) return;
        rankLabel.text = hero.rank.value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Pump(rankLabel.transform, 1.125f, 0.15f);
    }

    /// <summary>Hides the panel; the view's own object stays active.</summary>
    public void HidePanel() => heroPanel.SetActive(false);
}
