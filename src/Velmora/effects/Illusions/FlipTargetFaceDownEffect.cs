namespace Velmora;

/// <summary>A hero ability: the target is flipped face down and becomes a fresh blank.</summary>
public sealed class FlipTargetFaceDownEffect : Effect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var game = contexts.game;
        // the target may have gone since the ability was queued
        if (game.abilityTargetEntity is not { isEnabled: true, isDead: false, hasCard: true } target) return;
        Hurricane.FlipIntoBlank(contexts, target);
        if (game.executeAbilityEntity is { } ability) game.CreateEntity().AddBlast(0, BlastType.Hurricane, ability, target);
        EffectSounds.Play(contexts, b => b.dryadHurricane);
    }
}

public sealed class FlipTargetFaceDownEffectAsset : EffectAsset
{
    public override Effect Create() => new FlipTargetFaceDownEffect();
}
