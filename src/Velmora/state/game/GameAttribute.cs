// A component without a context mark belongs to the Game context.
[assembly: Velmora.Ecs.DefaultContext("Game")]

/// <summary>Places a component in the context "Game".</summary>
public sealed class GameAttribute : Velmora.Ecs.ContextAttribute
{
    public GameAttribute() : base("Game")
    {
    }
}
