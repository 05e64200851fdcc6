using Velmora.Tests.Driver;

namespace Velmora.Tests.Effects;

public class PackCardTests
{
    [Fact]
    public void Every_card_of_the_pack_makes_its_own_effects_and_settings()
    {
        foreach (var asset in GameDriver.ShippedPack.cards.Values)
        {
            var a = asset.Create();
            var b = asset.Create();
            for (var i = 0; i < a.triggerBindings.Length; i++)
            for (var j = 0; j < a.triggerBindings[i].effects.Length; j++)
            {
                var first = a.triggerBindings[i].effects[j];
                var second = b.triggerBindings[i].effects[j];
                Assert.NotSame(first, second);
                foreach (var field in first.GetType().GetFields().Where(f => f.FieldType.Name.EndsWith("Data")))
                    Assert.NotSame(field.GetValue(first), field.GetValue(second));
            }
        }
    }

    [Fact]
    public void A_timed_card_from_the_pack_acts_when_its_count_runs_out()
    {
        using var b = new Bench(GamePhases.AfterMatchEffects);
        var hawk = b.Card("red", 2, 0, 0, name: "hawk");
        var enemy = b.Card("blue", 3, 2, 0);
        b.registry.ProcessTriggeredEffects(b.registry.onInitialize, hawk);
        for (var turn = 0; turn < 3; turn++)
        {
            b.registry.EnqueueTriggeredEffects(b.registry.onAfterAnyMatch, hawk, false);
            b.Run();
        }
        Assert.Equal(2, enemy.rank.value);
        Assert.Equal(3, hawk.counter.value);
    }
}
