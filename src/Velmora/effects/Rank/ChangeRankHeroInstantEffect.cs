namespace Velmora;

/// <summary>Changes the hero's energy at once, never below 0, without a cue. Built by code only.</summary>
public sealed class ChangeRankHeroInstantEffect : Effect
{
    public IntData modifier;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var hero = contexts.game.heroEntity!;
        hero.ReplaceRank(Math.Max(hero.rank.value + modifier.value, 0));
    }
}
