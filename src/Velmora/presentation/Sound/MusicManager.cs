using Velmora.Engine;

namespace Velmora;

/// <summary>Plays the current board's music theme while music is on; stops for cutscenes.</summary>
public sealed class MusicManager : Behaviour, IAnyPlayCutcseneListener, IAnyCurrentBoardListener, IAnyMusicOnListener,
    IAnyMusicOnRemovedListener, IAnyGameOverListener, IAnyCurrentScreenListener
{
    Contexts _contexts = null!;
    public AudioSource source = null!;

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
        var theme = ThemeOf(asset);
        if (theme == null) return;
        if (source.clip != theme)
        {
            source.Stop();
            source.clip = theme;
            source.Play();
        }
        else if (!source.isPlaying)
        {
            source.Play();
        }
    }

    public void OnAnyMusicOn(SoundEntity entity)
    {
        var refs = _contexts.refs;
        if (!refs.hasCurrentBoard) return;
        // a source that never had a theme takes the current board's
        source.clip ??= ThemeOf(refs.currentBoard.asset);
        if (source.clip != null) source.Play();
    }

    public void OnAnyMusicOnRemoved(SoundEntity entity) => source.Stop();

    public void OnAnyPlayCutcsene(InputEntity entity, CutscenesList cutscene) => source.Stop();

    public void OnAnyGameOver(GameEntity entity, GameOverStates state)
    {
    }

    public void OnAnyCurrentScreen(GameEntity entity, GameScreens screen)
    {
    }

    static AudioClip? ThemeOf(BoardAsset? board) =>
        string.IsNullOrEmpty(board?.musicTheme) ? null : MusicSynth.Theme(board.musicTheme);
}
