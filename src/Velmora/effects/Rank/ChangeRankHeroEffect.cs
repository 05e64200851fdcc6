/*
 * Acts on the game's single hero entity, whichever card owns the effect. A hero must exist when
 * this runs, as Process uses it without a null check.
 */
namespace Velmora;

/// <summary>Changes the hero's energy, never below 0; the hero view shows it a moment later.</summary>
public sealed class ChangeRankHeroEffect : Effect
{
    public IntData modifier;

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var hero = contexts.game.heroEntity!;
        // Energy 2 with modifier -5 ends at 0; the value changes now, and only the display delay
        // follows.
        hero.ReplaceRank(Math.Max(hero.rank.value + modifier.value, 0));
        hero.ReplaceDelayedRankChange(EffectsTimings.defaultTiming * 0.8f);
    }
}

public sealed class ChangeRankHeroEffectAsset : EffectAsset
{
    [ContentRange(-CardAsset.MaxRank, CardAsset.MaxRank, "a change of rank")] public IntDataAsset modifier;

    public override Effect Create() => new ChangeRankHeroEffect { modifier = modifier.Create() };
}
