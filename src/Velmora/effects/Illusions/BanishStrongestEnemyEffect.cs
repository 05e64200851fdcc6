/*
 * Picks one enemy through GetStrongestEnemy, which is asked again in Process because the board may
 * have changed since activation. The blast and the sound come at once, while the flip and the
 * blank are queued.
 */
namespace Velmora;

/// <summary>The strongest open enemy, bosses included, is flipped face down and becomes a fresh blank.</summary>
public sealed class BanishStrongestEnemyEffect : Effect
{
    /// <summary>
    /// Takes the first card of another suit in the order GetStrongestTargets gives; for an owner
    /// without a suit nothing matches.
    /// </summary>
    public GameEntity? GetStrongestEnemy(Contexts contexts, GameEntity owner) =>
        EntityService.singleton.GetStrongestTargets(owner)
            .FirstOrDefault(c => c.hasSuit && owner.hasSuit && c.suit.value.name != owner.suit.value.name);

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => GetStrongestEnemy(contexts, owner) is not null;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var processor = contexts.refs.effectsProcessor.obj;
        if (GetStrongestEnemy(contexts, owner) is not { } enemy)
        {
            processor.NoTargetRoutine(owner, true);
            return;
        }
        contexts.game.CreateEntity().AddBlast(0, BlastType.Hurricane, owner, enemy);
        EffectSounds.Play(contexts, b => b.dryadHurricane);
        Hurricane.FlipIntoBlank(contexts, enemy);
        // Queued last but at the front, so the pause comes before the flip, and the flip before
        // the change.
        processor.EnqueueDelay(owner, Hurricane.WAIT, true, false, addToFront: true, forced: false);
    }
}

public sealed class BanishStrongestEnemyEffectAsset : EffectAsset
{
    public override Effect Create() => new BanishStrongestEnemyEffect();
}
