using System.Numerics;
using Velmora.Art;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora;

/// <summary>The pieces of a tip: its box, its back, its text and the tap-to-continue line.</summary>
public sealed class TutorialTip : Behaviour
{
    public new RectTransform rectTransform = null!;
    public UIText tipText = null!;
    public UIText tapToContinueText = null!;
    public Image tipBack = null!;
}

/// <summary>The opening messages of a level: a tip that widens open with its text and closes again.</summary>
public sealed class FloatingMessagesController : Behaviour, IAnyOnStartMessagesListener, IAnyOnStartMessagesRemovedListener,
    IAnyLoadLevelListener, IAnyUpdateLanguageListener
{
    public const float showDuration = 0.3f;
    public const float hideDuration = 0.2f;

    public GameObject tutorialTipPrefab = null!;
    TutorialTip _tip = null!;
    Contexts _contexts = null!;
    int _width;
    Color _textColor;
    FloatingMessage? _shown;

    public TutorialTip tip => _tip;

    protected override void Awake() => _contexts = Contexts.sharedInstance;

    protected override void Start()
    {
        _tip = GameObject.Instantiate(tutorialTipPrefab, transform).GetComponent<TutorialTip>()!;
        _tip.gameObject.SetActive(false);
        _width = (int)MathF.Round(_tip.rectTransform.sizeDelta.X, MidpointRounding.ToEven);
        _textColor = _tip.tipText.color;
        _contexts.AddAnyListeners(this);
    }

    public void OnAnyOnStartMessages(GameEntity entity, List<FloatingMessage> sequense)
    {
        if (sequense.Count == 0) HideCurrentMessage();
        else ShowNextMessage(sequense[0]);
    }

    public void OnAnyOnStartMessagesRemoved(GameEntity entity) => HideCurrentMessage();

    public void OnAnyLoadLevel(GameEntity entity, int level) => _tip.gameObject.SetActive(false);

    static string TextOf(FloatingMessage m) =>
        string.IsNullOrEmpty(m.leanText) ? m.message : Localization.Translate(m.leanText, m.message);

    public void ShowNextMessage(FloatingMessage message)
    {
        var rt = _tip.rectTransform;
        Tweens.Kill(rt);
        Tweens.Kill(_tip.tipText);
        Tweens.Kill(_tip.tipBack);
        rt.anchoredPosition = new Vector2(0, message.y);
        rt.sizeDelta = new Vector2(0, rt.sizeDelta.Y);
        rt.localScale = Vector3.One;
        if (_tip.gameObject.GetComponentInChildren<Image>(true) is { } image) image.color = Color.white;
        _tip.tipText.color = _textColor;
        _shown = message;
        var text = TextOf(message);
        _tip.tipText.text = text;
        _tip.tapToContinueText.gameObject.SetActive(false);
        _tip.tipText.gameObject.SetActive(false);
        _tip.gameObject.SetActive(true);
        Tweens.Sequence()
            .Append(rt.DOSizeDelta(new Vector2(_width, rt.sizeDelta.Y), showDuration))
            .AppendCallback(() =>
            {
                if (!message.hideTapToContinue) _tip.tapToContinueText.gameObject.SetActive(true);
                _tip.tipText.gameObject.SetActive(true);
                _tip.tipText.text = "";
                _tip.tipText.text = TextOf(message);
            })
            .Play();
        EffectSounds.Play(_contexts, b => b.tutorialTipIn);
    }

    // the tip on show in the language just chosen
    public void OnAnyUpdateLanguage(InputEntity entity)
    {
        if (_shown != null && _tip.gameObject.activeSelf && _tip.tipText.gameObject.activeSelf) _tip.tipText.text = TextOf(_shown);
    }

    public void HideCurrentMessage()
    {
        if (!_tip.gameObject.activeSelf) return;
        var rt = _tip.rectTransform;
        Tweens.Kill(rt);
        _tip.tipText.DOFade(0f, hideDuration / 2);
        Tweens.Sequence()
            .Append(rt.DOSizeDelta(new Vector2(0, rt.sizeDelta.Y), hideDuration))
            .Join(_tip.tipBack.DOFade(0f, hideDuration).SetEase(Ease.InCubic))
            .SetEase(Ease.InCubic)
            .OnComplete(() => _tip.gameObject.SetActive(false))
            .Play();
        EffectSounds.Play(_contexts, b => b.tutorialTipOut);
    }
}

