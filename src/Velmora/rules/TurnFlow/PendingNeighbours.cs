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
}
