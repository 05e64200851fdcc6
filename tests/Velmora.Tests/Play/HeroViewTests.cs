/*
 * Checks how the hero figure reacts to game state, using a SceneRig that runs the scene step by
 * step. A test creates a hero, changes components or flags, and calls Step so that the change
 * reaches the view before the label, pose, animator or warning is read. Some tests call
 * OnAnyLoadLevel directly to put the figure in its level-start state. The rig is shared by the
 * helpers of one test and disposed after it, as xUnit builds a new instance of the class for each
 * case.
 */
using Velmora.Tests.Presentation;
using Xunit;

namespace Velmora.Tests.Play;

public sealed class HeroViewTests : IDisposable
{
    readonly SceneRig _rig = new();

    /// <summary>
    /// Looked up on each use, so it follows the view the scene holds at that moment, and fails the
    /// test if that is another type.
    /// </summary>
    HeroFigureView view => Assert.IsType<HeroFigureView>(_rig.views.heroView);
    /// <summary>
    /// Reads the animation on track 0 and gives an empty string when nothing plays there, so a
    /// comparison fails instead of throwing.
    /// </summary>
    string currentPose => view.skeletonAnimation.AnimationState.GetCurrent(0)?.animationName ?? "";

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Rank and ability are in place before isHero is set, and the game screen is current before
    /// the step, so that step sees a complete hero.
    /// </summary>
    GameEntity Hero(int rank)
    {
        var hero = _rig.game.CreateEntity();
        hero.AddRank(rank);
        hero.AddAbility(new Ability { name = "heroStrike", requiresTarget = true });
        hero.isHero = true;
        _rig.game.ReplaceCurrentScreen(GameScreens.Game);
        _rig.Step();
        return hero;
    }

    /// <summary>
    /// Rank 1 is last energy and rank 2 is not. Rank 0 is below two as well, but the game over
    /// added before the step suppresses it, while the label still shows 0.
    /// </summary>
    [Theory]
    [InlineData(1, false, true)]
    [InlineData(2, false, false)]
    [InlineData(0, true, false)]
    public void Last_energy_is_a_rank_below_two_before_the_game_is_over(int rank, bool gameOver, bool last)
    {
        var hero = Hero(3);
        if (gameOver) _rig.game.CreateEntity().AddGameOver(GameOverStates.OutOfEnergy);
        hero.ReplaceRank(rank);
        _rig.Step();
        Assert.Equal(last, view.animator.GetBool(HeroFigureView.LastEnergyParameter));
        Assert.Equal(last, _rig.game.isLastEnergyProc);
        Assert.Equal(rank.ToString(), view.rankLabel.text);
    }

    [Fact]
    public void A_delayed_rank_change_holds_the_label_until_it_is_removed()
    {
        var hero = Hero(3);
        // The delay is added before the rank changes, so the step meets both together and the
        // label stays at 3.
        hero.AddDelayedRankChange(1f);
        hero.ReplaceRank(1);
        _rig.Step();
        Assert.Equal("3", view.rankLabel.text);
        Assert.False(_rig.game.isLastEnergyProc);

        // The rank is already 1, so removing the delay is by itself enough to update the label and
        // the last-energy flag.
        hero.RemoveDelayedRankChange();
        _rig.Step();
        Assert.Equal("1", view.rankLabel.text);
        Assert.True(_rig.game.isLastEnergyProc);
    }

    [Theory]
    [InlineData(GameOverStates.Victory, false)]
    [InlineData(GameOverStates.OutOfEnergy, true)]
    public void Only_a_defeat_fades_the_figure(GameOverStates state, bool fades)
    {
        var hero = Hero(2);
        view.OnAnyLoadLevel(hero, 0);
        hero.ReplaceRank(1);
        _rig.Step();
        // Last energy has to be on first, or its being off after the game over would prove
        // nothing.
        Assert.True(_rig.game.isLastEnergyProc);
        _rig.game.CreateEntity().AddGameOver(state);
        _rig.Step();
        // An empty animation on track 0 is how the fade shows up. A victory leaves a real one
        // there, though both outcomes end the last-energy state.
        Assert.Equal(fades, view.skeletonAnimation.AnimationState.GetCurrent(0)!.isEmpty);
        Assert.False(_rig.game.isLastEnergyProc);
        Assert.False(view.animator.GetBool(HeroFigureView.LastEnergyParameter));
    }