/// <summary>A short note of what finishing the chapter gives: an energy point, an ability, or the victory at the end.</summary>
public sealed class RewardTooltipController : Behaviour, IAnyLoadLevelListener, IAnyUpdateLanguageListener
{
    public const float showDuration = 0.3f;
    public const float stayDuration = 2f;
    public const float hideDuration = 0.2f;
    const float _width = 1000;

    public new RectTransform rectTransform = null!;
    public UIText tipText = null!;
    public Image tipBack = null!;
    public string plusEnergyPic = ChapterSetupThresholds.ENERGY_REWARD_PIC;
    Contexts _contexts = null!;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        _contexts.AddAnyListeners(this);
    }

    // the note comes up as each chapter of the Saga begins
    public void OnAnyLoadLevel(GameEntity entity, int level)
    {
        var refs = _contexts.refs;
        var game = _contexts.game;
        if (!game.hasGameMode || game.gameMode.mode != GameModes.Saga || !refs.hasLoadedLevel || !refs.hasLevelsManager) return;
        var levels = refs.levelsManager.value;
        var chapter = levels.GetChapterN(refs.loadedLevel.asset);
        if (chapter < 0 || levels.GetLevelIndexInChapter(refs.loadedLevel.asset) != 0) return;
        Show();
    }

    /// <summary>The phrase of the loaded chapter's reward; null when the chapter gives nothing to tell.</summary>
    public string? RewardPhrase()
    {
        var refs = _contexts.refs;
        if (!refs.hasLoadedLevel || !refs.hasLevelsManager) return null;
        var levels = refs.levelsManager.value;
        var chapter = levels.GetChapterN(refs.loadedLevel.asset);
        if (chapter < 0) return null;
        if (chapter + 1 == levels.sagaChapters.Length) return "Victory";
        var map = levels.setupThresholds?.initialHPmap;
        if (map == null || chapter >= map.Count || string.IsNullOrEmpty(map[chapter].rewardPic)) return null;
        return map[chapter].rewardPic == plusEnergyPic ? "Game/RewardEnergy" : "Game/RewardAbility";
    }

    public void Show()
    {
        if (RewardPhrase() is not { } phrase) return;
        // an energy reward says how much: what the next chapter starts with beyond this one's
        if (phrase == FormatPhrase.ChapterEnergyReward.name)
        {
            var levels = _contexts.refs.levelsManager.value;
            var chapter = levels.GetChapterN(_contexts.refs.loadedLevel.asset);
            ShowMessage(FormatPhrase.ChapterEnergyReward.Format(Localization.table, levels.GetHeroHP(chapter + 1) - levels.GetHeroHP(chapter)));
        }
        else ShowMessage(Localization.Translate(phrase));
    }

    public void OnAnyUpdateLanguage(InputEntity entity)
    {
        if (tipText.gameObject.activeInHierarchy && RewardPhrase() is { } phrase) tipText.text = Localization.Translate(phrase);
    }

    /// <summary>How high above the window's foot the note stands at the least, in interface units.</summary>
    public float restY = 380;

    public void ShowMessage(string text)
    {
        Tweens.Kill(rectTransform);
        // above the ability row, where it has a line of its own above the hero
        if (rectTransform.parent is RectTransform canvas && CameraController.instance is { } camera)
            rectTransform.anchoredPosition = new Vector2(rectTransform.anchoredPosition.X, MathF.Max(restY, camera.AbilityRowTop(canvas.rect.height) + 24));
        rectTransform.sizeDelta = new Vector2(0, rectTransform.sizeDelta.Y);
        rectTransform.localScale = Vector3.One;
        tipText.text = text;
        tipText.gameObject.SetActive(false);
        gameObject.SetActive(true);
        Tweens.Sequence()
            .Append(rectTransform.DOSizeDelta(new Vector2(_width, rectTransform.sizeDelta.Y), showDuration))
            .AppendCallback(() =>
            {
                tipText.gameObject.SetActive(true);
                // laid out again at the full width
                tipText.text = "";
                tipText.text = text;
            })
            .AppendInterval(stayDuration)
            .AppendCallback(Hide)
            .Play();
        EffectSounds.Play(_contexts, b => b.tutorialTipIn);
    }

    public void Hide()
    {
        tipText.gameObject.SetActive(false);
        Tweens.Sequence()
            .Append(rectTransform.DOSizeDelta(new Vector2(0, rectTransform.sizeDelta.Y), hideDuration))
            .SetEase(Ease.InCubic)
            .OnComplete(() => gameObject.SetActive(false))
            .Play();
        EffectSounds.Play(_contexts, b => b.tutorialTipOut);
    }
}

