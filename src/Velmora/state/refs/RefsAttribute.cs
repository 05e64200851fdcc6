/// <summary>Places a component in the context "Refs".</summary>
public sealed class RefsAttribute : Velmora.Ecs.ContextAttribute
{
    public RefsAttribute() : base("Refs")
    {
    }
}
