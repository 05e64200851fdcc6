using System.Collections;
using System.Numerics;
using Velmora.Ecs;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora;

/// <summary>
/// Plays the story's cutscenes over everything: a request (<see cref="InputEntity"/> with <c>PlayCutcsene</c>) covers
/// the screen in black, copies the kind's template under this object and starts it a moment later; when it stops,
/// by itself or through the skip button, the black fades away over the first Saga level (after a first intro) or
/// the menu.
/// </summary>
public sealed class CutscenesManager : Behaviour, IAnyPlayCutcseneListener
{
    public const float StartDelay = 0.25f;
    public const float BlackFadeTime = 2f;

    Contexts _contexts = null!;
    public Image blackScreen = null!;
    CutscenePlayer? _currentCutscene;
    public GameObject? introPrefab, outroSagaPrefab, outroEndlessPrefab;

    /// <summary>The player of the cutscene started last; it stays after that one ended, until the next request.</summary>
    public CutscenePlayer? currentCutscene => _currentCutscene;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        _contexts.input.CreateEntity().AddAnyPlayCutcseneListener(this);
    }

    protected override void Start() => AdjustScale();

    GameObject? TemplateOf(CutscenesList kind) => kind switch
    {
        CutscenesList.Intro => introPrefab,
        CutscenesList.OutroSaga => outroSagaPrefab,
        CutscenesList.OutroEndless => outroEndlessPrefab,
        _ => null,
    };

    public void OnAnyPlayCutcsene(InputEntity entity, CutscenesList cutscene)
    {
        blackScreen.color = Color.black;
        blackScreen.gameObject.SetActive(true);
        // a skip window still open from the last cutscene closes, so that this one's first press opens its own
        _contexts.game.isSkipEnabled = false;
        var template = TemplateOf(cutscene);
        if (template == null)
        {
            // a kind with no scene ends as a played one does, instead of leaving the screen black
            Log.Info("cutscene: none made for " + cutscene);
            Finish(cutscene);
            return;
        }

        var copy = GameObject.Instantiate(template, transform);
        _currentCutscene = copy.GetComponent<CutscenePlayer>()!;
        _currentCutscene.stopped += OnPlayableDirectorStopped;
        // the first frame of the scene shows under the black until playback starts
        _currentCutscene.Evaluate(0);
        copy.SetActive(true);
        copy.GetComponent<CutsceneController>()?.OnCutsceneStart();
        StartCoroutine(PlayCutsceneAfterDealy(StartDelay));
    }

    public IEnumerator PlayCutsceneAfterDealy(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (_currentCutscene is { destroyed: false } player && player.gameObject.activeInHierarchy) player.Play();
    }

    /// <summary>Ends the cutscene that plays (the skip button's action).</summary>
    public void Stop()
    {
        if (_currentCutscene is not { destroyed: false } player) return;
        // a press in the moment before playback starts ends it as well
        if (player.state == PlayState.Playing) player.Stop();
        else OnPlayableDirectorStopped(player);
    }

    public void OnPlayableDirectorStopped(CutscenePlayer player)
    {
        if (player.destroyed) return;
        player.gameObject.SetActive(false);
        var input = _contexts.input;
        var kind = input.hasPlayCutcsene ? input.playCutcsene.cutscene : CutscenesList.Intro;
        if (input.hasPlayCutcsene) input.RemovePlayCutcsene();
        player.stopped -= OnPlayableDirectorStopped;
        GameObject.Destroy(player.gameObject);
        Finish(kind);
    }

    void Finish(CutscenesList kind)
    {
        var input = _contexts.input;
        if (input.hasPlayCutcsene) input.RemovePlayCutcsene();
        blackScreen.DOKill();
        blackScreen.DOFade(0f, BlackFadeTime).OnComplete(() => blackScreen.gameObject.SetActive(false));
        var refs = _contexts.refs;
        if (kind == CutscenesList.Intro && !(refs.hasSagaProgression && refs.sagaProgression.obj.IsFirstLevelCompleted()))
        {
            GameController.instance.LoadLevelSaga(0);
            return;
        }
        _contexts.game.ReplaceCurrentScreen(GameScreens.Menu);
    }

    /// <summary>Under the board's camera the cutscenes follow its zoom; on an interface canvas nothing changes.</summary>
    public void AdjustScale()
    {
        var camera = transform.parent?.gameObject.GetComponentInParent<CameraController>(true);
        if (camera == null || camera.GetComponent<Camera>() is not { } cam || camera.defaultCameraSize <= 0) return;
        transform.localScale = Vector3.One * (cam.orthographicSize / camera.defaultCameraSize);
    }
}

/// <summary>The behaviour on a cutscene's template: binds the scene's music to the audio source kept for cutscenes.</summary>
public class CutsceneController : Behaviour
{
    public const string AudioTrackName = "Audio Track";

    protected Contexts _contexts = null!;

    /// <summary>The music theme made for the audio track when it has no clip of its own.</summary>
    public string? musicTheme;