/// <summary>One card of the Puzzle queue: its suit's colour and its picture.</summary>
public sealed class UpcomingCardPreviewController : Behaviour
{
    public Image background = null!;
    public Image icon = null!;
    public Image frame = null!;

    public void SetUp(Card card)
    {
        background.color = card.suit.glowColor;
        var refs = Contexts.sharedInstance.refs;
        var pic = card.icon;
        if (pic == null && refs.hasViewManager && refs.viewManager.value.cardAssets.TryGetValue(card.name, out var asset)) pic = asset.pic;
        icon.sprite = ArtLibrary.Get(pic);
    }

    public void SetGrey(bool grey)
    {
        var c = grey ? new Color(0.5f, 0.5f, 0.5f, 1) : Color.white;
        frame.color = c;
        icon.color = c;
    }

    public void ActivateFrame(bool active) => frame.gameObject.SetActive(active);
}

/// <summary>The Puzzle's upcoming cards: laid out at each level load, then greyed as they are drawn.</summary>
public sealed class UpcomingCardsPanelController : Behaviour, IAnyPuzzleFeedDeckListener, IAnyLoadLevelListener
{
    public const int PREVIEWS = 8;

    Contexts _contexts = null!;
    public GameObject upcomingCardPrefab = null!;
    public List<UpcomingCardPreviewController> previewQueue = new();

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        _contexts.game.CreateEntity().AddAnyPuzzleFeedDeckListener(this);
        _contexts.game.CreateEntity().AddAnyLoadLevelListener(this);
        for (var i = 0; i < PREVIEWS; i++)
        {
            var preview = GameObject.Instantiate(upcomingCardPrefab, transform);
            preview.SetActive(false);
            previewQueue.Add(preview.GetComponent<UpcomingCardPreviewController>()!);
        }
    }

    public void ResetPreviewQueue(IEnumerable<Card> queue)
    {
        foreach (var p in previewQueue) p.gameObject.SetActive(false);
        var i = 0;
        foreach (var card in queue)
        {
            if (i >= previewQueue.Count) break;
            previewQueue[i].SetUp(card);
            previewQueue[i].SetGrey(false);
            previewQueue[i].gameObject.SetActive(true);
            i++;
        }
    }

    public void OnAnyLoadLevel(GameEntity entity, int level)
    {
        var game = _contexts.game;
        if (!game.hasGameMode || game.gameMode.mode != GameModes.Puzzle) return;
        ResetPreviewQueue(game.hasPuzzleFeedDeck ? game.puzzleFeedDeck.list : []);
    }

    public void OnAnyPuzzleFeedDeck(GameEntity entity, Queue<Card> list)
    {
        var active = previewQueue.Count(p => p.gameObject.activeSelf);
        if (active == 0)
        {
            ResetPreviewQueue(list);
            return;
        }
        var drawn = active - list.Count;
        for (var i = 0; i < active; i++) previewQueue[i].SetGrey(i < drawn);
    }
}
