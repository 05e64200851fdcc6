// Stand-ins for the types that Game components hold, until their owners land. Each keeps only
// what the state layer needs: a name to refer to.
// GameModes, LevelAsset and the other types the Input, Refs and Sound components hold are in PlaceholdersIrs.cs.

namespace Velmora
{
    public sealed class TutorialStepAsset
    {
    }

    public class View
    {
    }

    public class AbilityView
    {
    }

    public class HeroView
    {
    }
}
