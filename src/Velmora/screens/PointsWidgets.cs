using System.Globalization;
using System.Numerics;
using Velmora.Art;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora;

/// <summary>One row of the points area: what it counts and its points.</summary>
public sealed class Tally : Behaviour
{
    public UIText itemLabel = null!;
    public UIText valueLabel = null!;

    /// <summary>The inline sprite the values end in: the points' diamond, which the font has no glyph for.</summary>
    public const string PointsSprite = "points";

    public static string ValueText(int points) => "+" + points.ToString(CultureInfo.InvariantCulture) + " <sprite name=\"points\">";
    // the multiplier ends in an invisible diamond, so that its column lines up with the values'
    public static string CoefficientText(float value) =>
        "x" + value.ToString("0.0", CultureInfo.InvariantCulture) + " <sprite name=\"points\" color=#00000000>";
    public static string TotalText(int points) => points.ToString(CultureInfo.InvariantCulture) + " <sprite name=\"points\">";

    public void SetValue(string label, int value)
    {
        itemLabel.text = label;
        valueLabel.text = ValueText(value);
    }

    public void SetCoefficient(string label, float value)
    {
        itemLabel.text = label;
        valueLabel.text = CoefficientText(value);
    }

    public void SetTotalPoints(int points)
    {
        itemLabel.text = Localization.table.TranslateReported("GameOver/TotalPoints");
        valueLabel.text = TotalText(points);
    }
}

/// <summary>The panel of tally rows and the total, or the chapter's reward picture; fades the rows in and counts the total up.</summary>
public sealed class PointsAreaController : Behaviour
{
    Contexts _contexts = null!;
    public Image background = null!;
    public Image line = null!;
    public Tally[] tallies = [];
    public GameObject? reward;
    public Tally total = null!;
    const int _defaultWidth = 650;
    const int _rewardWidth = 530;
    int _pts, _gain, _prevPts;
    public RectTransform subtotalAnchor = null!;

    /// <summary>The total being counted, as the label last showed it.</summary>
    public int shownPoints { get; private set; }

    protected override void Awake() => _contexts = Contexts.sharedInstance;

    Contexts contexts => _contexts ??= Contexts.sharedInstance;

    static void PlayOverJingle(Contexts contexts, Func<SoundBankAsset, AudioClip> pick)
    {
        if (contexts.sound.hasSoundBank && contexts.refs.hasSoundManager)
            contexts.refs.soundManager.obj.CreatePlaySoundEntity(pick(contexts.sound.soundBank.obj), true);
    }

