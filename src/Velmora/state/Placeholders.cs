namespace Velmora;

// Stand-ins for the types that Game components hold and whose owners have not landed yet.

public sealed class TutorialStepAsset
{
}

/// <summary>Base of the pooled board views (cards and slots), linked to one entity while in use.</summary>
public class View
{
    /// <summary>The view's local x on the board.</summary>
    public virtual float localX => 0f;

    /// <summary>Whether the view's scene object still exists.</summary>
    public virtual bool exists => true;

    /// <summary>Told before its entity is destroyed.</summary>
    public virtual void OnDestroyed(GameEntity entity)
    {
    }
}

public class AbilityView : View
{
}

public class HeroView : View
{
}
