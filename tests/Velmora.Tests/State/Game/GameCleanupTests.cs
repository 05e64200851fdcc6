using System.Numerics;
using static Velmora.Tests.State.Game.GameModel;
using static Velmora.Tests.State.Other.Generated;

namespace Velmora.Tests.State.Game;

// The end of one-frame components: which ones, how, and what survives.
public class GameCleanupTests
{
    public static TheoryData<string, bool> OneFrame()
    {
        var data = new TheoryData<string, bool>();
        foreach (var (name, destroys) in Cleanup) data.Add(name, destroys);
        return data;
    }

    [Theory]
    [MemberData(nameof(OneFrame))]
    public void Cleanup_ends_each_one_frame_component_its_way(string name, bool destroys)
    {
        var contexts = new Contexts();
        var game = contexts.game;
        var cleanup = new GameCleanupSystems(contexts);
        var carrier = game.CreateEntity();
        carrier.AddPosition(new Vector2(1, 2));
        AddRaw(carrier, Index(name), GameComponentsLookup.componentTypes);

        cleanup.Cleanup();

        Assert.Empty(game.GetGroup(GameMatcher.AllOf(Index(name))).GetEntities());
        Assert.Equal(!destroys, carrier.isEnabled);
        if (!destroys) Assert.Equal(new Vector2(1, 2), carrier.position.value);
    }

    [Fact]
    public void Cleanup_leaves_every_other_component_in_place()
    {
        var contexts = new Contexts();
        var game = contexts.game;
        var cleanup = new GameCleanupSystems(contexts);
        var oneFrame = Cleanup.Select(c => c.Name).ToHashSet();
        var lasting = Names.Where(n => !oneFrame.Contains(n)).ToList();
        Assert.Equal(344 - 42, lasting.Count);
        var entity = game.CreateEntity();
        foreach (var name in lasting.Where(n => n != "GameResource")) AddRaw(entity, Index(name), GameComponentsLookup.componentTypes);
        entity.AddGameResource(new GameResource { Name = "deathCount" }); // the index needs a key

        cleanup.Cleanup();

        Assert.True(entity.isEnabled);
        Assert.Equal(lasting.Count, entity.GetComponents().Length);
    }

    [Fact]
    public void Unique_flags_ended_by_removal_leave_every_carrier_and_those_ended_by_destruction_take_their_holder()
    {
        var contexts = new Contexts();
        var game = contexts.game;
        var cleanup = new GameCleanupSystems(contexts);
        var a = game.CreateEntity();
        var b = game.CreateEntity();
        a.isActivationAura = true;
        b.isActivationAura = true; // two carriers of a unique flag: the cleanup clears both
        a.isSelectedTarget = true;
        game.isCheckReview = true;
        game.isUpdateSagaLobby = true;

        cleanup.Cleanup();

        Assert.True(a.isEnabled && b.isEnabled);
        Assert.False(a.isActivationAura || b.isActivationAura || a.isSelectedTarget);
        Assert.False(game.isCheckReview);
        Assert.False(game.isUpdateSagaLobby);
        Assert.Equal(2, game.count);
    }

    [Fact]
    public void An_entity_with_two_components_that_destroy_it_is_destroyed_once()
    {
        var contexts = new Contexts();
        var game = contexts.game;
        var cleanup = new GameCleanupSystems(contexts);
        var e = game.CreateEntity();
        e.AddBlast(1, BlastType.Energy, e, e);
        e.AddSoulBlast(Vector2.Zero, Vector2.One);
        var other = game.CreateEntity();
        other.AddSoulBlast(Vector2.One, Vector2.Zero);

        cleanup.Cleanup();

        Assert.False(e.isEnabled);
        Assert.False(other.isEnabled);
        Assert.Equal(0, game.count);
        cleanup.Cleanup(); // nothing left: nothing happens
    }

    [Fact]
    public void A_one_frame_cue_is_heard_in_its_frame_and_gone_in_the_next()
    {
        var contexts = new Contexts();
        var game = contexts.game;
        var events = new GameEventSystems(contexts);
        var cleanup = new GameCleanupSystems(contexts);
        var recorder = new GameRecorder();
        game.CreateEntity().AddAnyBlastListener(recorder);
        game.CreateEntity().AddAnyFlashTargetListener(recorder);
        var card = game.CreateEntity();
        card.AddRank(2);

        var blast = game.CreateEntity();
        blast.AddBlast(2, BlastType.Damage, card, card);
        card.isFlashTarget = true;
        card.isFlashTarget = true; // twice in a frame: heard once
        events.Execute();
        cleanup.Cleanup();

        Assert.Equal(new[] { "AnyBlast 2 Damage", "AnyFlashTarget" }, recorder.log);
        Assert.False(blast.isEnabled);
        Assert.True(card.isEnabled);
        Assert.False(card.isFlashTarget);

        card.isFlashTarget = true; // a later frame: heard again
        events.Execute();
        cleanup.Cleanup();
        Assert.Equal(3, recorder.log.Count);

        // raised after the frame's event step: ended before anyone hears it
        events.Execute();
        card.isFlashTarget = true;
        game.CreateEntity().AddBlast(1, BlastType.Heal, card, card);
        cleanup.Cleanup();
        events.Execute();
        Assert.Equal(3, recorder.log.Count);
        Assert.Equal(3, game.count);
    }

    [Fact]
    public void Reports_lose_their_component_and_keep_an_empty_entity()
    {
        var contexts = new Contexts();
        var game = contexts.game;
        var cleanup = new GameCleanupSystems(contexts);
        var report = game.CreateEntity();
        report.AddReportAchievement("HundredFairies");
        var score = game.CreateEntity();
        score.AddReportLeaderboard("daily", 120);

        cleanup.Cleanup();

        Assert.True(report.isEnabled && score.isEnabled);
        Assert.Empty(report.GetComponents());
        Assert.Empty(score.GetComponents());
    }
}
