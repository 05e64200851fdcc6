/*
 * Two kinds of test share these lines: whole Endless levels played to victory, and one attack on a
 * defender that vanishes while defending. The level test prepares an EndlessFixture run, loads the
 * level through the controller and hands the driver to PlayToTheEnd, which moves whenever Main is
 * idle and input is allowed. The defender test builds its board with BoardFixture and queues the
 * combat directly, at a short and a long frame time.
 */
using System.Numerics;
using Velmora.Tests.Driver;
using Velmora.Tests.Modes;

namespace Velmora.Tests.TurnFlow;

/// <summary>The pack's Endless levels of transforming, infecting, dismounting, reaping and flying cards, played to their end.</summary>
public class MarshLevelTests
{
    /// <summary>The careful player's moves; with none, the hero strikes the first open card that is no friend.</summary>
    static GameOverStates PlayToTheEnd(GameDriver d, ScriptedPlayer player, int maxMoves)
    {
        // Each round waits for game over or a playable turn, then takes the first choice
        // available: a careful move, a hero strike, or skipping the turn. Running out of moves
        // fails the test with the names and ranks of the open cards.
        var game = d.game;
        for (var i = 0; i < maxMoves && !game.hasGameOver; i++)
        {
            d.StepUntil(() => game.hasGameOver || (player.CanAct && game.gamePhase.phase == GamePhases.Main && d.idle), 5000);
            if (game.hasGameOver) break;
            if (MoveChooser.Careful(game) is { } move) player.Drop(move.card, move.target);
            else if (EntityService.singleton.GetTopCards().FirstOrDefault(c => !c.isFriendly) is { } target) player.Drop(game.heroEntity!, target);
            else
            {
                d.contexts.input.isSkipTurn = true;
                d.Step();
            }
        }
        d.Steps(2);
        Assert.True(game.hasGameOver, "the level did not end in " + maxMoves + " moves; open: " +
            string.Join(", ", EntityService.singleton.GetTopCards().Select(c => c.card.obj.name + " " + c.rank.value)));
        return game.gameOver.state;
    }

    [Theory]
    [InlineData("endless_r_marsh_1")]
    [InlineData("endless_r_marsh_2")]
    public void A_level_of_shape_changers_is_played_to_its_end(string name)
    {
        using var f = new EndlessFixture(pathway: "Regular1/Regular2", startingHP: 22,
            startingDeck: ["soldier", "bat", "monk", "troll", "mage", "cocoon", "explorer", "page"]);
        var d = f.driver;
        var refs = d.contexts.refs;
        refs.ReplaceAspectRatioRatio(1f);
        refs.ReplaceHeroRoot(new Vector2(2f, -7f));
        refs.ReplaceAbilityRoot(new Vector2(2f, -8f));
        // the prestige forms as an unlocked player has them
        refs.ReplacePrestigeUnlocks(["grandMage", "scarab"]);
        var level = GameDriver.ShippedPack.levels[name];
        // The level is listed among the endless levels and set as both the picked and the boss
        // level, so LoadLevel has this one to take. The Same check below confirms it.
        f.levels.endlessLevels.Add(level);
        var run = f.run.Reset();
        run.chapterBossLevel = run.pickedLevel = level;
        // The seed is set before loading, so that draws made during the load repeat on every run
        // too.
        RandomService.game.Initialize(20240);
        f.game.ReplaceGameMode(GameModes.Endless);
        d.controller.LoadLevel(1);
        d.frame.rethrowExceptions = true;
        d.StepUntil(() => f.game.hasGamePhase && f.game.gamePhase.phase == GamePhases.Main && d.idle, 2000);

        Assert.Same(level, refs.loadedLevel.asset);
        Assert.Equal(GameOverStates.Victory, PlayToTheEnd(d, new ScriptedPlayer(d), 80));
    }
}

public class FadingDefenderTests
{
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 3f)]
    public void An_attack_on_a_defender_that_fades_in_its_own_reactions_ends_without_a_fight_whatever_the_frame_time(float dt)
    {
        using var b = new BoardFixture();
        b.Hero(10);
        b.StartAndReachMain();
        var illusion = b.Card("illusion", b.p.purple, 1, 2, 0);
        // The fade is bound to this card's own onDefense trigger, so it disappears in reaction to
        // the attack, before any blow.
        illusion.card.obj.triggerBindings = [new TriggerEffectBinding { trigger = b.p.onDefense, effects = [new IllusionFadeEffect()] }];
        var attacker = b.Card("fox", b.p.red, 3, 0);
        GameLogicService.instance.EnqueueCombatSequence(b.d.contexts, attacker, illusion);
        // An idle driver is not enough: the offense lock and the combat cache must be gone too, or
        // a half-finished attack would pass as ended.
        b.d.StepUntil(() => b.d.idle && b.game.offenseLockEntity is null && !b.game.hasCombatCache, 600, dt);
        b.d.Steps(30, dt);

        // Either a destroyed entity or a dead mark counts as faded. The attacker's unchanged rank
        // of 3 then shows that no fight took place.
        Assert.False(illusion.isEnabled && !illusion.isDead);
        Assert.True(attacker.hasPosition);
        Assert.Equal(3, attacker.rank.value);
        Assert.False(attacker.isOffense || attacker.isOffenseLock);
        // on short frames the lock saw the faded card and the attacker moves into its place
        if (dt < 0.1f) Assert.Equal(new Vector2(2, 0), attacker.position.value);
    }
}
