using Velmora.Art;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora;

/// <summary>
/// The gallery: every card of the game by suit, three to a row under a divider in the suit's colour; the cards won
/// drawn face up (glowing until first looked at), the others face down. A card face up opens in the card zoom.
/// </summary>
public sealed class GalleryScreenController : Behaviour, IAnyCurrentScreenListener
{
    public const int PerRow = 3;
    public const float CardWidth = 264;

    /// <summary>How far and for how long the spin runs the content up the column.</summary>
    public const float SpinDistance = 35000, SpinTime = 6.5f;

    public RectTransform content = null!;
    public ScrollRect scrollView = null!;
    public UITooltipZoomController? uiTooltipZoom;
    Sequence _spin;
    CardAsset[] _cardAssets = [];
    readonly List<CardRewardController> _galleryCards = [];
    Contexts _contexts = null!;

    public IReadOnlyList<CardRewardController> galleryCards => _galleryCards;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        _contexts.game.CreateEntity().AddAnyCurrentScreenListener(this);
    }

    UnlocksManager unlocks => _contexts.refs.unlocksManager.value;

    public void OnAnyCurrentScreen(GameEntity entity, GameScreens screen)
    {
        var shown = screen == GameScreens.Gallery;
        _spin.Kill();
        transform.SetChildrenActive(shown);
        for (var i = content.childCount - 1; i >= 0; i--) GameObject.DestroyImmediate(content.GetChild(i).gameObject);
        _galleryCards.Clear();
        if (!shown) return;
        _cardAssets = unlocks.GetFullCardList();
        uiTooltipZoom ??= Frame.Current.scene.FindObjectOfType<UITooltipZoomController>();
        Build();
    }

    void Build()
    {
        var unlocked = new HashSet<CardAsset>(unlocks.GetUnlockedCardList());
        // by suit, the catalogue's order kept within one
        _cardAssets = _cardAssets.OrderBy(c => c.suit?.order ?? 0).ToArray();
        if (_cardAssets.Length == 0) return;
        CardPass(unlocked, _cardAssets[0].suit, skipGold: false);
        if (_contexts.refs.hasConfig && _contexts.refs.config.value.isTrailer)
            for (var i = 0; i < 5; i++) CardPass(unlocked, _cardAssets[0].suit, skipGold: true);
        Spacer("HalfRow", 120);
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        content.anchoredPosition = System.Numerics.Vector2.Zero;
    }

    void CardPass(HashSet<CardAsset> unlocked, SuitAsset? suit, bool skipGold)
    {
        Divider(suit);
        var row = Row();
        for (var j = 0; j < _cardAssets.Length; j++)
        {
            var card = _cardAssets[j];
            if (skipGold && card.suit?.order == 5) continue;
            if (row.childCount == PerRow || card.suit != suit)
            {
                if (card.suit != suit)
                {
                    if (row.childCount == 2) Placeholder(row);
                    Divider(card.suit);
                }
                row = Row();
                suit = card.suit;
            }
            var widget = CardRewardController.Build(row, card.name, CardWidth);
            widget.gameObject.AddComponent<LayoutElement>(e => { e.preferredWidth = CardWidth; e.preferredHeight = CardHeight; });
            widget.SetCard(card);
            widget.SetBack(card);
            var open = unlocked.Contains(card);
            widget.SetSide(open);
            // a card not won yet shows its outline in the dark over the back
            widget.pic.gameObject.SetActive(true);
            widget.pic.color = open ? Color.white : Silhouette;
            widget.glow.gameObject.SetActive(open && !SaveLoadService.singleton.WasCardViewed(card.name));
            widget.hiddenBack.raycastTarget = widget.faceBackground.raycastTarget = true;
            var n = j;
            var button = widget.gameObject.AddComponent<Button>();
            // the picture that shows stands for the button, and darkens while pressed
            button.targetGraphic = open ? widget.faceBackground : widget.hiddenBack;
            button.onClick.AddListener(() => CardClicked(n));
            _galleryCards.Add(widget);
            if (j == _cardAssets.Length - 1 && row.childCount < PerRow) Placeholder(row);
        }
    }

    static readonly Color Silhouette = new(0.08f, 0.08f, 0.14f, 0.85f);

    static float CardHeight => CardWidth * ArtLibrary.CardSize.Y / ArtLibrary.CardSize.X;

    RectTransform Row()
    {
        var row = content.Box("Row", Place.Top, 1000, CardHeight + 40);
        row.gameObject.AddComponent<LayoutElement>(e => { e.preferredWidth = 1000; e.preferredHeight = CardHeight + 40; });
        row.Row(spacing: 40);
        return row;
    }

    static void Placeholder(RectTransform row)
    {
        var box = row.Box("Placeholder", Place.Centre, CardWidth, CardHeight);
        box.gameObject.AddComponent<LayoutElement>(e => { e.preferredWidth = CardWidth; e.preferredHeight = CardHeight; });
    }

    void Spacer(string name, float height)
    {
        var box = content.Box(name, Place.Top, 1000, height);
        box.gameObject.AddComponent<LayoutElement>(e => { e.preferredWidth = 1000; e.preferredHeight = height; });
    }

    void Divider(SuitAsset? suit)
    {
        var box = content.Box("Divider", Place.Top, 1000, 60);
        box.gameObject.AddComponent<LayoutElement>(e => { e.preferredWidth = 1000; e.preferredHeight = 60; });
        var divider = box.gameObject.AddComponent<GalleryDividerController>();
        divider.gradient = box.Box("Gradient", Place.Centre, 900, 14).Picture(null);
        divider.stripe = box.Box("Stripe", Place.Centre, 1000, 4).Picture(null, UITheme.current.outlineColor.WithAlpha(0.5f));
        divider.SetColor(suit?.glowColor ?? Color.white);
    }

    public void CardClicked(int n)
    {
        if (n < 0 || n >= _galleryCards.Count) return;
        var widget = _galleryCards[n];
        if (!widget.faceUp)
        {
            ViewHelper.GetTrembleSequence(widget.transform).Play();
            return;
        }
        SaveLoadService.singleton.AddCardToGalleryViewed(_cardAssets[n].name);
        widget.glow.gameObject.SetActive(false);
        uiTooltipZoom?.ZoomCardFromOriginal(widget);
    }

    /// <summary>
    /// Runs the content up the column, faster and faster; a column that ends sooner stops at its last row instead of
    /// running on past it into an empty view.
    /// </summary>
    public void SpinTheView()
    {
        _spin.Kill();
        scrollView.StopMovement();
        var end = content.anchoredPosition + new System.Numerics.Vector2(0, SpinDistance);
        _spin = Tweens.Sequence().Append(content.DOAnchorPos(end, SpinTime).SetEase(Ease.InQuad).OnUpdate(scrollView.Clamp));
        _spin.Play();
    }

    /// <summary>The share of the game's cards won, from 0 to 1.</summary>
    public static float GetGalleryPercentage(Contexts contexts)
    {
        var u = contexts.refs.unlocksManager.value;
        var all = u.GetFullCardList().Length;
        return all == 0 ? 0 : (float)u.GetUnlockedCardList().Length / all;
    }
}

/// <summary>The line between two suits of the gallery, in the colour of the suit below it.</summary>
public sealed class GalleryDividerController : Behaviour
{
    public Image gradient = null!;
    public Image stripe = null!;

    public void SetColor(Color colour) => gradient.color = colour;
}

/// <summary>The menu's gallery button: the share of the cards won.</summary>
public sealed class GalleryPercentageController : ButtonPercentageController
{
    public override string GetPercentageText() => Format(GalleryScreenController.GetGalleryPercentage(_contexts) * 100);
}
