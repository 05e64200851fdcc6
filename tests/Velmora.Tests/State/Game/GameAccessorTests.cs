using Velmora.Ecs;
using static Velmora.Tests.State.Game.GameModel;
using static Velmora.Tests.State.Other.Generated;

namespace Velmora.Tests.State.Game;

// Entity and context accessors of the Game components: uniqueness, flags, replacement and pooling.
public class GameAccessorTests
{
    [Fact]
    public void A_second_SetGamePhase_fails_with_its_message_and_changes_nothing()
    {
        var game = new Contexts().game;
        var holder = game.SetGamePhase(GamePhases.Main);

        var error = Assert.ThrowsAny<EcsException>(() => game.SetGamePhase(GamePhases.Match));

        Assert.Equal("Could not set GamePhase!\nGame already has an entity with GamePhaseComponent!\n" +
                     "You should check if the context already has a gamePhaseEntity before setting it or use context.ReplaceGamePhase().",
            error.Message);
        Assert.Same(holder, game.gamePhaseEntity);
        Assert.Equal(GamePhases.Main, game.gamePhase.phase);
        Assert.Equal(1, game.count);
    }

    public static TheoryData<string> UniqueDataNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in UniqueData) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(UniqueDataNames))]
    public void Setting_any_held_unique_data_component_fails_with_its_own_names(string name)
    {
        var game = new Contexts().game;
        var holder = (GameEntity)CallWithDefaults(game, "Set" + name)!;

        var error = Assert.ThrowsAny<EcsException>(() => CallWithDefaults(game, "Set" + name));

        Assert.Equal(SetFailure(name, "Game"), error.Message);
        Assert.Same(holder, game.GetGroup(GameMatcher.AllOf(Index(name))).GetSingleEntity());
        Assert.Equal(1, game.count);
    }

    [Fact]
    public void The_hint_keeps_its_article_and_the_lower_cased_first_letter()
    {
        var game = new Contexts().game;
        game.ReplaceUIPhase(UIPhases.OfferSlideIn);
        game.ReplaceEndlessDepth(2);
        Assert.EndsWith("\nYou should check if the context already has a uIPhaseEntity before setting it or use context.ReplaceUIPhase().",
            Assert.ThrowsAny<EcsException>(() => game.SetUIPhase(UIPhases.BaseDeckSlide)).Message);
        Assert.EndsWith("\nYou should check if the context already has a endlessDepthEntity before setting it or use context.ReplaceEndlessDepth().",
            Assert.ThrowsAny<EcsException>(() => game.SetEndlessDepth(3)).Message);
    }

    [Fact]
    public void Replace_on_the_context_makes_one_holder_and_then_changes_it_in_place()
    {
        var game = new Contexts().game;
        var collector = game.CreateCollector(GameMatcher.GamePhase);
        game.ReplaceGamePhase(GamePhases.LevelSetup);
        var holder = game.gamePhaseEntity!;
        holder.AddCountdown(0.75f);
        collector.ClearCollectedEntities();

        game.ReplaceGamePhase(GamePhases.TurnStart);
        game.ReplaceGamePhase(GamePhases.TurnStart);

        Assert.Same(holder, game.gamePhaseEntity);
        Assert.Equal(GamePhases.TurnStart, game.gamePhase.phase);
        Assert.True(holder.hasCountdown);
        Assert.Single(collector.collectedEntities);
        Assert.Equal(1, game.count);
    }

    [Fact]
    public void Removing_a_unique_component_through_the_context_destroys_its_holder()
    {
        var game = new Contexts().game;
        game.ReplaceGamePhase(GamePhases.LevelSetup);
        var holder = game.gamePhaseEntity!;
        holder.AddCountdown(0.75f);

        game.RemoveGamePhase();

        Assert.False(holder.isEnabled);
        Assert.False(game.hasGamePhase);
        Assert.Empty(game.GetGroup(GameMatcher.Countdown).GetEntities());
        Assert.ThrowsAny<EcsException>(() => game.RemoveGamePhase());
        Assert.ThrowsAny<EcsException>(() => game.gamePhase);

        // a unique flag cleared through the context takes its holder and all it carries
        game.isDovePresent = true;
        var dove = game.dovePresentEntity!;
        dove.AddRank(3);
        game.isDovePresent = false;
        Assert.False(dove.isEnabled);
        game.isDovePresent = false;
        Assert.Equal(0, game.count);
    }

    [Fact]
    public void A_unique_flag_set_twice_keeps_one_holder()
    {
        var game = new Contexts().game;
        game.isHero = true;
        var hero = game.heroEntity;
        game.isHero = true;
        Assert.Same(hero, game.heroEntity);
        Assert.Single(game.GetGroup(GameMatcher.Hero).GetEntities());
    }

    [Fact]
    public void Unique_reads_fail_once_two_entities_hold_the_component()
    {
        var game = new Contexts().game;
        game.CreateEntity().AddGamePhase(GamePhases.Main);
        game.CreateEntity().AddGamePhase(GamePhases.Main); // the entity accessors never check uniqueness
        Assert.ThrowsAny<EcsException>(() => game.hasGamePhase);
        Assert.ThrowsAny<EcsException>(() => game.ReplaceGamePhase(GamePhases.Match));
        Assert.ThrowsAny<EcsException>(() => game.RemoveGamePhase());
        Assert.Equal(2, game.count);
        Assert.All(game.GetGroup(GameMatcher.GamePhase).GetEntities(), e => Assert.Equal(GamePhases.Main, e.gamePhase.phase));

        // the hero and every ability entity hold Ability: the board reaches them through a group only
        var hero = game.CreateEntity();
        hero.isHero = true;
        hero.AddAbility(new Ability());
        var button = game.CreateEntity();
        button.AddAbility(new Ability());
        Assert.ThrowsAny<EcsException>(() => game.abilityEntity);
        Assert.ThrowsAny<EcsException>(() => game.hasAbility);
        Assert.Same(hero, game.heroEntity);
        Assert.Equal(2, game.GetGroup(GameMatcher.Ability).count);

        var second = game.CreateEntity();
        second.isHero = true;
        Assert.ThrowsAny<EcsException>(() => game.isHero);
        Assert.ThrowsAny<EcsException>(() => game.isHero = false);
        Assert.True(hero.isEnabled && second.isEnabled);
    }

    [Fact]
    public void A_flag_set_twice_is_added_once_and_clearing_it_on_one_entity_leaves_the_other()
    {
        var game = new Contexts().game;
        var a = game.CreateEntity();
        var b = game.CreateEntity();
        var changes = 0;
        a.OnComponentAdded += (_, _, _) => changes++;
        a.OnComponentRemoved += (_, _, _) => changes++;

        a.isCovered = false;
        a.isCovered = true;
        a.isCovered = true;
        b.isCovered = true;
        Assert.Equal(1, changes);

        a.isCovered = false;
        Assert.False(a.isCovered);
        Assert.True(b.isCovered);
        Assert.Equal(2, changes);

        b.Destroy();
        b.isCovered = false; // nothing to change on a destroyed entity
        Assert.ThrowsAny<EcsException>(() => b.isCovered = true);
    }

    [Fact]
    public void A_replace_with_equal_values_is_still_a_change()
    {
        var contexts = new Contexts();
        var game = contexts.game;
        var collector = game.CreateCollector(GameMatcher.Rank);
        var card = game.CreateEntity();
        card.ReplaceRank(3); // adds when absent
        Assert.Single(collector.collectedEntities);
        collector.ClearCollectedEntities();

        card.ReplaceRank(3);
        Assert.Single(collector.collectedEntities);
        Assert.Equal(3, card.rank.value);

        var events = new GameEventSystems(contexts);
        var recorder = new GameRecorder();
        card.AddRankListener(recorder);
        game.CreateEntity().AddAnyCurrentScreenListener(recorder);
        events.Execute();
        card.ReplaceRank(3);
        game.ReplaceCurrentScreen(GameScreens.Menu);
        events.Execute();
        game.ReplaceCurrentScreen(GameScreens.Menu);
        card.ReplaceRank(3);
        card.ReplaceRank(4); // two replaces in a frame: one call with the last value
        events.Execute();

        // the screen's event runs before the rank's in the feature
        Assert.Equal(new[] { "AnyCurrentScreen Menu", "Rank 3", "AnyCurrentScreen Menu", "Rank 4" }, recorder.log);
    }

    [Fact]
    public void A_second_add_fails_and_keeps_the_first_value_and_a_removed_instance_is_reused()
    {
        var game = new Contexts().game;
        var card = game.CreateEntity();
        card.AddRank(2);
        Assert.ThrowsAny<EcsException>(() => card.AddRank(5));
        Assert.Equal(2, card.rank.value);

        var kept = card.rank;
        card.RemoveRank();
        Assert.ThrowsAny<EcsException>(() => card.RemoveRank());
        Assert.ThrowsAny<EcsException>(() => card.rank);

        var other = game.CreateEntity();
        other.AddRank(7);
        Assert.Same(kept, other.rank); // pooled: a caller copies values, never keeps the instance
        Assert.Equal(7, kept.value);
    }

    [Fact]
    public void Listener_registration_appends_to_one_list_and_keeps_duplicates()
    {
        var contexts = new Contexts();
        var game = contexts.game;
        var events = new GameEventSystems(contexts);
        var recorder = new GameRecorder();
        var holder = game.CreateEntity();
        holder.AddAnyCurrentScreenListener(recorder);
        var list = holder.anyCurrentScreenListener.value;
        holder.AddAnyCurrentScreenListener(recorder);
        Assert.Same(list, holder.anyCurrentScreenListener.value);
        Assert.Equal(2, list.Count);
        game.CreateEntity().AddAnyCurrentScreenListener(recorder);

        game.ReplaceCurrentScreen(GameScreens.Game);
        events.Execute();
        Assert.Equal(3, recorder.log.Count);

        holder.RemoveAnyCurrentScreenListener(recorder);
        Assert.Single(list);
        holder.RemoveAnyCurrentScreenListener(recorder, false);
        Assert.True(holder.hasAnyCurrentScreenListener);
        Assert.Empty(holder.anyCurrentScreenListener.value);
        holder.AddAnyCurrentScreenListener(recorder);
        holder.RemoveAnyCurrentScreenListener(recorder);
        Assert.False(holder.hasAnyCurrentScreenListener);
    }
}
