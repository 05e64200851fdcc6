/*
 * Checks how EffectsProcessor.IsBoss recognises a boss card from its asset alone: a binding on the
 * start trigger must enable the boss trait. Each case adds bindings to a plain card and asks a
 * fresh registry.
 */
namespace Velmora.Tests.Content;

public class BossTests
{
    static readonly TriggerAsset OnInitialize = Assets.Trigger("onInitialize");
    static readonly TriggerAsset OnOffense = Assets.Trigger("onOffense");
    static readonly TraitAsset Boss = new() { name = "boss" };
    static readonly TraitAsset Slow = new() { name = "slow" };

    /// <summary>
    /// The registry holds objects made with Create, while the card's bindings hold the assets, so
    /// IsBoss has to match one against the other.
    /// </summary>
    static EffectsProcessor Registry() => new()
    {
        onInitialize = OnInitialize.Create(),
        boss = Boss.Create(),
    };

    static EnableTraitEfffectAsset Enable(TraitAsset trait) => new() { traitAsset = new TraitDataAsset { traitAsset = trait } };

    public static TheoryData<string, bool> Cases => new()
    {
        { "boss on start", true },
        { "boss on another trigger", false },
        { "another trait on start", false },
        { "no bindings", false },
        { "boss after another effect on start", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_boss_enables_the_boss_trait_when_it_starts(string setup, bool boss)
    {
        var card = Assets.Card("king");
        // "no bindings" has no branch here, so that card stays bare and must not count as a boss.
        switch (setup)
        {
            case "boss on start": card.AddBinding(Assets.Binding(OnInitialize, Enable(Boss))); break;
            case "boss on another trigger": card.AddBinding(Assets.Binding(OnOffense, Enable(Boss))); break;
            case "another trait on start": card.AddBinding(Assets.Binding(OnInitialize, Enable(Slow))); break;
            // Slow comes first in the same binding, so looking only at the first effect would miss
            // the boss trait.
            case "boss after another effect on start": card.AddBinding(Assets.Binding(OnInitialize, Enable(Slow), Enable(Boss))); break;
        }

        Assert.Equal(boss, Registry().IsBoss(card));
    }
}