    public void HideBeforeFadeIn()
    {
        background.gameObject.SetActive(false);
        line.gameObject.SetActive(false);
        reward?.SetActive(false);
        foreach (var t in tallies.Append(total))
        {
            t.itemLabel.gameObject.SetActive(false);
            t.valueLabel.gameObject.SetActive(false);
        }
        var rt = total.rectTransform!;
        rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, subtotalAnchor.anchoredPosition.Y);
    }

    public void SetWidth(bool forReward)
    {
        var rt = background.rectTransform;
        rt.sizeDelta = new Vector2(forReward ? _rewardWidth : _defaultWidth, rt.sizeDelta.Y);
    }

    public Sequence GetTallyFadeInSequence(float extraDelay, float fadeTime, float betweenRows)
    {
        SetWidth(false);
        var s = Tweens.Sequence();
        s.AppendInterval(extraDelay);
        s.AppendCallback(() => PlayOverJingle(contexts, b => b.pointsAreaFadeIn));
        s.Append(ViewHelper.DoFadeIn(background, fadeTime));
        s.Join(ViewHelper.DoFadeIn(line, fadeTime));
        foreach (var t in tallies)
        {
            t.gameObject.SetActive(true);
            s.Join(ViewHelper.DoFadeIn(t.itemLabel, fadeTime));
        }
        s.Join(ViewHelper.DoFadeIn(total.itemLabel, fadeTime));
        s.Join(ViewHelper.DoFadeIn(total.valueLabel, fadeTime));
        s.AppendInterval(betweenRows);
        foreach (var t in tallies)
        {
            var value = t.valueLabel;
            s.AppendInterval(betweenRows);
            s.AppendCallback(() => value.gameObject.SetActive(true));
            s.Append(value.transform.DOPunchScale(new Vector3(0.15f, 0.15f, 0.15f), 0.25f, 10, 1));
            s.AppendCallback(() => PlayOverJingle(contexts, b => b.pointsTallyIn));
        }
        return s;
    }

    public Sequence GetRewardFadeInSequence(float extraDelay, float fadeTime)
    {
        SetWidth(true);
        var s = Tweens.Sequence();
        s.AppendInterval(extraDelay);
        s.AppendCallback(() => PlayOverJingle(contexts, b => b.pointsAreaFadeIn));
        s.Append(ViewHelper.DoFadeIn(background, fadeTime));
        if (reward != null)
        {
            reward.SetActive(true);
            if (reward.GetComponentInChildren<UIText>() is { } text) s.Join(ViewHelper.DoFadeIn(text, fadeTime));
            if (reward.GetComponentInChildren<Image>() is { } pic) s.Join(ViewHelper.DoFadeIn(pic, fadeTime));
            s.AppendInterval(0.15f);
            s.Append(reward.transform.DOPunchScale(new Vector3(0.2f, 0.2f, 0.2f), 0.4f, 1, 0.4f));
        }
        return s;
    }

    /// <summary>Shows the loaded chapter's reward: its picture and what it gives.</summary>
    public void SetReward()
    {
        if (reward == null) return;
        var refs = contexts.refs;
        var levels = refs.levelsManager.value;
        var chapter = refs.hasLoadedLevel ? levels.GetChapterN(refs.loadedLevel.asset) : 0;
        // the last chapter leads to no other: its reward is the end of the saga
        var last = chapter + 1 >= levels.sagaChapters.Length;
        var given = last ? null : levels.GetChapterReward(chapter);
        if (reward.GetComponentInChildren<Image>(true) is { } pic) pic.sprite = RewardPicture(given?.picture);
        if (reward.GetComponentInChildren<UIText>(true) is { } text)
            text.text = last ? Localization.table.TranslateReported("GameOver/RewardSagaComplete")
                : given is not { } r ? ""
                : r.isEnergy ? FormatPhrase.WonEnergyReward.Format(Localization.table, r.energy)
                : Localization.table.TranslateReported("GameOver/RewardAbility");
    }

    /// <summary>The chapter reward's picture as the game draws it, else a gold star on a medal painted under the name "reward_chapter".</summary>
    static Sprite RewardPicture(string? name)
    {
        if (!string.IsNullOrEmpty(name)) return ArtLibrary.Get(name)!;
        const string medal = "reward_chapter";
        if (SpriteLibrary.Get(medal) is { } known) return known;
        var sprite = new Sprite(medal, new Vector2(200, 200), c =>
        {
            c.FillCircle(new Vector2(100, 100), 96, Color.FromBytes(0x8A, 0x5A, 0x1E));
            c.FillCircle(new Vector2(100, 100), 84, Color.FromBytes(0x3C, 0x46, 0x5C));
            Paint.Star(c, new Vector2(100, 100), 70, 30, Color.FromBytes(0xF2, 0xC1, 0x4E));
        });
        SpriteLibrary.Register(sprite);
        return sprite;
    }

    public Sequence GetPointsGrowSequence(int from, int to, float duration)
    {
        _gain = 0;
        _prevPts = 0;
        _pts = from;
        var s = Tweens.Sequence();
        // the first step shows where the count starts
        s.AppendCallback(() => UpdateTotalLabel(to));
        s.Append(Tweens.To(() => (float)_pts, v =>
        {
            _pts = (int)MathF.Ceiling(v);
            UpdateTotalLabel(to);
        }, to, duration));
        s.Join(total.valueLabel.transform.DOPunchScale(new Vector3(0.15f, 0.15f, 0.15f), 0.25f, 10, 1));
        s.SetEase(Ease.InSine);
        return s;
    }

    /// <summary>Writes the total in steps of at least four points, each with its sound, and always ends on the target.</summary>
    public void UpdateTotalLabel(int target)
    {
        _gain += _pts - _prevPts;
        if (_gain > 3 || _pts == target && _prevPts != target)
        {
            total.SetTotalPoints(_pts);
            shownPoints = _pts;
            _gain = 0;
            PlayOverJingle(contexts, b => b.pointsChange);
        }
        _prevPts = _pts;
    }

    public void SlideMiddle(float duration)
    {
        foreach (var t in tallies) t.gameObject.SetActive(false);
        line.gameObject.SetActive(false);
        var rt = total.rectTransform!;
        rt.DOAnchorPos(new Vector2(rt.anchoredPosition.X, -background.rectTransform.rect.height / 2), duration);
    }
}

/// <summary>The points that fly from the total into the progress bar.</summary>
public sealed class PointsBlastsController : Behaviour, IAnyPointsBlastListener
{
    Contexts _contexts = null!;
    readonly List<RectTransform> _pool = new();
    public GameObject pointPrefab = null!;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        _contexts.game.CreateEntity().AddAnyPointsBlastListener(this);
    }

    protected override void Start()
    {
        for (var i = 0; i < 12; i++) Make();
    }

    RectTransform Make()
    {
        var rt = GameObject.Instantiate(pointPrefab, transform).rectTransform!;
        rt.gameObject.SetActive(false);
        _pool.Add(rt);
        return rt;
    }

    RectTransform Take() => _pool.FirstOrDefault(p => !p.gameObject.activeSelf) ?? Make();

    public void OnAnyPointsBlast(GameEntity entity, RectTransform start, RectTransform finish, int quantity, float t)
    {
        EffectSounds.Play(_contexts, b => b.pointsMassShow);
        var x0 = start.rect.xMax - 20f;
        for (var b = 0; b < quantity; b++)
        {
            var point = Take();
            point.gameObject.SetActive(true);
            point.localScale = Vector3.Zero;
            point.SetParent(start, false);
            point.localPosition = new Vector3(x0, 0, 0);
            var v = (finish.position - start.position) / 3;
            var angle = -((29 * b % 17) - 7) * MathF.PI / 180f;
            v = new Vector3(v.X * MathF.Cos(angle) - v.Y * MathF.Sin(angle), v.X * MathF.Sin(angle) + v.Y * MathF.Cos(angle), 0);
            var s = Tweens.Sequence();
            s.AppendInterval(b * 0.05f);
            Span<Vector3> path = [point.position + v, finish.position + new Vector3(v.Length() / 2, 0, 0)];
            s.Append(point.DOPath(path, t, PathType.Linear));
            s.Join(point.DOScale(1f, t / 4));
            var p = point;
            s.AppendCallback(() =>
            {
                p.gameObject.SetActive(false);
                EffectSounds.Play(_contexts, bank => bank.pointsReachProgressBar);
            });
            s.SetEase(Ease.InQuad);
            s.Play();
        }
    }
}

