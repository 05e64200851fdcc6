/*
 * Answers events of the game context with marks over cards and places. Awake registers the
 * listeners and Start builds the two frames, the auras and the two marker pools that the callbacks
 * use, so Start must have run before the first event that shows or hides a mark. Activation and
 * elevation share the frames through Grow and Shrink, while choices and flashes take markers from
 * the pools. Frames and auras are hung under the card's view and are reused, so ResetMarker first
 * undoes what their last use left behind.
 */
using System.Numerics;
using Velmora.Art;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora;

/// <summary>
/// The marks of what the rules are doing: a frame that grows over the card whose effect is activating (or that is
/// elevated), three expanding auras, an input marker over every place the player may choose, and a short flash
/// over a targeted card.
/// </summary>
public sealed class ActivationMarkerController : Behaviour, IAnyActivationListener, IAnyActivationRemovedListener,
    IAnyCurrentScreenListener, IAnyLoadLevelListener, IAnyDraftingListener, IAnyElevatedListener, IAnyElevatedRemovedListener,
    IAnyActivationFadeOutListener, IAnyActivationAuraListener, IAnyRequestingInputListener, IAnyRequestingInputRemovedListener,
    IAnyFlashTargetListener
{
    public const int AURAS = 3;
    public const int MARKER_POOL = 4;

    Contexts _contexts = null!;
    GameObject _currentMarker = null!;
    /// <summary>
    /// The frame used before the current one. With two of them, the old frame can finish shrinking
    /// on its card while the new one already grows on another.
    /// </summary>
    GameObject _prevMarker = null!;
    readonly List<GameObject> _activationAuras = new();
    ObjectPool<InputMarkerController> _landingMarkers = null!;
    ObjectPool<InputMarkerController> _targetMarkers = null!;
    /// <summary>
    /// The marker over the chosen target, which outlives the others for its closing animation; null
    /// when nothing was selected or no marker lay over it.
    /// </summary>
    InputMarkerController? _markerOverSelected;

    public GameObject activationMarkerPrefab = null!;
    public GameObject landingMarkerPrefab = null!;
    public GameObject targetMarkerPrefab = null!;
    /// <summary>
    /// Size a frame grows to, relative to the card's view, and also the size an aura starts from.
    /// </summary>
    public float scale = 1.06f;
    public float scaleInTime = 0.2f;
    public float auraInitialDelay = 0.05f;
    public float auraBetweenDelay = 0.15f;
    public float auraScale = 1.35f;
    /// <summary>
    /// Names of cards whose requests show the plain sign even when the card has an icon.
    /// </summary>
    public List<string> useSimpleIcons = new();

    public GameObject currentMarker => _currentMarker;
    public GameObject prevMarker => _prevMarker;
    public IReadOnlyList<GameObject> auras => _activationAuras;
    public ObjectPool<InputMarkerController> landingMarkers => _landingMarkers;
    public ObjectPool<InputMarkerController> targetMarkers => _targetMarkers;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        _contexts.AddAnyListeners(this);
    }

    protected override void Start()
    {
        _currentMarker = GameObject.Instantiate(activationMarkerPrefab, transform);
        _prevMarker = GameObject.Instantiate(activationMarkerPrefab, transform);
        _landingMarkers = new ObjectPool<InputMarkerController>(transform, landingMarkerPrefab, MARKER_POOL);
        _targetMarkers = new ObjectPool<InputMarkerController>(transform, targetMarkerPrefab, MARKER_POOL);
        _currentMarker.SetActive(false);
        _prevMarker.SetActive(false);
        for (var i = 1; i <= AURAS; i++)
        {
            var aura = GameObject.Instantiate(activationMarkerPrefab, transform);
            aura.name = "Aura" + i;
            var sprites = aura.GetComponentsInChildren<SpriteRenderer>(true);
            if (sprites.Count > 0) sprites[0].sortingLayerName = ViewTemplates.OnTopLayer;
            // an aura is the marker's edge alone: the rest of the picture would cover the card from above
            for (var k = 1; k < sprites.Count; k++) sprites[k].gameObject.SetActive(false);
            aura.SetActive(false);
            _activationAuras.Add(aura);
        }
    }

    /// <summary>
    /// Brings a frame or aura back to full size and colour at the centre of the entity's view.
    /// Tweens are stopped first, so a shrink or pulse still running can't go on changing the marker
    /// after its reset. An entity without a view leaves the marker under its present parent.
    /// </summary>
    static void ResetMarker(GameObject marker, GameEntity entity)
    {
        marker.transform.DOKill();
        marker.SetActive(true);
        marker.transform.SetUniformScale(1f);
        if (entity.hasView) marker.transform.SetParent(entity.view.obj.transform, false);
        marker.transform.localPosition = Vector3.Zero;
        marker.transform.localRotation = 0;
        foreach (var r in marker.GetComponentsInChildren<SpriteRenderer>(true))
        {
            // Fades are started on the renderers and not on the transform, so they have to be
            // stopped here separately, before the colour is restored.
            Tweens.Kill(r);
            r.color = Color.white;
        }
    }

    void Grow(GameEntity entity)
    {
        // A hero gets no frame, and leaving before the swap keeps the current frame as it was.
        if (entity.isHero) return;
        (_currentMarker, _prevMarker) = (_prevMarker, _currentMarker);
        var marker = _currentMarker;
        ResetMarker(marker, entity);
        marker.transform.DOScale(scale, scaleInTime).OnComplete(() =>
        {
            // The entity may have been destroyed while the frame grew, so it is checked again at
            // the end. If it waits for a choice, the frame pulses without end, until the next
            // reset, shrink or hide kills the tween.
            if (entity.isEnabled && entity.hasRequestingInput)
                marker.transform.DOPunchScale(new Vector3(0.03f * scale, 0.03f * scale, 0.03f * scale), 1.8f, 1, 1)
                    .SetEase(Ease.Linear).SetLoops(-1);
        });
    }

    /// <summary>
    /// Lets the current frame go back to size 1 and then hides it. For a destroyed entity it is
    /// hidden at once, as there is no card left to shrink onto.
    /// </summary>
    void Shrink(GameEntity entity)
    {
        var marker = _currentMarker;
        if (!entity.isEnabled)
        {
            marker.transform.DOKill();
            marker.SetActive(false);
            return;
        }
        marker.transform.DOKill();
        marker.transform.DOScale(1f, scaleInTime).OnComplete(() => marker.SetActive(false));
    }

    /// <summary>
    /// Clears both frames without animation when a draft, a screen or a level begins, since the
    /// cards they lay over may no longer matter.
    /// </summary>
    void HideMarkers()
    {
        foreach (var m in new[] { _currentMarker, _prevMarker })
        {
            m.transform.DOKill();
            m.SetActive(false);
        }
    }

    public void OnAnyActivation(GameEntity entity) => Grow(entity);
    public void OnAnyElevated(GameEntity entity) => Grow(entity);
    public void OnAnyActivationRemoved(GameEntity entity) => Shrink(entity);
    public void OnAnyElevatedRemoved(GameEntity entity) => Shrink(entity);
    public void OnAnyDrafting(GameEntity entity, Queue<DraftStepTypes> queue) => HideMarkers();
    public void OnAnyCurrentScreen(GameEntity entity, GameScreens screen) => HideMarkers();
    public void OnAnyLoadLevel(GameEntity entity, int level) => HideMarkers();

    /// <summary>
    /// Fades the current frame over twice the timing of DieEffect. The frame stays active though
    /// invisible; the next ResetMarker gives it back its colour.
    /// </summary>
    public void OnAnyActivationFadeOut(GameEntity entity)
    {
        foreach (var r in _currentMarker.GetComponentsInChildren<SpriteRenderer>(true))
            r.DOFade(0f, 2 * EffectsTimings.GetTiming(typeof(DieEffect))).SetEase(Ease.Linear);
    }

    public void OnAnyActivationAura(GameEntity entity)
    {
        var t = EffectsTimings.defaultTiming;
        // The auras follow one another like ripples: with the default delays they start after
        // 0.05, 0.2 and 0.35 s. Each grows from scale to auraScale in t while its fade, begun at
        // the same moment, takes 1.4t, so it is still fading when the growth stops.
        for (var i = 0; i < _activationAuras.Count; i++)
        {
            var aura = _activationAuras[i];
            ResetMarker(aura, entity);
            // Must follow ResetMarker, which sets the size to 1; an aura starts at the size of the
            // grown frame.
            aura.transform.SetUniformScale(scale);
            var seq = Tweens.Sequence()
                .AppendInterval(auraInitialDelay + auraBetweenDelay * i)
                .Append(aura.transform.DOScale(auraScale, t).SetEase(Ease.Linear));
            if (aura.GetComponentInChildren<SpriteRenderer>(true) is { } r) seq.Join(r.DOFade(0f, 1.4f * t).SetEase(Ease.Linear));
            seq.Play();
        }
    }

    ObjectPool<InputMarkerController> PoolFor(InputRequestType type) => type == InputRequestType.Target ? _targetMarkers : _landingMarkers;

    /// <summary>
    /// Puts a marker over each entity that is a potential target at this moment, so the targets
    /// must be flagged before the request is announced. Targets added later get no marker from it.
    /// </summary>
    public void OnAnyRequestingInput(GameEntity entity, InputRequestType inputType)
    {
        var pool = PoolFor(inputType);
        var card = entity.hasCard ? entity.card.obj : null;
        var iconOverride = ArtLibrary.Get(card?.icon);
        // a card without an icon of its own shows the plain sign rather than an empty marker
        var useDefault = card != null && useSimpleIcons.Contains(card.name) || iconOverride == null;
        var x = entity.hasPosition ? entity.position.value.X : 0;
        foreach (var p in _contexts.game.GetGroup(GameMatcher.PotentialTarget).GetEntities())
        {
            var marker = pool.GetFreeObject();
            marker.overEntity = p;
            marker.gameObject.SetActive(true);
            var pos = p.hasPosition ? p.position.value : Vector2.Zero;
            marker.transform.localPosition = new Vector3(pos, 0);
            // The first argument tells whether the place lies left of the requesting entity: with
            // the request at x = 2, a place at x = 0 is flipped, and one at x = 2 or 3 is not. A
            // request without a position counts as x = 0.
            marker.PumpIn(pos.X < x, iconOverride, useDefault);
        }
    }

    public void OnAnyRequestingInputRemoved(GameEntity entity)
    {
        // The chosen marker is looked up before the pools are emptied, in both of them, because
        // the request may have been for a target or for a landing place.
        var selected = _contexts.game.selectedTargetEntity;
        _markerOverSelected = selected == null ? null
            : _targetMarkers.GetMatchingObjectOrDefault(m => m.overEntity == selected, true)
              ?? _landingMarkers.GetMatchingObjectOrDefault(m => m.overEntity == selected, true);
        _targetMarkers.DeactivateAll();
        _landingMarkers.DeactivateAll();
        if (_markerOverSelected == null) return;
        // DeactivateAll has just hidden this marker too, so it is shown again; SelectedPump plays
        // its closing animation and hides it at the end.
        _markerOverSelected.gameObject.SetActive(true);
        _markerOverSelected.SelectedPump();
    }

    /// <summary>
    /// Borrows a marker from the target pool, outside of any request, and shows the plain sign. The
    /// marker hides itself at the end of PumpInOut.
    /// </summary>
    public void OnAnyFlashTarget(GameEntity entity)
    {
        var marker = _targetMarkers.GetFreeObject();
        marker.overEntity = entity;
        marker.gameObject.SetActive(true);
        var pos = entity.hasPosition ? entity.position.value : Vector2.Zero;
        marker.transform.localPosition = new Vector3(pos, 0);
        marker.PumpInOut(null, true);
    }
}
