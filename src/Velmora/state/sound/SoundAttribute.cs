/// <summary>Places a component in the context "Sound".</summary>
public sealed class SoundAttribute : Velmora.Ecs.ContextAttribute
{
    public SoundAttribute() : base("Sound")
    {
    }
}
