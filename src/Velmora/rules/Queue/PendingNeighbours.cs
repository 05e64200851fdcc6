namespace Velmora;

// The parts of the fight service that the queue and start-up call, until that service lands.

public sealed partial class GameLogicService
{
    public static readonly GameLogicService instance = new();

    Contexts _contexts = null!;

    public void Initialize(Contexts contexts) => _contexts = contexts;

    public bool ReaperEffectsPresent() => false;

    public void EnqueueReaperEffects()
    {
    }
}
