namespace Velmora;

/// <summary>
/// Adds <see cref="modifier"/> to the owner's rank, never below 0, with the pump cue; a ghost brought to 0
/// fades out. Other effects reuse this as the one rule for raising or lowering a rank by an amount.
/// </summary>
public class ChangeRankEffect : Effect
{
    public IntData modifier;

    public ChangeRankEffect() { }

    public ChangeRankEffect(int amount) => modifier = new IntData { value = amount };

    public override void Process(Contexts contexts, GameEntity owner) => Apply(contexts, owner, modifier.value);

    /// <summary>The rank step on a card: rank = max(rank + amount, 0).</summary>
    public static void Apply(Contexts contexts, GameEntity card, int amount)
    {
        var rank = Math.Max(card.rank.value + amount, 0);
        card.ReplaceRank(rank);
        card.isPumpAbility = true;
        if (rank == 0 && card.hasCard)
        {
            var registry = contexts.refs.effectsProcessor.obj;
            if (registry.ghosts.Any(g => g.Equals(card.card.obj)))
            {
                card.isGhostFade = true;
                EffectSounds.Play(contexts, b => b.ghostFadeDeath);
            }
        }
    }
}

public class ChangeRankEffectAsset : EffectAsset
{
    [ContentRange(-CardAsset.MaxRank, CardAsset.MaxRank, "a change of rank")] public IntDataAsset modifier;

    public override Effect Create() => new ChangeRankEffect { modifier = modifier.Create() };
}