/// <summary>The bar toward the next unlock, with its goal card and the card it reveals.</summary>
public sealed class ProgressBarController : Behaviour
{
    Contexts _contexts = null!;
    public Image barBack = null!;
    public Image barFill = null!;
    public Image pointsPic = null!;
    public GameObject cardGoalPic = null!;
    public GameObject cardGoalGlow = null!;
    public CardRewardController cardReward = null!;
    public GameObject cardText = null!;
    public UIText cardTextLabel = null!;
    /// <summary>Says over the revealed card that it was unlocked.</summary>
    public UIText unlockedCaption = null!;
    public float _pct;
    public const int _maxFill = 515;

    protected override void Awake() => _contexts = Contexts.sharedInstance;

    public void Set(float fill)
    {
        _pct = fill;
        UpdateBar();
    }

    public void UpdateBar()
    {
        var rt = barFill.rectTransform;
        rt.sizeDelta = new Vector2(Math.Min(_pct, 1f) * _maxFill, rt.sizeDelta.Y);
    }

    public void FadeIn(float d)
    {
        transform.SetChildrenActive(true);
        cardReward.gameObject.SetActive(false);
        cardReward.SetSide(false);
        cardText.SetActive(false);
        unlockedCaption.gameObject.SetActive(false);
        ViewHelper.DoFadeIn(barBack, d);
        ViewHelper.DoFadeIn(barFill, d);
        ViewHelper.DoFadeIn(pointsPic, d);
        foreach (var g in new[] { cardGoalPic, cardGoalGlow })
        {
            var image = g.GetComponent<Image>()!;
            image.color = Color.white;
            ViewHelper.DoFadeIn(image, d);
        }
    }

    public void FadeOut(float d)
    {
        transform.SetChildrenActive(true);
        unlockedCaption.gameObject.SetActive(false);
        ViewHelper.DoFadeOut(barBack, d);
        ViewHelper.DoFadeOut(barFill, d);
        ViewHelper.DoFadeOut(pointsPic, d);
        cardText.SetActive(false);
        cardGoalPic.GetComponent<Image>()!.color = Color.clear;
        cardGoalGlow.GetComponent<Image>()!.color = Color.clear;
    }

    public void AnimateProgress(List<(float from, float to)> segments, float d)
    {
        var sum = segments.Sum(q => q.to - q.from);
        var s = Tweens.Sequence();
        foreach (var (from, to) in segments)
        {
            s.AppendCallback(() => _pct = from);
            s.Append(Tweens.To(() => _pct, v => _pct = v, to, sum > 0 ? (to - from) * d / sum : 0f));
        }
        s.OnUpdate(UpdateBar);
        s.SetEase(Ease.OutSine);
        s.Insert(0, pointsPic.transform.DOPunchScale(new Vector3(0.15f, 0.15f, 0.15f), 0.33f, 0, 0));
        s.Play();
    }

    /// <summary>Shows over the card that it was unlocked: which of how many when the claim unlocked more than one.</summary>
    public void ShowUnlocked(int number, int count)
    {
        unlockedCaption.text = count > 1
            ? FormatPhrase.CardsUnlocked.Format(Localization.table, number, count)
            : Localization.table.TranslateReported("GameOver/CardUnlocked");
        unlockedCaption.gameObject.SetActive(true);
    }

    /// <summary>A touch on the bar's card: turns it while it shows its back, shows its text afterwards.</summary>
    public void OnCardClick()
    {
        if (!cardReward.faceUp)
        {
            _contexts.input.CreateEntity().isOpenPressed = true;
            return;
        }

        var card = _contexts.refs.viewManager.value.GetCardAssetByID(cardReward.cardName);
        cardTextLabel.text = Localization.table.TranslateReported(LocalizationKeys.GetCardTextPath(card.englishName));
        cardText.SetActive(true);
        cardText.transform.DOPunchScale(new Vector3(0.04f, 0.04f, 0.04f), 0.2f, 10, 1);
    }
}

/// <summary>A touch on an interface card.</summary>
public sealed class CardClick : Behaviour, IPointerClickHandler
{
    public Action? clicked;

    public void OnPointerClick(PointerEventData e) => clicked?.Invoke();
}
