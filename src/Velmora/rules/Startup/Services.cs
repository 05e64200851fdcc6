namespace Velmora;

/// <summary>Initializes the process-wide board services and seeds the random streams.</summary>
public sealed class Services
{
    public static readonly Services singleton = new();

    /// <summary>The engine's own generator, used only by visual effects.</summary>
    public static Random engineRandom { get; private set; } = new();

    Services()
    {
    }

    public void Initialize(Contexts contexts, Velmora.Engine.Transform? boardRoot, bool views = true)
    {
        // one master stream, seeded with the millisecond of the clock; no seed is kept
        var master = new Random(DateTime.UtcNow.Millisecond);
        engineRandom = new Random(master.Next());
        RandomService.game.Initialize(master.Next());

        EntityService.singleton.Initialize(contexts, views);
        GameLogicService.instance.Initialize(contexts);
        ViewService.singleton.Initialize(contexts, boardRoot, views);
        SaveLoadService.singleton.Initialize(contexts);
    }
}
