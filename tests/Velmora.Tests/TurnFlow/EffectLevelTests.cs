using Velmora.Tests.Driver;

namespace Velmora.Tests.TurnFlow;

/// <summary>Pack levels whose cards shoot, call, summon and attack on their own, played headless to their end.</summary>
public class EffectLevelTests
{
    /// <summary>
    /// Beats what the careful player can beat; else the hero strikes the weakest open card it can afford; else the
    /// turn is skipped. The level's result, or null when it has not ended.
    /// </summary>
    static GameOverStates? Play(BoardFixture b, int maxMoves = 80)
    {
        for (var i = 0; i < maxMoves && !b.game.hasGameOver; i++)
        {
            b.d.StepUntil(() => b.game.hasGameOver || (b.player.CanAct && b.phase == GamePhases.Main && b.d.idle), 8000);
            if (b.game.hasGameOver) break;
            var move = MoveChooser.Careful(b.game);
            if (move is { } m && m.target.hasCard)
            {
                b.player.Drop(m.card, m.target);
                continue;
            }
            var prey = EntityService.singleton.GetTopCards()
                .Where(c => c.hasRank && c.rank.value < b.hero.rank.value && !c.isFriendly)
                .OrderBy(c => c.rank.value).FirstOrDefault();
            if (prey is not null)
            {
                Strike(b, prey);
                continue;
            }
            b.d.contexts.input.isSkipTurn = true;
            b.d.Step();
        }
        b.d.Steps(2);
        return b.game.hasGameOver ? b.game.gameOver.state : null;
    }

    /// <summary>The hero card dragged onto a card as its ability.</summary>
    static void Strike(BoardFixture b, GameEntity target)
    {
        var input = b.d.contexts.input;
        b.hero.isDragStart = true;
        input.isDragging = true;
        target.isAbilityTarget = true;
        b.d.Step();
        input.isDragging = false;
        b.d.Step();
    }

    public static TheoryData<string, string[]> Levels => new()
    {
        // the level, and effects of its cards that the game must have run
        { "hills_03", ["DamageRandomTargetEffect", "AttackClosestEnemyEffect", "SheepEffect", "SneakAttackWeakestEnemyEffect", "DamageTargetByHeroEffect"] },
        { "hills_06", ["SpiderEffect", "ForceAttackOnThisEffect", "DamageTargetByHeroBasedOnRankEffect"] },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_of_acting_cards_is_played_to_its_end(string levelName, string[] effects)
    {
        using var b = new BoardFixture();
        // the camera's points off the board, where the spider carries its prey
        b.d.contexts.refs.ReplaceOffscreenRoots(new System.Numerics.Vector2(2, 6), new System.Numerics.Vector2(-5, 0), new System.Numerics.Vector2(9, 0));
        var index = b.d.contexts.refs.levelsManager.value.sagaLevels.FindIndex(l => l.name == levelName);
        Assert.True(index >= 0, levelName + " is a saga level of the pack");
        var seen = new HashSet<string>();
        b.game.GetGroup(GameMatcher.CurrentEffect).OnEntityAdded += (_, e, _, _) => { if (e.hasEffect) seen.Add(e.effect.obj.GetType().Name); };
        RandomService.game.Initialize(20240);
        b.d.controller.LoadLevelSaga(index);
        b.d.StepUntil(() => b.game.hasGamePhase && b.phase == GamePhases.Main && b.d.idle, 4000);
        var result = Play(b);
        Assert.Equal(GameOverStates.Victory, result);
        Assert.All(effects, e => Assert.Contains(e, seen));
    }
}

/// <summary>Random input over the acting cards' levels, run by the real scene: no frame may stop on a rule.</summary>
public class EffectLevelRobustnessTests
{
    [Theory]
    [InlineData("hills_03", 11)]
    [InlineData("hills_06", 12)]
    public void Random_presses_drags_and_releases_over_a_level_of_acting_cards(string levelName, int seed)
    {
        using var rig = new Velmora.Tests.Presentation.SceneRig();
        RandomService.game.Initialize(seed);
        var index = rig.contexts.refs.levelsManager.value.sagaLevels.FindIndex(l => l.name == levelName);
        rig.scene.controller.LoadLevelSaga(index);
        rig.Steps(2);
        rig.game.ReplaceCurrentScreen(GameScreens.Game);
        rig.Step();
        var (drags, drops, _) = Velmora.Tests.Play.InputRobustnessTests.Fuzz(rig.frame, rig.scene.controller, 4000, seed);
        Assert.True(drags > 20 && drops > 2, $"{drags} drags, {drops} drops");
    }
}
