using System.Numerics;

namespace Velmora;

/// <summary>
/// A hero ability: every free card is drawn onto the ability's target, the nearest lying straight on it and
/// each further one a stacking step lower.
/// </summary>
public sealed class DecoyEffect : Effect
{
    public override void Process(Contexts contexts, GameEntity owner)
    {
        var game = contexts.game;
        var processor = contexts.refs.effectsProcessor.obj;
        if (game.abilityTargetEntity is not { isEnabled: true, hasPosition: true } target)
        {
            processor.NoTargetRoutine(owner, true);
            return;
        }
        if (game.executeAbilityEntity is { } ability) game.CreateEntity().AddBlast(0, BlastType.Damage, ability, target);

        var at = target.position.value;
        var lured = game.GetGroup(GameMatcher.AllOf(GameMatcher.Card, GameMatcher.FaceUp, GameMatcher.Position)).GetEntities()
            .Where(c => !c.isCovered && !c.isHero && c != target && !c.isImmobile)
            .OrderBy(c => Vector2.Distance(c.position.value, at))
            .ToArray();
        for (var i = 0; i < lured.Length; i++)
        {
            var pos = new Vector2(at.X, at.Y - 0.33f * (i + 1));
            processor.EnqueueEffect(new MoveIntoPositionEffect { pos = pos, isInstantMove = false }, lured[i], null, addToFront: true);
        }
    }
}

public sealed class DecoyEffectAsset : EffectAsset
{
    public override Effect Create() => new DecoyEffect();
}
