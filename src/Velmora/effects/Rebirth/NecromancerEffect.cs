namespace Velmora;

/// <summary>
/// The necromancer spends its rank raising the dead from face-down blanks and, once weak, turns back into the
/// reaper.
/// </summary>
public sealed class NecromancerEffect : ReplaceRandomBlankWithCardEffect
{
    public override void Process(Contexts contexts, GameEntity owner)
    {
        if (EntityService.singleton.GetFaceDownBlanks().Length == 0) return;
        if (owner.rank.value >= 2)
        {
            ChangeRankEffect.Apply(contexts, owner, -1);
            base.Process(contexts, owner);
        }
        if (owner.rank.value > 2) return;
        var processor = contexts.refs.effectsProcessor.obj;
        processor.EnqueueEffect(new TransformIntoEffect(processor.reaper.name, false), owner, null, addToFront: true);
        processor.EnqueueEffect(new TransformationBlastEffect(), owner, null, addToFront: true);
    }
}

public sealed class NecromancerEffectAsset : EffectAsset
{
    public CardDataAsset card;

    public override Effect Create() => new NecromancerEffect { card = card.Create() };
}
