using System.Numerics;

// What the turn flow calls of the effects, the views, the tutorial and the platform, until their owners
// land. Each member does the least the rules above rely on; this whole file goes once they are in.

namespace Velmora
{
    static class TutorialLevels
    {
        /// <summary>The two tutorial levels that never warn of a stalemate.</summary>
        public static bool IsStalemateFree(Contexts contexts, LevelAsset level) => false;
    }

    public abstract class Achievement
    {
        /// <summary>Reported by name: the class name without "Achievement".</summary>
        public void Report(Contexts contexts)
        {
            var name = GetType().Name;
            if (name.EndsWith("Achievement", StringComparison.Ordinal)) name = name[..^"Achievement".Length];
            contexts.game.CreateEntity().AddReportAchievement(name);
        }
    }

    public sealed class CockfightAchievement : Achievement { }
    public sealed class PredatorPreyReversalAchievement : Achievement { }
}