    protected override void Awake() => _contexts = Contexts.sharedInstance;

    public virtual void OnCutsceneStart()
    {
        var player = GetComponent<CutscenePlayer>();
        var source = _contexts.refs.hasSoundManager ? _contexts.refs.soundManager.obj.cutscenesSource : null;
        // with the music turned off the scene plays in silence
        if (player == null || source == null || !_contexts.sound.isMusicOn) return;
        if (musicTheme != null)
            foreach (var track in player.outputs)
                if (track.name == AudioTrackName) track.clip ??= MusicSynth.Theme(musicTheme);
        BindAudioSource(player, AudioTrackName, source);
    }

    /// <summary>Binds the source to the first output track of that name; later ones of the same name stay unbound.</summary>
    public static void BindAudioSource(CutscenePlayer player, string trackName, AudioSource source)
    {
        foreach (var track in player.outputs)
        {
            if (track.name != trackName) continue;
            player.SetGenericBinding(track, source);
            return;
        }
    }
}

/// <summary>The intro's behaviour: besides the music, it moves one picture to suit the window's shape.</summary>
public sealed class IntroController : CutsceneController
{
    public const float WideAspect = 2048f / 2732f;
    public const float NarrowAspect = 1125f / 2436f;

    /// <summary>Moved toward the middle on narrower windows, to the middle on the narrowest.</summary>
    public Transform buttonPic = null!;

    public override void OnCutsceneStart()
    {
        base.OnCutsceneStart();
        var frame = Frame.Current;
        if (frame.screenHeight <= 0 || buttonPic == null) return;
        var p = buttonPic.localPosition;
        buttonPic.localPosition = PicturePosition(p, frame.screenWidth / (float)frame.screenHeight);
    }

    /// <summary>Where the picture at <paramref name="p"/> goes on a window of aspect <paramref name="a"/> (width / height).</summary>
    public static Vector3 PicturePosition(Vector3 p, float a)
    {
        if (a > WideAspect) return p;
        if (a < NarrowAspect) return new Vector3(0, p.Y, 0);
        return new Vector3(p.X * (a - NarrowAspect) / (WideAspect - NarrowAspect), p.Y, 0);
    }
}

/// <summary>Shows the skip button for as long as the skip window is open, and hides it when the cutscene ends.</summary>
public sealed class SkipButtonController : Behaviour, IAnySkipEnabledListener, IAnySkipEnabledRemovedListener, IAnyPlayCutcseneRemovedListener
{
    Contexts _contexts = null!;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        var holder = _contexts.game.CreateEntity();
        holder.AddAnySkipEnabledListener(this);
        holder.AddAnySkipEnabledRemovedListener(this);
        _contexts.input.CreateEntity().AddAnyPlayCutcseneRemovedListener(this);
    }

    public void OnAnySkipEnabled(GameEntity entity) => transform.SetChildrenActive(true);

    public void OnAnySkipEnabledRemoved(GameEntity entity) => transform.SetChildrenActive(false);

    public void OnAnyPlayCutcseneRemoved(InputEntity entity) => transform.SetChildrenActive(false);
}

/// <summary>
/// Hides the interface canvas it sits on while a cutscene plays, and brings back what it hid (a part that was already
/// hidden stays hidden).
/// </summary>
public sealed class MainCanvasController : Behaviour, IAnyPlayCutcseneListener, IAnyPlayCutcseneRemovedListener
{
    Contexts _contexts = null!;
    readonly List<GameObject> _hidden = new();

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        var holder = _contexts.input.CreateEntity();
        holder.AddAnyPlayCutcseneListener(this);
        holder.AddAnyPlayCutcseneRemovedListener(this);
    }

    public void OnAnyPlayCutcsene(InputEntity entity, CutscenesList cutscene)
    {
        for (var i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).gameObject;
            if (!child.activeSelf) continue;
            child.SetActive(false);
            _hidden.Add(child);
        }
    }

    public void OnAnyPlayCutcseneRemoved(InputEntity entity)
    {
        foreach (var child in _hidden)
            if (!child.destroyed) child.SetActive(true);
        _hidden.Clear();
    }
}

/// <summary>Each press during a cutscene opens the skip button's window, or makes it last 6 s from now.</summary>
public sealed class CutsceneSkipButtonInSystem : ReactiveSystem<InputEntity>
{
    public const float SkipWindow = 6f;

    readonly GameContext _game;

    public CutsceneSkipButtonInSystem(Contexts contexts) : base(contexts.input) => _game = contexts.game;

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) => context.CreateCollector(InputMatcher.CutsceneClick);

    protected override bool Filter(InputEntity entity) => true;

    protected override void Execute(List<InputEntity> entities)
    {
        _game.isSkipEnabled = true;
        var holder = _game.skipEnabledEntity!;
        holder.ReplaceCountdown(SkipWindow);
        holder.isTimebomb = true;
    }
}
