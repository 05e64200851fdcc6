/*
 * Turns the reaper counter into rank, spawns a soul blast per stored position and, at the
 * threshold, enqueues the transformation. It only reads the counter and the positions;
 * ResetReaperCounterEffect clears them, so a second run before that would add the same souls
 * again.
 */
namespace Velmora;

/// <summary>
/// The reaper takes the souls reaped since the last death: it grows by their count, each soul flying in from
/// where its card fell, and from rank 9 it becomes the necromancer.
/// </summary>
public sealed class ChangeRankReaperEffect : Effect
{
    public const int NECROMANCER_RANK = 9;

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var game = contexts.game;
        var processor = contexts.refs.effectsProcessor.obj;
        // CounterOf gives 0 when the level has no such counter, so that case also takes the
        // no-target path below.
        var souls = PushIntoRebornStackEffect.CounterOf(contexts, processor.reaperCounter);
        if (souls <= 0)
        {
            processor.NoTargetRoutine(owner, true);
            return;
        }
        owner.ReplaceRank(owner.rank.value + souls);
        owner.ReplaceDelayedRankChange(EffectsTimings.defaultTiming * 0.8f);
        if (game.hasSoulsPositions)
            foreach (var from in game.soulsPositions.list) game.CreateEntity().AddSoulBlast(from, owner.position.value);
        owner.isPumpAbility = true;
        // Tests the rank after the growth: 7 plus 2 souls reaches 9 and goes on.
        if (owner.rank.value < NECROMANCER_RANK) return;

        GameLogicService.instance.Report(new RaisingTheDeadAchievement());
        // Each effect is added to the front, so they come out in reverse order: sound, blast, then
        // the transformation.
        processor.EnqueueEffect(new TransformIntoEffect(processor.necromancer.name, false), owner, null, addToFront: true);
        processor.EnqueueEffect(new TransformationBlastEffect(), owner, null, addToFront: true);
        processor.EnqueueEffect(new PlaySoundEffect
        {
            clipData = new AudioClipData { clip = nameof(SoundBankAsset.trollRegenerate) },
            requiresActivation = new BoolData(),
        }, owner, null, addToFront: true);
    }
}

public sealed class ChangeRankReaperEffectAsset : EffectAsset
{
    public override Effect Create() => new ChangeRankReaperEffect();
}
