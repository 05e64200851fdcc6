using Velmora.Engine;

namespace Velmora.Tests.Screens;

public class SagaLobbyTests
{
    // the track's points as letters: A the hero's, D passed, E ahead, B boss, P the chapter's end
    internal static string Looks(ProgressTrackController track) => string.Concat(track.points.Where(p => p.gameObject.activeSelf).Select(p => p.type switch
    {
        EndlessPointTypes.Active => 'A',
        EndlessPointTypes.Depleted => 'D',
        EndlessPointTypes.Empty => 'E',
        EndlessPointTypes.Boss => 'B',
        EndlessPointTypes.PointOfInterest => 'P',
        _ => '?',
    }));

    // the saga's progress (-1: every level won), the track, the badge, Play
    [Theory]
    [InlineData(0, "AEEEEEEB", "The Meadow", "Level 1")]
    [InlineData(3, "DDDAEEEB", "The Meadow", "Level 4")]
    [InlineData(5, "DDDDDAEB", "The Meadow", "Level 6")]
    [InlineData(6, "DDDDDDAB", "The Meadow", "Level 7")]
    [InlineData(7, "AEEEEEEB", "The Hills", "Level 1")]
    [InlineData(-1, "", "The saga is complete", "Back to the menu")]
    public void The_track_shows_how_far_the_saga_has_come(int current, string looks, string badge, string play)
    {
        using var rig = new ScreensRig();
        var levels = rig.contexts.refs.levelsManager.value.sagaLevels;
        rig.contexts.refs.sagaProgression.obj.currentLevel = current < 0 ? levels.Count : current;
        rig.Tap("Saga");
        var lobby = rig.screens.sagaLobby;
        var lines = rig.Describe().Split('\n');
        Assert.Contains($"button: ChapterBadge \"{badge}\"", lines);
        Assert.Contains($"button: Play \"{play}\"", lines);
        Assert.Equal(looks.Length > 0, lobby.progressBarRoot.gameObject.activeInHierarchy);
        if (looks.Length == 0) return;
        Assert.Equal(looks, Looks(lobby.progressTrack));
        // the hero stands on the place reached, above its point
        var hero = lobby.progressTrack.heroPoint;
        Assert.Equal(looks.IndexOf('A'), hero);
        Assert.Equal(lobby.progressTrack.points[hero].transform.position.X, lobby.progressTrack.heroFigure.position.X, 1f);
    }

    sealed class Reviews : IAnyCheckReviewListener
    {
        public int count;
        public void OnAnyCheckReview(GameEntity entity) => count++;
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(7, false)]
    public void After_a_win_inside_a_chapter_the_hero_walks_on_and_a_review_check_follows(int current, bool walks)
    {
        using var rig = new ScreensRig();
        var reviews = new Reviews();
        rig.game.CreateEntity().AddAnyCheckReviewListener(reviews);
        rig.contexts.refs.sagaProgression.obj.currentLevel = current;
        rig.game.isUpdateSagaLobby = true;
        rig.game.ReplaceCurrentScreen(GameScreens.SagaLobby);
        rig.Step();
        var track = rig.screens.sagaLobby.progressTrack;
        var x = (int i) => track.points[i].transform.position.X;
        var k = rig.contexts.refs.levelsManager.value.GetLevelIndexInChapter(rig.contexts.refs.levelsManager.value.sagaLevels[current]);
        // the walk starts on the point before and ends on the one reached
        Assert.Equal(walks ? x(k - 1) : x(k), track.heroFigure.position.X, 1f);
        rig.Steps(60);
        Assert.Equal(x(k), track.heroFigure.position.X, 1f);
        Assert.Equal(EndlessPointTypes.Active, track.points[k].type);
        Assert.Equal(walks ? 1 : 0, reviews.count);
    }

    static int ScenesShown(SagaLobbyScreenController lobby) =>
        lobby._currentBack!.scenes.Count(s => s.gameObject.activeInHierarchy);

    // the chapter reached (-1: every level won), the background in use and the scenes on it: three chapters fill the
    // first, three the second, and the castle stands alone once the saga is won
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 1)]
    [InlineData(3, 0, 3)]
    [InlineData(4, 1, 1)]
    [InlineData(6, 1, 3)]
    [InlineData(-1, 2, 1)]
    public void The_meadow_gathers_a_story_scene_for_every_chapter_won(int chapter, int back, int scenes)
    {
        using var rig = new ScreensRig();
        var levels = rig.contexts.refs.levelsManager.value;
        rig.contexts.refs.sagaProgression.obj.currentLevel = chapter < 0 ? levels.sagaLevels.Count
            : levels.sagaLevels.FindIndex(l => l.chapter == levels.sagaChapters[chapter]);
        rig.Tap("Saga");
        var lobby = rig.screens.sagaLobby;
        Assert.Equal((back, scenes), lobby.GetLobbyNumStage());
        Assert.Equal(scenes, ScenesShown(lobby));
        Assert.All(lobby._currentBack!.scenes.Where(s => s.gameObject.activeSelf), s => Assert.Equal(1f, s.color.a));
        // leaving hides them with the lobby
        rig.PressEscape();
        Assert.Equal(0, ScenesShown(lobby));
    }

    sealed class Sounds : IAnyPlaySoundListener
    {
        public readonly List<(AudioClip clip, bool overJingle)> played = [];
        public void OnAnyPlaySound(SoundEntity entity, AudioClip sound) => played.Add((sound, entity.isPlayOverJingle));
    }

    [Fact]
    public void A_win_that_opens_a_chapter_fades_its_scene_in_with_its_sound()
    {
        using var rig = new ScreensRig();
        var sounds = new Sounds();
        rig.contexts.sound.CreateEntity().AddAnyPlaySoundListener(sounds);
        rig.contexts.refs.sagaProgression.obj.currentLevel = 7;
        rig.game.isUpdateSagaLobby = true;
        rig.game.ReplaceCurrentScreen(GameScreens.SagaLobby);
        rig.Step();
        var scene = rig.screens.sagaLobby._currentBack!.scenes[0];
        Assert.True(scene.gameObject.activeInHierarchy);
        Assert.True(scene.color.a < 0.5f);
        Assert.Contains((rig.contexts.sound.soundBank.obj.charactersFadeIn!, true), sounds.played);
        rig.SecondsUntil(() => scene.color.a >= 1f, SagaLobbyBackground.FadeTime + 1);
    }

    [Fact]
    public void The_level_menu_opens_only_with_the_developer_shortcuts_and_loads_the_level_pressed()
    {
        using var rig = new ScreensRig();
        rig.Tap("Saga");
        try
        {
            DevOptions.enabled = false;
            rig.Tap("ChapterBadge");
            Assert.False(rig.screens.sagaLobby.hiddenHiddenMenu.IsActive());
            Assert.DoesNotContain("button: Level3 \"3\"", rig.Describe());

            DevOptions.enabled = true;
            rig.Tap("ChapterBadge");
            Assert.True(rig.screens.sagaLobby.hiddenHiddenMenu.IsActive());
            Assert.Contains("button: Level9 \"2\"", rig.Describe());
            rig.Tap("Level3");
        }
        finally { DevOptions.enabled = false; }
        rig.Step();
        Assert.Equal(GameScreens.Game, rig.screen);
        Assert.Equal("meadow_03", rig.contexts.refs.loadedLevel.asset.name);
        Assert.False(rig.screens.sagaLobby.hiddenHiddenMenu.IsActive());
    }
}
