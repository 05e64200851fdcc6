using Velmora.Ecs;

namespace Velmora;

// Stand-ins for the types the Input, Refs and Sound components hold, until their owners land.
// Each keeps only what the state layer needs: a name to refer to and, for the catalogue
// wrappers, the marks that make the Refs context hold them.

// Catalogue wrappers: the Refs context holds each as a unique value with one field `value`.

// Objects held by Refs components.

public partial class DailyRunManager
{
    /// <summary>A new wave when the Daily hero is out of energy; the Daily run fills it in.</summary>
    public virtual void AddWaveOnHeroZero()
    {
    }
}
