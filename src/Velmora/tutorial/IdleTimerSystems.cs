namespace Velmora;

/// <summary>
/// Counts the seconds without pointer activity while no effect runs. The timer is published in steps of more than
/// <see cref="triggerStep"/>, so the idle check runs at most once a frame and not on every frame.
/// </summary>
public sealed class IdleTimerSystem : Velmora.Ecs.IExecuteSystem
{
    public const float triggerStep = 0.05f;

    readonly Contexts _contexts;
    float _elaspedBuffer;

    public IdleTimerSystem(Contexts contexts) => _contexts = contexts;

    public void Execute()
    {
        var game = _contexts.game;
        if (game.currentEffectEntity != null) return;
        _elaspedBuffer += Velmora.Engine.Time.deltaTime;
        if (_elaspedBuffer <= triggerStep) return;
        game.ReplaceIdleTimer((game.hasIdleTimer ? game.idleTimer.time : 0f) + _elaspedBuffer);
        _elaspedBuffer = 0;
    }
}

/// <summary>The idle timer starts at zero.</summary>
public sealed class ResetIdleTimerSystem : Velmora.Ecs.IInitializeSystem
{
    readonly Contexts _contexts;

    public ResetIdleTimerSystem(Contexts contexts) => _contexts = contexts;

    public void Initialize() => _contexts.game.ReplaceIdleTimer(0);
}
