/*
 * Builds the master objects from which the board's views are copied. Each property builds its
 * template on first read, under a lock, and returns that same object from then on, so changing a
 * template affects the copies made later. The Build methods hang child objects under a root by way
 * of Sprite and Label, and store them in the fields of the view component, which works with them
 * afterwards. What covers what is settled by sorting layer, then sorting order, then depth in
 * multiples of Layer.
 */
using System.Numerics;
using Velmora.Art;
using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The board view templates, built by code once per process: the card, slot, ability piece and hero. The sprites
/// they start with are placeholders that the views replace from the entity's state.
/// </summary>
public static class ViewTemplates
{
    public const string BoardLayer = "Board";
    public const string OnTopLayer = "OnTop";

    /// <summary>
    /// Keeps two threads from building the same template twice. _chains is covered too, since it is
    /// written only in BuildCard, which runs inside the card getter's lock.
    /// </summary>
    static readonly object Gate = new();
    static GameObject? _card, _slot, _ability, _hero, _chains;

    /// <summary>The sorting layers of the board, back to front.</summary>
    public static void DefineSortingLayers()
    {
        // Equal indexes are read as OnTop not being defined yet. Once it has an index of its own
        // the method returns, so it can be called again.
        if (SortingLayers.IndexOf(OnTopLayer) != SortingLayers.IndexOf("Default")) return;
        SortingLayers.Define("Background", "Default", BoardLayer, OnTopLayer);
    }

    public static GameObject card { get { lock (Gate) return _card ??= BuildCard(); } }
    public static GameObject slot { get { lock (Gate) return _slot ??= BuildSlot(); } }
    public static GameObject ability { get { lock (Gate) return _ability ??= BuildAbility(); } }
    public static GameObject hero { get { lock (Gate) return _hero ??= BuildHero(); } }

