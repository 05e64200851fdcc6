namespace Velmora;

// Stand-ins for the types that Game components hold and whose owners have not landed yet.

public sealed class TutorialStepAsset
{
}