    [Theory]
    [InlineData(GameModes.Puzzle, false)]
    [InlineData(GameModes.Saga, true)]
    public void The_energy_circle_shows_except_in_puzzles(GameModes mode, bool shown)
    {
        var hero = Hero(5);
        _rig.game.ReplaceGameMode(mode);
        // The view reads the mode during this call, so the mode is replaced first and no step is
        // needed.
        view.OnAnyLoadLevel(hero, 0);
        Assert.Equal(shown, view.heroEnergyCircle.activeSelf);
        Assert.Equal(shown, view.glareHalo!.activeSelf);
        Assert.Equal(HeroFigureView.idle, currentPose);
    }

    [Fact]
    public void Dragging_the_hero_shows_the_stalemate_warning_while_it_lasts()
    {
        var hero = Hero(5);
        // The hero's own flag and the global dragging flag are set together, since dragging some
        // other piece raises only the second.
        hero.isAbilityDrag = true;
        _rig.contexts.input.isDragging = true;
        _rig.Step();
        Assert.True(view.stalemateWarning!.activeSelf);
        Assert.Equal(HeroFigureView.telekinesisIn, currentPose);

        hero.isAbilityDrag = false;
        _rig.contexts.input.isDragging = false;
        _rig.Step();
        Assert.False(view.stalemateWarning.activeSelf);
        // The drag ended one step after it began, still in the start pose, so the figure goes
        // straight back to idle.
        Assert.Equal(HeroFigureView.idle, currentPose);

        // With a stalemate on the board the warning outlasts the drag, unlike in the first half of
        // the test.
        _rig.game.isStalemate = true;
        _rig.Step();
        hero.isAbilityDrag = true;
        _rig.contexts.input.isDragging = true;
        _rig.Step();
        _rig.contexts.input.isDragging = false;
        _rig.Step();
        Assert.True(view.stalemateWarning.activeSelf);
    }

    [Fact]
    public void Level_loads_keep_one_holder_of_the_hero_drag_listeners_and_start_without_a_stalemate()
    {
        var levels = _rig.contexts.refs.levelsManager.value.sagaLevels.Count;
        for (var i = 0; i < 12; i++)
        {
            // a stalemate found on one board; the first level never looks for one
            _rig.game.isStalemate = true;
            // Loads cycle through the saga levels, with index 1 replaced by 0. Loads 0 and 1
            // therefore both open level 0, which also covers loading the same level twice in a
            // row.
            _rig.scene.controller.LoadLevelSaga(i % levels == 1 ? 0 : i % levels);
            _rig.Steps(3);
            Assert.False(_rig.game.isStalemate, $"load {i}: the stalemate of the last board is still set");
            Assert.False(view.stalemateWarning!.activeSelf);
        }
        var holders = _rig.contexts.input.GetEntities()
            .Where(e => e.hasAnyDraggingListener && e.anyDraggingListener.value.Contains(view)).ToList();
        // Repeated loads must not pile up registrations: a second holder, or the view listed twice
        // in one, would deliver each drag change twice.
        Assert.Single(holders);
        Assert.Single(holders[0].anyDraggingListener.value, l => ReferenceEquals(l, view));
    }

    [Fact]
    public void A_drag_ends_in_the_end_pose_once_its_start_pose_is_over()
    {
        Hero(5);
        _rig.contexts.input.isDragging = true;
        _rig.Step();
        // Sixty steps let the start pose run out and the holding pose take over. Ending the drag
        // from there plays the end pose.
        _rig.Steps(60);
        Assert.Equal(HeroFigureView.telekinesis, currentPose);
        _rig.contexts.input.isDragging = false;
        _rig.Step();
        Assert.Equal(HeroFigureView.telekinesisOut, currentPose);
    }

    [Fact]
    public void After_two_links_a_quick_drag_reaches_the_view_once_and_ends_in_idle()
    {
        var first = Hero(5);
        // Destroying the first hero and stepping before the second is made takes the view through
        // two separate links.
        first.Destroy();
        _rig.Step();
        Hero(4);
        _rig.contexts.input.isDragging = true;
        _rig.Step();
        _rig.contexts.input.isDragging = false;
        _rig.Step();
        // released during the start pose: idle, as after one link (a second call would have set the end pose)
        Assert.Equal(HeroFigureView.idle, currentPose);
    }

    [Fact]
    public void Reinforcements_fire_the_trigger_and_are_cleared()
    {
        Hero(1);
        _rig.game.isReinforcements = true;
        _rig.Step();
        // The flag is a one-time signal, consumed in the step that fires the animation.
        Assert.False(_rig.game.isReinforcements);
        Assert.Equal("Reinforced", view.animator.currentState);
    }
}