    /// <summary>
    /// Adds a child that draws one sprite. The position is local to the parent, and its z sets the
    /// order among parts that share layer and sorting order. With active false the child is built
    /// and wired but stays hidden until something switches it on.
    /// </summary>
    internal static SpriteRenderer Sprite(GameObject parent, string name, string? sprite, int order, Vector3 position = default,
        bool active = true, string layer = BoardLayer)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.localPosition = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = ArtLibrary.Get(sprite);
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        go.SetActive(active);
        return r;
    }

    /// <summary>A centred world text under <paramref name="parent"/>.</summary>
    internal static TextMesh Label(GameObject parent, string name, Vector3 position, float fontSize, string layer, int order)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.localPosition = position;
        var label = go.AddComponent<TextMesh>();
        label.fontSize = fontSize;
        label.alignment = TextAlign.Center;
        label.sortingLayerName = layer;
        label.sortingOrder = order;
        return label;
    }

    // depth offsets inside a card keep its parts in order when two cards overlap: each card's parts
    // sit within 0.001 of the card's own depth, while cards lying on each other differ by 0.01 or more
    const float Layer = -0.0001f;

    /// <summary>A point of a face picture (origin at its bottom-left corner) in the card's own units (origin at its centre).</summary>
    static Vector2 FaceToCard(Vector2 p) => p - ArtLibrary.CardSize / 2;

    /// <summary>
    /// The card's parts all use sorting order 0, so depth alone stacks them, and a lower z is
    /// nearer the front. The glow lies at the back at 0.0001, the shadow at 0, cover and background
    /// at -0.0002, and the skull and target marks in front at -0.0007. A new part needs a multiple
    /// of Layer that fits between its neighbours and stays within 0.001 of the card.
    /// </summary>
    static GameObject BuildCard()
    {
        // The chains are a template apart from the card. The card only keeps a reference to it in
        // chainsTemplate, and starts with an inactive placeholder that has no sprite name in the
        // chains field.
        _chains ??= GameObject.CreateTemplate("Chains", t =>
        {
            var r = t.AddComponent<SpriteRenderer>();
            r.sprite = ArtLibrary.Get("overlay_chains");
            r.sortingLayerName = BoardLayer;
            r.sortingOrder = 0;
            var a = t.AddComponent<SpriteAnimator>();
            a.AddState("Idle");
            a.AddState("Rattle", 0.3f, "Idle");
            a.defaultState = "Idle";
        });

        var root = GameObject.CreateTemplate("CardView");
        var view = root.AddComponent<CardView>();
        var col = root.AddComponent<BoxCollider2D>();
        col.size = new Vector2(CardView.COLLIDER_WIDTH, CardView.height);
        view.glow = Sprite(root, "Glow", "card_glow", 0, new Vector3(0, 0, 1 * -Layer), active: false);
        view.shadow = Sprite(root, "Shadow", "shadow_regular", 0, new Vector3(0.04f, -0.05f, 0));
        view.cover = Sprite(root, "Cover", "cardback_regular", 0, new Vector3(0, 0, 2 * Layer));
        view.background = Sprite(root, "Background", "card_blue", 0, new Vector3(0, 0, 2 * Layer));
        // The picture and the slow circle share this point, so both follow when PictureWindow
        // moves. On a face of 1 by 1.4, for example, a centre of (0.5, 1) would become (0, 0.3).
        var picture = FaceToCard(CardArt.PictureWindow.center);
        view.pic = Sprite(root, "Pic", null, 0, new Vector3(picture, 3 * Layer));
        view.slowCircle = Sprite(root, "SlowCircle", "slow_blue", 0, new Vector3(picture, 4 * Layer), active: false);
        view.bossCrown = Sprite(root, "BossCrown", "crown_blue", 0, new Vector3(0, 0.6f, 4 * Layer), active: false);
        view.icon = Sprite(root, "Icon", null, 0, new Vector3(-0.27f, -0.43f, 4 * Layer));
        var chainsRoot = new GameObject("ImmobileChains", root.transform);
        chainsRoot.transform.localPosition = new Vector3(0, 0, 5 * Layer);
        view.immobileChainsRoot = chainsRoot;
        view.chainsTemplate = _chains;
        view.chains = Sprite(chainsRoot, "ChainsPlaceholder", null, 0, default, active: false);

        // the rank sits on the face's disc in the top-left corner, the name in the band at the foot
        var rank = new GameObject("Rank", root.transform);
        var label = rank.AddComponent<TextMesh>();
        label.fontSize = CardArt.RankFontSize;
        label.alignment = TextAlign.Center;
        label.sortingLayerName = BoardLayer;
        var disc = FaceToCard(CardArt.RankDiscCentre);
        rank.transform.localPosition = new Vector3(disc.X, disc.Y, 6 * Layer);
        view.rankLabel = label;

        var name = new GameObject("Name", root.transform);
        var nameLabel = name.AddComponent<TextMesh>();
        nameLabel.fontSize = CardArt.NameFontSize;
        nameLabel.block.lineSpacing = CardArt.NameLineSpacing;
        nameLabel.alignment = TextAlign.Center;
        nameLabel.sortingLayerName = BoardLayer;
        var band = FaceToCard(CardArt.NameBand.center);
        name.transform.localPosition = new Vector3(band.X, band.Y, 6 * Layer);
        view.nameLabel = nameLabel;

        var corner = new GameObject("AbilityCorner", root.transform);
        corner.transform.localPosition = new Vector3(0.3f, 0.51f, 6 * Layer);
        var badge = corner.AddComponent<AbilityCornerController>();
        // Half steps keep the badge's three parts within one step of the corner's own -0.0006: the
        // glow ends up at -0.00055 and the icon at -0.00065, still behind the skull and target
        // marks at -0.0007.
        badge.glow = Sprite(corner, "Glow", "corner_glow", 0, new Vector3(0, 0, -Layer * 0.5f));
        // Takes the place of the library sprite set just above: a white disc of radius 0.2 at
        // alpha 0.35, centred in a 0.42 square, which leaves a margin of 0.01 on each side.
        badge.glow.sprite = new Sprite("corner_glow", new Vector2(0.42f, 0.42f), c => c.FillCircle(new Vector2(0.21f, 0.21f), 0.2f, Color.white.WithAlpha(0.35f)));
        badge.corner = Sprite(corner, "Corner", "corner_blue", 0);
        badge.icon = Sprite(corner, "Icon", "icon_star", 0, new Vector3(0, 0, Layer * 0.5f));
        AbilityCornerController.Configure(corner.AddComponent<SpriteAnimator>());
        view.abilityCorner = badge;

        view.skullIcon = Sprite(root, "Skull", "icon_skull", 0, new Vector3(0, 0.15f, 7 * Layer), active: false);
        view.targetIcon = Sprite(root, "Target", "icon_target", 0, new Vector3(0, 0, 7 * Layer), active: false);
        return root;
    }

    static GameObject BuildSlot()
    {
        var root = GameObject.CreateTemplate("SlotView");
        var view = root.AddComponent<SlotView>();
        var col = root.AddComponent<BoxCollider2D>();
        // The same size as a card's collider, so the area that a slot answers to matches a card
        // lying on it.
        col.size = new Vector2(CardView.COLLIDER_WIDTH, CardView.height);
        view.border = Sprite(root, "Border", "slot_border", 0);
        // Both the higher sorting order and the nearer depth put this overlay above the border.
        view.dragOverOverlay = Sprite(root, "DragOver", "slot_over", 1, new Vector3(0, 0, Layer), active: false);
        return root;
    }

    static GameObject BuildAbility()
    {
        var root = GameObject.CreateTemplate("AbilityView");
        var view = root.AddComponent<AbilityView>();
        var col = root.AddComponent<BoxCollider2D>();
        col.size = new Vector2(0.7f, 0.7f);
        view.background = Sprite(root, "Background", "ability_piece", 0);
        // Sprite puts parts on the Board layer unless told otherwise. Piece and icon are both
        // moved to OnTop, the last layer defined, so they draw over cards and slots; moving only
        // one would part them.
        view.background.sortingLayerName = OnTopLayer;
        view.suitIcon = Sprite(root, "Icon", null, 0, new Vector3(0, 0, Layer));
        view.suitIcon.sortingLayerName = OnTopLayer;
        return root;
    }

    static GameObject BuildHero()
    {
        var root = GameObject.CreateTemplate("HeroView");
        // ViewService fetches this component as a HeroView, so the class added here has to remain
        // one.
        var view = root.AddComponent<HeroFigureView>();
        var col = root.AddComponent<BoxCollider2D>();
        col.size = new Vector2(1.2f, 1.2f);
        var panel = new GameObject("HeroPanel", root.transform);
        view.heroPanel = panel;
        Sprite(panel, "Panel", "hero_panel", 0, new Vector3(0, 0, 0.01f));
        // in front of the panel by depth alone: a dimmed board (a tooltip) covers both
        view.figure = Sprite(panel, "Figure", "hero_figure", 0, new Vector3(0, 0.05f, 0));
        var circle = new GameObject("EnergyCircle", panel.transform);
        circle.transform.localPosition = new Vector3(0.45f, -0.4f, -0.01f);
        var circleSprite = circle.AddComponent<SpriteRenderer>();
        circleSprite.sprite = ArtLibrary.Get("energy_circle");
        circleSprite.sortingLayerName = OnTopLayer;
        view.heroEnergyCircle = circle;
        view.rankLabel = Label(circle, "Energy", new Vector3(0, 0, -0.001f), 0.3f, OnTopLayer, 1);
        // a bubble over the hero that says why it shows: no move is left (and where restart is), or how to aim
        var warning = new GameObject("StalemateWarning", panel.transform);
        warning.transform.localPosition = new Vector3(0, HeroView.BubbleY, -0.02f);
        // Orders 2 and 3 lift the bubble and its words above the energy label, which has order 1
        // on the same layer.
        var bubble = Sprite(warning, "Bubble", "hero_bubble", 2, layer: OnTopLayer);
        // The words sit above the bubble's middle by 11% of its height, so they follow when
        // HeroBubbleSize changes: a height of 1 gives 0.11.
        var words = Label(warning, "Text", new Vector3(0, ArtLibrary.HeroBubbleSize.Y * 0.11f, -0.001f), 0.17f, OnTopLayer, 3);
        words.color = new Color(0.35f, 0.1f, 0.06f);
        warning.AddComponent<StalemateWarningView>(v => v.text = words);
        bubble.transform.localPosition = new Vector3(0, 0, 0);
        warning.SetActive(false);
        view.stalemateWarning = warning;
        // Comes last, when the view's panel, figure, energy circle, rank label and warning are
        // already set.
        HeroFigureView.BuildFigure(view, root);
        return root;
    }
}
