using System.Numerics;
using Velmora.Ecs;
using Velmora.Engine;

namespace Velmora
{
    // The wolves' call, until its owner lands.

    /// <summary>The wolves' call: the pack's members and how they find each other.</summary>
    public class CallWolvesEffect : Effect
    {
        public override void Process(Contexts contexts, GameEntity owner)
        {
        }

        static IEnumerable<GameEntity> Wolves(Contexts contexts) =>
            contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Card, GameMatcher.FaceUp, GameMatcher.Position)).GetEntities()
                .Where(c => !c.isCovered && !c.isSlot && !c.isHero && !c.isDead && c.isWolf);

        /// <summary>Face-up uncovered wolves but the owner, nearest to it first.</summary>
        public static GameEntity[] GetClosestWolves(Contexts contexts, GameEntity owner) =>
            Wolves(contexts).Where(w => w != owner)
                .OrderBy(w => Vector2.Distance(w.position.value, owner.position.value)).ToArray();

        public static GameEntity[] GetClosestWolves(Contexts contexts, Vector2 position) =>
            Wolves(contexts).OrderBy(w => Vector2.Distance(w.position.value, position)).ToArray();
    }

    /// <summary>After a wolf attack that left nobody standing, the nearest mobile wolf takes the place.</summary>
    public sealed class WolvesTakeOverPositionEffect : CallWolvesEffect
    {
        public Vector2 defensePosition;

        public override bool RequiresActivation(Contexts contexts, GameEntity owner) =>
            GetClosestWolves(contexts, defensePosition).Length > 0;

        public override void Process(Contexts contexts, GameEntity owner)
        {
            var wolf = GetClosestWolves(contexts, defensePosition).FirstOrDefault(w => !w.isImmobile);
            if (wolf is null) return;
            contexts.refs.effectsProcessor.obj.EnqueueEffect(new TakeOverPositionEffect { defensePosition = defensePosition }, wolf, null, addToFront: true);
            wolf.isStayOnTop = true;
        }
    }
}
