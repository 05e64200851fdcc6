using System.Numerics;
using Velmora.Art;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora;

/// <summary>A card drawn with interface images, face up or showing its back, with a flip to its face.</summary>
public sealed class CardRewardController : Behaviour
{
    Contexts _contexts = null!;
    public string cardName = "";
    public string englishName = "";
    public bool faceUp;
    public Image glow = null!;
    public Image hiddenBack = null!;
    public Image faceBackground = null!;
    public Image pic = null!;
    public UIText rank = null!;
    /// <summary>The card's name in the face's band, as on a board card.</summary>
    public UIText nameLabel = null!;
    /// <summary>Reference units per face unit: the card's width over a board card's.</summary>
    public float faceScale = 1f;

    PhraseTable? _phrases;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        _phrases = Localization.table;
        _phrases.languageChanged += ShowName;
        _frame = Frame.Current;
        _frame.screenResized += OnScreenResized;
    }

    protected override void OnDestroy()
    {
        if (_phrases != null) _phrases.languageChanged -= ShowName;
        _phrases = null;
        if (_frame != null) _frame.screenResized -= OnScreenResized;
    }

    Frame? _frame;

    void OnScreenResized(int width, int height) => ShowName();

    public void SetCard(CardAsset card)
    {
        cardName = card.name;
        englishName = card.englishName;
        faceBackground.sprite = ArtLibrary.Get(card.suit?.background ?? "card_" + card.suit?.name);
        pic.sprite = ArtLibrary.Get(card.pic);
        rank.text = card.rank < 0 ? "" : card.rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ShowName();
    }

    // broken and sized as on a board card, so a name reads the same in the gallery, a reward and the zoom
    void ShowName()
    {
        if (englishName.Length == 0) return;
        // no smaller than reads at the card's scale on the screen
        var canvas = Screen.width > 0 && Screen.height > 0 ? UITheme.current.ScaleAt(Screen.width, Screen.height) : 0;
        var (text, size) = CardArt.NameFit(LocalizationKeys.CardName(englishName), TextMetrics.current, CardArt.SmallestNameSize(faceScale * canvas));
        nameLabel.text = text;
        nameLabel.fontSize = nameLabel.fontSizeMax = nameLabel.fontSizeMin = size * faceScale;
    }

    public void SetBack(CardAsset card) => hiddenBack.sprite = ArtLibrary.Get(card.suit?.galleryBackground ?? "cardback_regular");

    public void SetSide(bool up)
    {
        faceUp = up;
        glow.gameObject.SetActive(!up);
        hiddenBack.gameObject.SetActive(!up);
        faceBackground.gameObject.SetActive(up);
        pic.gameObject.SetActive(up);
        rank.gameObject.SetActive(up);
        nameLabel.gameObject.SetActive(up);
    }

    public void SetBackColor(Color colour) => hiddenBack.color = colour;

    public Sequence DoFlipFaceUp()
    {
        var t = 1.5f * EffectsTimings.GetTiming(typeof(FlipFaceUpEffect));
        transform.localScale = Vector3.One;
        EffectSounds.Play(_contexts ?? Contexts.sharedInstance, b => b.cardFlipReveal);
        var seq = Tweens.Sequence()
            .Append(transform.DOScaleX(1.1f, t / 6)).Join(transform.DOScaleY(0.95f, t / 6))
            .Append(transform.DOScaleX(0.05f, t / 3)).Join(transform.DOScaleY(1.3f, t / 3))
            .AppendCallback(() => SetSide(true))
            .Append(transform.DOScale(1.05f, t / 3))
            .Append(transform.DOScale(1f, t / 3));
        seq.Pause();
        return seq;
    }

    /// <summary>An interface card of <paramref name="width"/> reference units, face and back built from painted pictures.</summary>
    public static CardRewardController Build(RectTransform parent, string name, float width)
    {
        var height = width * ArtLibrary.CardSize.Y / ArtLibrary.CardSize.X;
        var box = parent.Box(name, Place.Centre, width, height);
        box.gameObject.SetActive(false);
        var card = box.gameObject.AddComponent<CardRewardController>();
        card.glow = box.Box("Glow", Place.Centre, width * 1.15f, height * 1.12f).Picture(ArtLibrary.Get("card_glow"), preserveAspect: false);
        card.hiddenBack = box.Fill("Back").Picture(ArtLibrary.Get("cardback_regular"), preserveAspect: false);
        card.faceBackground = box.Fill("Face").Picture(ArtLibrary.Get("card_blue"), preserveAspect: false);
        var window = CardArt.PictureWindow;
        var scale = width / ArtLibrary.CardSize.X;
        card.pic = box.Box("Pic", Place.BottomLeft, window.width * scale, window.height * scale, window.x * scale, window.y * scale)
            .Picture(null, preserveAspect: false);
        var disc = CardArt.RankDiscCentre * scale;
        card.rank = box.Box("Rank", Place.BottomLeft, 0.3f * scale, 0.3f * scale, disc.X - 0.15f * scale, disc.Y - 0.15f * scale)
            .Text("", TextStyle.Heading);
        // the name at a board card's size, smaller when it is long, in the room the board's fit leaves in the band
        var band = CardArt.NameBand;
        card.faceScale = scale;
        card.nameLabel = box.Box("Name", Place.BottomLeft, (band.width - CardArt.NameMargin) * scale, band.height * scale,
                (band.x + CardArt.NameMargin / 2) * scale, band.y * scale)
            .Text("", TextStyle.Body);
        card.nameLabel.fontSize = card.nameLabel.fontSizeMax = CardArt.NameFontSize * scale;
        card.nameLabel.block.lineSpacing = CardArt.NameLineSpacing;
        // the fit has broken the lines already
        card.nameLabel.wordWrap = false;
        card.SetSide(true);
        box.gameObject.SetActive(true);
        return card;
    }
}
