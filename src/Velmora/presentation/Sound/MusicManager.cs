using Velmora.Engine;

namespace Velmora;

/// <summary>
/// Plays the current board's music theme while music is on; stops for cutscenes. A theme still being made starts
/// once it is; the theme played before is let go.
/// </summary>
public sealed class MusicManager : Behaviour, IAnyPlayCutcseneListener, IAnyCurrentBoardListener, IAnyMusicOnListener,
    IAnyMusicOnRemovedListener, IAnyGameOverListener, IAnyCurrentScreenListener
{
    Contexts _contexts = null!;
    public AudioSource source = null!;
    /// <summary>The current board's theme, being made.</summary>
    string? _waiting;

    /// <summary>A music player with its own looping source, under <paramref name="parent"/>.</summary>
    public static MusicManager Create(Transform? parent = null)
    {
        var obj = new GameObject("MusicManager", parent);
        var source = obj.AddComponent<AudioSource>(s =>
        {
            s.loop = true;
            s.volume = 0.6f;
        });
        return obj.AddComponent<MusicManager>(m => m.source = source);
    }

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        _contexts.AddAnyListeners(this);
    }

    public void OnAnyCurrentBoard(RefsEntity entity, BoardAsset asset)
    {
        if (!_contexts.sound.isMusicOn) return;
        PlayThemeOf(asset);
    }

    void PlayThemeOf(BoardAsset board)
    {
        _waiting = null;
        if (string.IsNullOrEmpty(board.musicTheme)) return;
        var theme = MusicSynth.Made(board.musicTheme);
        if (theme == null)
        {
            _waiting = board.musicTheme;
            return;
        }
        if (source.clip != theme)
        {
            var before = source.clip;
            source.Stop();
            source.clip = theme;
            source.Play();
            if (before != null) MusicSynth.Release(before.name);
        }
        else if (!source.isPlaying)
        {
            source.Play();
        }
    }

    protected override void Update()
    {
        if (_waiting == null) return;
        var refs = _contexts.refs;
        // the board or the setting changed meanwhile: what they ask for was asked for then
        if (!_contexts.sound.isMusicOn || !refs.hasCurrentBoard || refs.currentBoard.asset.musicTheme != _waiting) _waiting = null;
        else PlayThemeOf(refs.currentBoard.asset);
    }

    public void OnAnyMusicOn(SoundEntity entity)
    {
        var refs = _contexts.refs;
        if (!refs.hasCurrentBoard) return;
        // a source that never had a theme takes the current board's
        if (source.clip == null) PlayThemeOf(refs.currentBoard.asset);
        else source.Play();
    }

    public void OnAnyMusicOnRemoved(SoundEntity entity) => source.Stop();

    public void OnAnyPlayCutcsene(InputEntity entity, CutscenesList cutscene)
    {
        _waiting = null;
        source.Stop();
    }

    public void OnAnyGameOver(GameEntity entity, GameOverStates state)
    {
    }

    public void OnAnyCurrentScreen(GameEntity entity, GameScreens screen)
    {
    }
}
