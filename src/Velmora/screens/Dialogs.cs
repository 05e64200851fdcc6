using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora;

/// <summary>
/// The base of the yes/no dialogs: shown when its request comes, its back panel grows open before the text and
/// the buttons show, and it shuts when the screen changes.
/// </summary>
public abstract class YesNoDialogWindow : Behaviour, IAnyCurrentScreenListener, IClosesOnBackKey
{
    public const float OpenTime = 0.3f;

    protected Contexts _contexts = null!;
    public int width;
    public RectTransform backPanel = null!;
    public UIText text = null!;
    public Button yesButton = null!;
    public Button noButton = null!;

    protected override void Awake() => SetUp();

    protected virtual void SetUp()
    {
        _contexts = Contexts.sharedInstance;
        _contexts.game.CreateEntity().AddAnyCurrentScreenListener(this);
    }

    protected override void Start() => width = (int)backPanel.sizeDelta.X;

    public bool shown => backPanel.gameObject.activeSelf;

    public void SetActive(bool state)
    {
        if (state) AnimateIn();
        transform.SetChildrenActive(state);
    }

    public void AnimateIn()
    {
        if (width == 0) width = (int)backPanel.sizeDelta.X;
        var height = backPanel.sizeDelta.Y;
        backPanel.sizeDelta = new Vector2(0, height);
        text.gameObject.SetActive(false);
        yesButton.gameObject.SetActive(false);
        noButton.gameObject.SetActive(false);
        backPanel.DOSizeDelta(new Vector2(width, height), OpenTime).OnComplete(() =>
        {
            text.gameObject.SetActive(true);
            yesButton.gameObject.SetActive(true);
            noButton.gameObject.SetActive(true);
        });
    }

    public virtual void OnAnyCurrentScreen(GameEntity entity, GameScreens screen) => transform.SetChildrenActive(false);

    /// <summary>The answer buttons' last action: the dialog shuts.</summary>
    public void Close() => SetActive(false);

    /// <summary>The back key answers an open dialog with its no.</summary>
    public bool CloseOnBackKey()
    {
        if (!shown) return false;
        noButton.onClick.Invoke();
        return true;
    }

    protected void PlayTipSound() => EffectSounds.Play(_contexts, b => b.tutorialTipIn);
}

/// <summary>The offer of help after repeated failures of a Saga level.</summary>
public sealed class NeedHelpDialogController : YesNoDialogWindow, IAnyOfferHelpListener
{
    public GameObject back = null!;

    protected override void SetUp()
    {
        base.SetUp();
        _contexts.input.CreateEntity().AddAnyOfferHelpListener(this);
    }

    public void OnAnyOfferHelp(InputEntity entity)
    {
        back.SetActive(true);
        SetActive(true);
        PlayTipSound();
    }

    // it stays open across a screen event of the game screen
    public override void OnAnyCurrentScreen(GameEntity entity, GameScreens screen)
    {
        if (screen != GameScreens.Game) SetActive(false);
    }

    public void HelpAccepted() => _contexts.input.isHelpAccepted = true;

    public void HelpDeclined() => _contexts.game.isHelpDeclined = true;
}

/// <summary>The question whether to give up the Endless run.</summary>
public sealed class AbandonRunDialogController : YesNoDialogWindow, IAnyShowAbandonDialogListener, IAnyUpdateLanguageListener
{
    public const string Fallback = "Abandon run?_";
    string _phrase = "Windows/AbandonRunLobby";

    protected override void SetUp()
    {
        base.SetUp();
        var input = _contexts.input.CreateEntity();
        input.AddAnyShowAbandonDialogListener(this);
        input.AddAnyUpdateLanguageListener(this);
    }

    public void OnAnyShowAbandonDialog(InputEntity entity)
    {
        SetActive(true);
        var game = _contexts.game;
        var onGame = game.hasCurrentScreen && game.currentScreen.screen == GameScreens.Game;
        _phrase = onGame ? "Windows/CompleteRunEarly" : "Windows/AbandonRunLobby";
        text.text = Localization.table.TranslateReported(_phrase, Fallback);
        PlayTipSound();
    }

    public void OnAnyUpdateLanguage(InputEntity entity)
    {
        if (shown) text.text = Localization.table.TranslateReported(_phrase, Fallback);
    }
}

/// <summary>The warning before Endless or Daily is opened early in the saga; its Yes is remembered on this device.</summary>
public sealed class EarlyEndlessDialogController : YesNoDialogWindow, IAnyShowEarlyEndlessPromptListener
{
    public ButtonsController buttonsController = null!;
    GameModes _mode;

    public GameModes mode => _mode;

    protected override void SetUp()
    {
        base.SetUp();
        _contexts.input.CreateEntity().AddAnyShowEarlyEndlessPromptListener(this);
    }

    public void OnAnyShowEarlyEndlessPrompt(InputEntity entity, GameModes mode)
    {
        SetActive(true);
        _mode = mode;
        PlayTipSound();
    }

    public void RememberYes()
    {
        PlayerPrefs.SetInt(SaveLoadService.earlyDraftPromptPassed, 1);
        if (_mode == GameModes.Endless) buttonsController.PlayEndlessMenuPressed();
        else if (_mode == GameModes.Daily) buttonsController.PlayDailyMenuPressed();
    }
}
