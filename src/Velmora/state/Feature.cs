using Velmora.Ecs;

/// <summary>An ordered list of systems; every group of systems is one.</summary>
public class Feature : Systems
{
    public Feature()
    {
    }

    public Feature(string name)
    {
    }
}
