/// <summary>Places a component in the context "Input".</summary>
public sealed class InputAttribute : Velmora.Ecs.ContextAttribute
{
    public InputAttribute() : base("Input")
    {
    }
}
