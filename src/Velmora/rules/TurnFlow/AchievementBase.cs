using System.Numerics;

// The base of the achievements the board rules report, and the two the rules report themselves.

namespace Velmora
{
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
